namespace SteelWarden.Game;

/// <summary>The privacy-policy button: the first press shows the notice, every later one opens the policy in the browser.
/// When no browser can be started, the policy's address is shown on the screen instead, to be typed elsewhere.</summary>
public class PrivacyP : MonoBehaviour
{
    /// <summary>The notice has been shown by this button.</summary>
    public bool isTextVis = false;
    /// <summary>The privacy notice.</summary>
    public GameObject text = null!;
    /// <summary>The policy's address on the screen; shown once an address could not be opened.</summary>
    public GameObject? address;
    int failuresSeen;

    void Start() => failuresSeen = AppInfo.openFailures;

    // The opener reports a missing browser a moment after the press: polled.
    void Update()
    {
        if (AppInfo.openFailures == failuresSeen) return;
        failuresSeen = AppInfo.openFailures;
        if (address) address!.SetActive(true);
    }

    public void OpenURL()
    {
        text.SetActive(true);
        if (isTextVis) AppInfo.OpenURL(Settings.PrivacyPolicyUrl);
        isTextVis = true;
    }
}
