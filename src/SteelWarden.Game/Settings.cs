namespace SteelWarden.Game;

/// <summary>The game's product settings, which reach the platform as parameters. The data folder is fixed; the others
/// are built in with their shipped values and can be overridden by an environment variable (an empty variable counts
/// as not set); there is no configuration file.</summary>
public static class Settings
{
    /// <summary>The game's folder in the per-user data directory (the save file, the log, the desktop's settings).</summary>
    public const string DataFolderName = "SteelWarden";

    public const string PrivacyPolicyUrlVariable = "STEELWARDEN_PRIVACY_URL";
    public const string InterstitialAdUnitIdVariable = "STEELWARDEN_AD_INTERSTITIAL";
    public const string RewardedAdUnitIdVariable = "STEELWARDEN_AD_REWARDED";

    public const string ShippedPrivacyPolicyUrl = "https://steelwarden.example/privacy";
    public const string ShippedInterstitialAdUnitId = "sw-adunit-interstitial-4c7e21a9";
    public const string ShippedRewardedAdUnitId = "sw-adunit-rewarded-b39d5f06";

    /// <summary>The address of the privacy-policy document, opened from the main menu.</summary>
    public static string PrivacyPolicyUrl => Read(PrivacyPolicyUrlVariable, ShippedPrivacyPolicyUrl, Environment.GetEnvironmentVariable);
    /// <summary>The ad unit of the interstitial shown after the level ends.</summary>
    public static string InterstitialAdUnitId => Read(InterstitialAdUnitIdVariable, ShippedInterstitialAdUnitId, Environment.GetEnvironmentVariable);
    /// <summary>The ad unit of the rewarded video of the main menu.</summary>
    public static string RewardedAdUnitId => Read(RewardedAdUnitIdVariable, ShippedRewardedAdUnitId, Environment.GetEnvironmentVariable);

    /// <summary>Gives an engine the game's data folder; before its data directory is first asked for.</summary>
    public static void Apply(Engine engine) => engine.Get<AppServices>().folderName = DataFolderName;

    internal static string Read(string variable, string shipped, Func<string, string?> environment)
    {
        var v = environment(variable);
        return string.IsNullOrWhiteSpace(v) ? shipped : v.Trim();
    }
}
