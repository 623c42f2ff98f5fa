namespace SteelWarden.Platform;

/// <summary>An object's animation controller: named bool and integer parameters and a playback speed.
/// States, clips and events hang off the controller asset.</summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, bool> bools = new();
    public float speed = 1f;

    public void SetInteger(string name, int value) => ints[name] = value;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
}
