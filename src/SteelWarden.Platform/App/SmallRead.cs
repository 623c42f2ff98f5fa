namespace SteelWarden.Platform.App;

/// <summary>What <see cref="FileStore.ReadSmall"/> found.</summary>
public enum SmallRead
{
    Read,
    Missing,
    TooLarge,
    /// <summary>Something other than a plain file is there: a named pipe, a device, a folder, a link.</summary>
    NotRegular,
    /// <summary>The file is there but could not be read (no permission, an I/O error).</summary>
    Failed,
}
