namespace SteelWarden.Platform.Tests.PhysicsTests;

/// <summary>Small level pieces for the physics tests.</summary>
internal static class Build
{
    public static BoxCollider Box(Vector3 position, Vector3 size, string name = "box", Quaternion? rotation = null, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        if (rotation is not null) go.transform.rotation = rotation.Value;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    /// <summary>A 40 x 40 slab whose top is at height 0.</summary>
    public static BoxCollider Floor() => Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), "floor");

    /// <summary>A dynamic ball body.</summary>
    public static Rigidbody Ball(Vector3 position, float radius = 0.4f, string name = "ball")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>A walker like the player's body: a dynamic, upright body with a capsule, moved only by MovePosition.</summary>
    public static Walker Walker(Vector3 position, float radius = 0.35f, float height = 1.8f)
    {
        var go = new GameObject("Player");
        go.transform.position = position;
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = radius; cap.height = height; cap.center = new Vector3(0f, height * 0.5f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.freezeRotation = true;
        return go.AddComponent<Walker>();
    }
}

/// <summary>Moves its body every physics step with MovePosition, as the player script does.</summary>
public sealed class Walker : MonoBehaviour
{
    public Vector3 velocity;
    public Rigidbody rb = null!;
    public readonly List<Vector3> path = new();
    void Awake() => rb = GetComponent<Rigidbody>()!;
    void FixedUpdate()
    {
        path.Add(rb.position);
        if (velocity != Vector3.Zero) rb.MovePosition(rb.position + velocity * Time.fixedDeltaTime);
    }
}

/// <summary>Writes the trigger reports it receives.</summary>
public sealed class TriggerLog : MonoBehaviour
{
    public readonly List<(string kind, Collider other)> events = new();
    void OnTriggerEnter(Collider other) => events.Add(("enter", other));
    void OnTriggerStay(Collider other) => events.Add(("stay", other));
    void OnTriggerExit(Collider other) => events.Add(("exit", other));
    public int Count(string kind) => events.Count(e => e.kind == kind);
}
