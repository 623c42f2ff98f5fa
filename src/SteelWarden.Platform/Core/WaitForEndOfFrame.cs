namespace SteelWarden.Platform.Core;

/// <summary>Yield this to wait until the end of the current frame (after rendering).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
