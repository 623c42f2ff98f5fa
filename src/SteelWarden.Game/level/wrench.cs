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
        }
        else
        {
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

    public void Get()
    {
        playerS.Item = (byte)CurentItem;
        isinPlayer = true;
    }
}
