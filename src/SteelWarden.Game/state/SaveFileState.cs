namespace SteelWarden.Game;

/// <summary>What <see cref="GetFromJson.Read"/> found at the save file's path.</summary>
public enum SaveFileState
{
    /// <summary>A save record was read.</summary>
    Record,
    /// <summary>No path yet, or no file there.</summary>
    Missing,
    /// <summary>Something is there and is not a save record: damaged or foreign text, a file far too large, or not a
    /// plain file at all (a named pipe, a device, a folder, a link). The menu may keep it aside and start again.</summary>
    NotARecord,
    /// <summary>A file is there but could not be read (no permission, an I/O error): what it holds is not known, so
    /// it is left alone.</summary>
    Unreadable,
}
