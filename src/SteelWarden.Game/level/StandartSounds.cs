namespace SteelWarden.Game;

/// <summary>Keeps a background track playing: a track that ends or is stopped starts again.</summary>
public class StandartSounds : MonoBehaviour
{
    public AudioSource m1 = null!;

    void Update()
    {
        if (!m1.isPlaying) m1.Play();
    }
}
