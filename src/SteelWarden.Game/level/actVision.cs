/*
 * Each frame measures how far the eye is from the tagged doors, items and locks, and casts the
 * whole fan of rays for each one in reach. A ray that meets a tagged object lights the action
 * button and, if a request is pending in actPoint, acts on that object at once, so scanning has
 * side effects. Requests on items and locks are cleared here, while a door clears its own through
 * DisAction.
 */
namespace SteelWarden.Game;

/// <summary>The interaction probe: a fan of rays from the eye; shows the action button while it sees a door,
/// an item or a lock-like object, and carries out the pending request on the first such hit.</summary>
public class actVision : MonoBehaviour
{
    public GameObject actionB = null!;
    public actPoint actPS = null!;
    public const string targetTag = "Door";
    public const string targetTag2 = "Item";
    public const string targetTag3 = "Lock";
    public int rays = 1;
    public float distance = 2f;
    public float angle = 1f;
    public Vector3 offset;
    public GameObject[] targets = Array.Empty<GameObject>();
    public GameObject[] targets2 = Array.Empty<GameObject>();
    public GameObject[] targets3 = Array.Empty<GameObject>();

    void Start()
    {
        targets = GameObject.FindGameObjectsWithTag(targetTag);
        targets2 = GameObject.FindGameObjectsWithTag(targetTag2);
        actPS = GetComponent<actPoint>()!;
    }

    void Update()
    {
        ScanNear(targets);
        ScanNear(targets2);
        // A barricade knocked down by WoodPlanks loses its tag, so the next fetch leaves it out.
        GameObject.FindGameObjectsWithTag(targetTag3, ref targets3); // anew every frame, without a new array each time
        ScanNear(targets3);
    }

    void ScanNear(GameObject[] list)
    {
        for (int k = 0; k < list.Length; k++)
        {
            var t = list[k];
            // Doors and items are gathered once in Start; one destroyed since then is still in the
            // array and compares equal to null.
            if (t == null) continue;
            if (Vector3.Distance(transform.position, t.transform.position) < distance)
                actionB.SetActive(RayToScan());
        }
    }

    public bool RayToScan()
    {
        var caster = new Caster { owner = this };
        return RayFan.Scan(transform, rays, angle, ref caster);
    }

    struct Caster : IRayCaster
    {
        public actVision owner;
        public bool Cast(Vector3 worldDirection) => owner.GetRaycast(worldDirection);
    }

    public bool GetRaycast(Vector3 dir)
    {
        // The ray reports the nearest collider, so a wall hides a target behind it.
        if (!Physics.Raycast(transform.position + offset, dir, out RaycastHit hit, distance, Physics.DefaultRaycastLayers)) return false;
        var tag = hit.collider.gameObject.tag;
        if (tag != targetTag && tag != targetTag2 && tag != targetTag3) return false;
        if (actPS.isAction) Action(hit);
        return true;
    }

    public void Action(RaycastHit hit)
    {
        var go = hit.collider.gameObject;
        if (go.tag == targetTag) go.SendMessage("Open");
        else if (go.tag == targetTag2) { go.SendMessage("Get"); actPS.isAction = false; }
        else if (go.tag == targetTag3) { go.SendMessage("Action"); actPS.isAction = false; }
    }
}
