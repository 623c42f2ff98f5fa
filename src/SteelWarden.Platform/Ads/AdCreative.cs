using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Ads;

/// <summary>The made-up advertiser of a showing: a title, a line of text and a colour to draw it in.</summary>
public readonly record struct AdCreative(string headline, string body, Color background, Color accent);
