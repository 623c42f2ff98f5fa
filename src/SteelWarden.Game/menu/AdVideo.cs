namespace SteelWarden.Game;

/// <summary>The rewarded-video button: enabled only while a video is ready; a video watched to the end pays 25 money
/// into the save file, and after each showing a new video is loaded.</summary>
public class AdVideo : MonoBehaviour
{
    /// <summary>What a video watched to the end pays, whatever the network says it is worth.</summary>
    public const int RewardMoney = 25;

    /// <summary>The current video; a new one replaces it after each showing.</summary>
    public RewardedAd? VideoAd;
    Button? button;
    MainThreadDispatcher dispatcher = null!;

    /// <summary>The rewarded ad unit of the game.</summary>
    public static string AdId => Settings.RewardedAdUnitId;

    void Start()
    {
        dispatcher = MainThreadDispatcher.ForCurrent();
        button = GetComponent<Button>();
        VideoAd = CreateAndLoadRewardedAd(AdId);
    }

    /// <summary>A new video for <paramref name="adUnitId"/>, already loading, with both handlers attached.</summary>
    public RewardedAd CreateAndLoadRewardedAd(string adUnitId)
    {
        var ad = new RewardedAd(adUnitId);
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        ad.LoadAd(new AdRequest.Builder().Build());
        return ad;
    }

    void Update()
    {
        if (VideoAd is not null && button is not null) button.interactable = VideoAd.IsLoaded();
    }

    /// <summary>The button's click.</summary>
    public void StartAd()
    {
        if (VideoAd is null || !VideoAd.IsLoaded()) return;
        Time.timeScale = 0f;
        StopAllAudio();
        VideoAd.Show();
    }

    public void StopAllAudio()
    {
        foreach (var source in FindObjectsOfType<AudioSource>()) source.Stop();
    }

    // The client may report from any thread: the game is changed on the main thread.
    public void HandleUserEarnedReward(object? sender, Reward args) => dispatcher.Enqueue(PayReward);

    public void HandleRewardedAdClosed(object? sender, EventArgs e) => dispatcher.Enqueue(LoadNext);

    void PayReward()
    {
        Time.timeScale = 1f;
        var record = GetFromJson.getObj();
        if (record is null) return;
        record.money += RewardMoney;
        SaveToJson.Save(record);
    }

    void LoadNext()
    {
        Time.timeScale = 1f;
        VideoAd = CreateAndLoadRewardedAd(AdId);
    }
}
