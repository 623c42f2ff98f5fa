namespace SteelWarden.Game;

/// <summary>Plays a door's creak; its swing animation calls <see cref="Creak"/> as the leaf starts to move either way.</summary>
public class DoorCreak : MonoBehaviour
{
    public AudioSource creak = null!;

    public void Creak() => creak.Play();
}
