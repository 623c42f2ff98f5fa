using System;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.App;

/// <summary>The local date and time of the engine on this thread.</summary>
public static class LocalClock
{
    /// <summary>Now, in local time. Setting it stops the clock at that moment (tests).</summary>
    public static DateTime Now
    {
        get => Engine.Current.Get<AppServices>().clock();
        set => Engine.Current.Get<AppServices>().clock = () => value;
    }
}
