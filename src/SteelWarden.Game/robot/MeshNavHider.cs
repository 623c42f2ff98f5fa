namespace SteelWarden.Game;

/// <summary>Geometry that only shapes the robot's walk mesh: it stays in the scene but is not drawn.</summary>
public class MeshNavHider : MonoBehaviour
{
    void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r is not null) r.enabled = false;
    }
}
