/*
 * Feeds the robot its sightings. Once a frame the player's distance is checked first, and within
 * range the ray fan is cast, with Caster passing the directions from RayFan on to GetRaycast. A
 * hit raises both flags on enemy_R2; nothing here lowers them, because the robot clears them
 * itself as it uses them up.
 */
namespace SteelWarden.Game;

/// <summary>The robot's eyes: a horizontal fan of rays; any ray whose first hit belongs to the player raises the
/// robot's sighting flags. Wider and on harder settings.</summary>
public class EnemyVision : MonoBehaviour
{
    public GameObject Enemy = null!;
    enemy_R2 EnemyS = null!;
    public string targetTag = "Player";
    public int rays = 8;
    public int distance = 33;
    public float angle = 40f;
    public Vector3 offset;
    Transform? target;

    void Start()
    {
        testOnDifficulty();
        EnemyS = Enemy.GetComponent<enemy_R2>()!;
        target = GameObject.FindWithTag(targetTag)?.transform;
    }

    public void testOnDifficulty()
    {
        if (SceneSource.ImposibleMode) angle = 110f;
        else if (SceneSource.difficulty == 1) angle = 56f;
        else if (SceneSource.difficulty == 2) angle = 70f;
        else angle = 90f;
    }

    void Update()
    {
        // The target is looked up once, in Start, so without a tagged object at that moment the
        // robot stays blind.
        if (target is null) return;
        if (Vector3.Distance(transform.position, target.position) < distance && RayToScan())
        {
            EnemyS.isVisible = true;
            EnemyS.isVisible2 = true;
        }
    }

    public bool RayToScan()
    {
        var caster = new Caster { owner = this };
        return RayFan.Scan(transform, rays, angle, ref caster);
    }

    struct Caster : IRayCaster
    {
        public EnemyVision owner;
        public bool Cast(Vector3 worldDirection) => owner.GetRaycast(worldDirection);
    }

    public bool GetRaycast(Vector3 dir)
    {
        var origin = transform.position + offset;
        if (!Physics.Raycast(origin, dir, out RaycastHit hit, distance, Physics.DefaultRaycastLayers))
        {
            Debug.DrawRay(origin, dir * distance, Color.red);
            return false;
        }
        // A collider may sit on a child object, so the hit is credited to the object that holds
        // the rigidbody before it is compared with the target.
        var owner = hit.rigidbody is not null ? hit.rigidbody.gameObject : hit.collider.gameObject;
        bool seen = target is not null && owner == target.gameObject;
        Debug.DrawLine(origin, hit.point, seen ? Color.green : Color.blue);
        return seen;
    }
}
