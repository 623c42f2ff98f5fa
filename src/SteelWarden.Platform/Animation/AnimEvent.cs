namespace SteelWarden.Platform.Animation;

/// <summary>Calls a method by name on the animator's object when the clip passes its time.</summary>
public sealed class AnimEvent
{
    public float time;
    public string functionName = "";
    /// <summary>Optional argument: an int, a float or a string.</summary>
    public object? parameter;
    public AnimEvent() { }
    public AnimEvent(float time, string functionName, object? parameter = null) { this.time = time; this.functionName = functionName; this.parameter = parameter; }
}
