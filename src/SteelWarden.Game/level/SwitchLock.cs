namespace SteelWarden.Game;

/// <summary>Removes its object when a scene event calls it.</summary>
public class SwitchLock : MonoBehaviour
{
    public void Destroy() => Engine.Current.DestroyImmediate(gameObject);
}
