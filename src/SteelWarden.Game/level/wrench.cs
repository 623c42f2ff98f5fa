namespace SteelWarden.Game;

/// <summary>A carriable item (the wrench, the fuel can, the grey key or the crowbar): lies at one of three places,
/// floats in front of the camera while carried, falls when dropped.</summary>
public class wrench : MonoBehaviour
{
    public enum Item { wrench = 1, box = 2, grayKey = 3, crowbar = 4 }

    public static readonly Vector3 FallBackPoint = new(10.43f, 1.662f, 8.48f);

    public Item CurentItem;
    public bool isinPlayer;
    public GameObject player = null!;
    public Player playerS = null!;
    public Vector3[] randTransP = new Vector3[3];
    public Vector3[] randTransR = new Vector3[3];
    public int Randomize;
    bool held; // it floated before the camera in the last frame
    static readonly RaycastHit[] hits = new RaycastHit[16];

    void Start()
    {
        Randomize = Random.Range(0, 3);
        StartCoroutine(Rand());
        playerS = player.GetComponent<Player>()!;
    }

    IEnumerator Rand()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        transform.position = randTransP[Randomize];
        transform.rotation = Platform.Core.Rotation.Euler(randTransR[Randomize]);
    }

    void Update()
    {
        if (playerS.Item != (byte)CurentItem) isinPlayer = false;
        var body = GetComponent<Rigidbody>();
        Collider? coll = GetComponent<BoxCollider>();
        coll ??= GetComponent<MeshCollider>();
        if (playerS.Item == (byte)CurentItem && isinPlayer)
        {
            addToPlayer();
            if (coll is not null) coll.enabled = false;
            if (body is not null) body.isKinematic = true;
            held = true;
        }
        else
        {
            if (held) KeepOnPlayersSide(coll);
            held = false;
            if (coll is not null) coll.enabled = true;
            if (body is not null) body.isKinematic = false;
        }
        if (transform.position.Y < -100f)
        {
            transform.position = FallBackPoint;
            if (body is not null) { body.isKinematic = true; body.velocity = Vector3.Zero; }
        }
    }

    void addToPlayer()
    {
        var cam = playerS.TransformCam;
        transform.position = cam.position + cam.forward / 2f + cam.right / 2f + new Vector3(0f, -0.2f, 0f);
        transform.LookAt(cam.position);
    }

    /// <summary>Where the item floats can lie in a wall or past it when the player stands close to one: on the
    /// frame it is let go, an item that overlaps something solid between the eye and itself is moved back out of
    /// it on the eye's side, so it falls in the room the player is in.</summary>
    void KeepOnPlayersSide(Collider? coll)
    {
        var eye = playerS.TransformCam.position;
        var to = transform.position - eye;
        float dist = to.Length();
        if (coll is null || dist < 1e-4f) return;
        var ext = coll.bounds.extents;
        var dir = to / dist;
        int n = Physics.RaycastNonAlloc(eye, dir, hits, dist + ext.Length(), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        int nearest = -1;
        for (int i = 0; i < n; i++)
        {
            var c = hits[i].collider;
            if (c == coll || c.transform.IsChildOf(playerS.transform)) continue;
            if (nearest < 0 || hits[i].distance < hits[nearest].distance) nearest = i;
        }
        if (nearest < 0) return;
        var hit = hits[nearest];
        var normal = hit.normal;
        // How far the item reaches towards the surface, and how far its middle stands in front of it.
        float reach = MathF.Abs(normal.X) * ext.X + MathF.Abs(normal.Y) * ext.Y + MathF.Abs(normal.Z) * ext.Z;
        float before = Vector3.Dot(coll.bounds.center - hit.point, normal);
        if (before < reach) transform.position += normal * (reach - before + 0.01f);
    }

    public void Get()
    {
        playerS.Item = (byte)CurentItem;
        isinPlayer = true;
    }
}
