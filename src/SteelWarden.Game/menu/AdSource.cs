namespace SteelWarden.Game;

/// <summary>An interstitial advertisement between a lost game and the main menu: shows it once if it is ready,
/// and in every case ends in the main menu.</summary>
public class AdSource : MonoBehaviour
{
    InterstitialAd? ad;
    public bool isAdShow;
    MainThreadDispatcher dispatcher = null!;

    public static string adUnitId => Settings.InterstitialAdUnitId;

    void Start()
    {
        dispatcher = MainThreadDispatcher.ForCurrent();
        ad = new InterstitialAd(adUnitId);
        ad.LoadAd(new AdRequest.Builder().Build());
    }

    public void AD()
    {
        if (ad is not null && ad.IsLoaded() && !isAdShow)
        {
            isAdShow = true;
            ad.OnAdClosed += HandleOnAdClosed;
            ad.Show();
            return;
        }
        SceneManager.LoadScene(GameScenes.MainMenu);
    }

    /// <summary>The client may report from any thread: the scene change is made on the main thread.</summary>
    public void HandleOnAdClosed(object? sender, EventArgs args)
        => dispatcher.Enqueue(() => SceneManager.LoadScene(GameScenes.MainMenu));
}
