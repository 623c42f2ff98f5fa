using System.Collections;

namespace SteelWarden.Platform.Core;

/// <summary>A running coroutine; yield it from another coroutine to wait for it to end.</summary>
public sealed class Coroutine
{
    internal IEnumerator routine = null!;
    internal MonoBehaviour owner = null!;
    internal int epoch;
    internal int yieldFrame;
    internal double resumeAt;
    internal bool finished;
    internal Coroutine? waiter; // a coroutine waiting for this one to end
    public bool isDone => finished;
}
