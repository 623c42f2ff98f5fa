using System.Runtime.CompilerServices;

namespace SteelWarden.Desktop.Tests;

/// <summary>Several tests run the program in this process (its <c>Main</c>), and the program empties log.txt at every
/// start and may write the save file: this test run gets data and cache folders of its own, so running the tests never
/// touches the player's log, save or texture cache.</summary>
static class OwnDataFolder
{
    [ModuleInitializer]
    internal static void Use()
    {
        string dir = Directory.CreateTempSubdirectory("steelwarden-desktop-tests-").FullName;
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(dir, "data"));
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Path.Combine(dir, "cache"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}
