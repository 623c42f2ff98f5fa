namespace SteelWarden.Game;

/// <summary>The privacy-policy button: the first press shows the notice, every later one opens the policy in the browser.</summary>
public class PrivacyP : MonoBehaviour
{
    /// <summary>The notice has been shown by this button.</summary>
    public bool isTextVis = false;
    /// <summary>The privacy notice.</summary>
    public GameObject text = null!;

    public void OpenURL()
    {
        text.SetActive(true);
        if (isTextVis) AppInfo.OpenURL(Settings.PrivacyPolicyUrl);
        isTextVis = true;
    }
}
