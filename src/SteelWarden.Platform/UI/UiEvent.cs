using System;

namespace SteelWarden.Platform.UI;

/// <summary>A list of callbacks a widget raises (a button's click, a drag area's drag start). Listeners added or removed
/// while it is being raised take effect from the next raise.</summary>
public sealed class UiEvent
{
    Action[] listeners = Array.Empty<Action>();

    public int listenerCount => listeners.Length;
    public void AddListener(Action call)
    {
        var n = new Action[listeners.Length + 1];
        listeners.CopyTo(n, 0);
        n[^1] = call;
        listeners = n;
    }
    public void RemoveListener(Action call)
    {
        int i = Array.IndexOf(listeners, call);
        if (i < 0) return;
        var n = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, n, 0, i);
        Array.Copy(listeners, i + 1, n, i, listeners.Length - i - 1);
        listeners = n;
    }
    public void RemoveAllListeners() => listeners = Array.Empty<Action>();
    public void Invoke()
    {
        var l = listeners;
        for (int i = 0; i < l.Length; i++) l[i]();
    }
    /// <summary>A separate event with the same listeners (a copied widget must not share its original's list).</summary>
    public UiEvent Copy() => new() { listeners = listeners };
}

/// <summary>A list of callbacks with one argument (a slider's new value, a drag area's new 2D value).</summary>
public sealed class UiEvent<T>
{
    Action<T>[] listeners = Array.Empty<Action<T>>();

    public int listenerCount => listeners.Length;
    public void AddListener(Action<T> call)
    {
        var n = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(n, 0);
        n[^1] = call;
        listeners = n;
    }
    public void RemoveListener(Action<T> call)
    {
        int i = Array.IndexOf(listeners, call);
        if (i < 0) return;
        var n = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, n, 0, i);
        Array.Copy(listeners, i + 1, n, i, listeners.Length - i - 1);
        listeners = n;
    }
    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();
    public void Invoke(T value)
    {
        var l = listeners;
        for (int i = 0; i < l.Length; i++) l[i](value);
    }
    public UiEvent<T> Copy() => new() { listeners = listeners };
}
