/*
 * Action reacts to the item the player holds: box starts the fuelling, wrench sets engineFix.
 * FuelBar then raises the level in its own physics steps, while Update polls level and engineFix
 * every frame and sets LockSource.engineStart once both are satisfied.
 */
namespace SteelWarden.Game;

/// <summary>The generator: repaired with the wrench and filled from the fuel can, in either order; once both are
/// done it runs, opens its door lock and unlocks one of the exit's three conditions.</summary>
public class EnergyGenerator : MonoBehaviour
{
    public GameObject actionB = null!;
    public GameObject player = null!;
    public GameObject slider = null!;
    public GameObject DoorLock = null!;
    public AudioSource generSound = null!;
    public FuelBar sliderS = null!;
    public Player playerS = null!;
    public AudioSource audio = null!;
    public bool engineFix;
    public bool meassege1;

    float level => sliderS.slider.value;

    void Start()
    {
        LockSource.RestartValues();
        playerS = player.GetComponent<Player>()!;
        sliderS = slider.GetComponent<FuelBar>()!;
        audio = GetComponent<AudioSource>()!;
        audio.Play();
    }

    void Update()
    {
        // Fuelling lasts only while actionB is active; the level already reached stays in the
        // slider.
        if (!actionB.activeSelf)
        {
            sliderS.isFill = false;
            slider.SetActive(false);
            audio.Pause();
        }
        // At 0.0015 per physics step, an empty bar needs about 634 steps to pass 0.95.
        if (level > 0.95f)
        {
            // Reached only when fuel comes before the repair; meassege1 stops the notice repeating
            // every frame.
            if (!engineFix && !meassege1)
            {
                Notices.Show(Notices.Poured);
                meassege1 = true;
            }
            audio.Stop();
            audio.enabled = false;
        }
        if (engineFix && level > 0.95f)
        {
            // Must be tested before the flag is set below, or the notice would never show.
            if (!LockSource.engineStart) Notices.Show(Notices.Working);
            LockSource.engineStart = true;
            DoorLock.transform.position += new Vector3(0f, 0f, 1.5f);
            if (!generSound.isPlaying) generSound.Play();
        }
    }

    public void Action()
    {
        if (playerS.Item == (byte)Player.Items.box)
        {
            slider.SetActive(true);
            sliderS.isFill = true;
            if (level < 1f) audio.Play();
        }
        else if (playerS.Item == (byte)Player.Items.wrench)
        {
            // With the level above 0.95, Update announces the running engine instead.
            if (level < 0.95f) Notices.Show(Notices.Repaired);
            engineFix = true;
        }
        else if (!LockSource.engineStart) Notices.Show(Notices.Broken);
    }
}
