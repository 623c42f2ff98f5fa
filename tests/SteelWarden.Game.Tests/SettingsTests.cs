/*
 * Checks how a setting is chosen between its shipped value and an environment variable, and which
 * folder the game's files go to. Both tests put a function in place of the environment lookup, so
 * the machine's own variables do not decide the result.
 */
namespace SteelWarden.Game.Tests;

public class SettingsTests
{
    [Theory]
    [InlineData(null, "shipped")]
    [InlineData("", "shipped")]
    [InlineData("  ", "shipped")]
    [InlineData("https://test.example/p", "https://test.example/p")]
    [InlineData(" ca-test-123 ", "ca-test-123")]
    public void A_setting_is_its_shipped_value_unless_its_variable_is_set(string? variable, string expected)
        => Assert.Equal(expected, Settings.Read("STEELWARDEN_X", "shipped", n => n == "STEELWARDEN_X" ? variable : null));

    [Fact]
    public void The_game_keeps_its_files_in_its_own_folder_of_the_data_directory()
    {
        var engine = new Engine();
        Settings.Apply(engine);
        var app = engine.Get<AppServices>();
        string xdg = Path.Combine(Path.GetTempPath(), "sw-settings-" + Guid.NewGuid().ToString("N"));
        app.environment = n => n == "XDG_DATA_HOME" ? xdg : null;
        // Directory.Delete throws when the folder is missing, so this clean-up works only because
        // reading persistentDataPath creates it.
        try { Assert.Equal(Path.Join(xdg, "SteelWarden"), app.persistentDataPath); }
        finally { Directory.Delete(xdg, recursive: true); }
    }
}
