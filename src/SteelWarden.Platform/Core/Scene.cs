/*
 * Holds the index, name and load state of one scene, set from inside the assembly; a scene built
 * without an index keeps -1.
 */
namespace SteelWarden.Platform.Core;

/// <summary>A loaded scene.</summary>
public sealed class Scene
{
    public int buildIndex { get; internal set; } = -1;
    public string name { get; internal set; } = "";
    public bool isLoaded { get; internal set; }
}
