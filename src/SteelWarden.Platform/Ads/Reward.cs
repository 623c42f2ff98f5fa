using System;

namespace SteelWarden.Platform.Ads;

/// <summary>What the network says a watched rewarded video is worth (the game pays its own fixed amount).</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount) { Type = type; Amount = amount; }
    public string Type { get; }
    public double Amount { get; }
    public override string ToString() => $"{Amount} {Type}";
}
