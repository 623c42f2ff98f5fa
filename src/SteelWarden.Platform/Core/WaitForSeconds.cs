namespace SteelWarden.Platform.Core;

/// <summary>Yield this from a coroutine to wait a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}
