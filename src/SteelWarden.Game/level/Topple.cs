namespace SteelWarden.Game;

/// <summary>Lays a pried-off barricade down flat instead of letting it drop upright: once its object has a physics body,
/// it tips over on the bottom edge of its box collider (forwards, towards whoever pried it, or backwards through the
/// doorway it closed), speeding up as it goes, and is handed back to gravity when it lies on the floor. While it tips,
/// the body is moved by this script (kinematic), so anyone in the way is pushed aside rather than holding it up.</summary>
public class Topple : MonoBehaviour
{
    public float degrees = 90f;
    public float seconds = 0.75f;
    /// <summary>Falls away from its front (through the doorway behind it) instead of towards it.</summary>
    public bool backward;
    public bool isFalling, isDown;
    float time;
    Rigidbody? body;
    Vector3 edge, axis, startPosition;
    Quaternion startRotation;

    void FixedUpdate()
    {
        if (isDown) return;
        if (!isFalling)
        {
            body = GetComponent<Rigidbody>();
            if (body is null) return;
            var box = GetComponent<BoxCollider>();
            var c = box is null ? Vector3.Zero : box.center;
            var h = box is null ? Vector3.Zero : box.size * 0.5f;
            edge = transform.TransformPoint(new Vector3(0, c.Y - h.Y, backward ? c.Z - h.Z : c.Z + h.Z));
            axis = transform.right * (backward ? -1f : 1f);
            startPosition = transform.position;
            startRotation = transform.rotation;
            body.isKinematic = true;
            isFalling = true;
        }
        time += Time.fixedDeltaTime;
        float s = Mathf.Clamp01(time / seconds);
        var turn = Quaternion.CreateFromAxisAngle(axis, degrees * s * s * Mathf.Deg2Rad);
        transform.SetPositionAndRotation(edge + Vector3.Transform(startPosition - edge, turn), Quaternion.Normalize(turn * startRotation));
        if (s < 1f) return;
        isDown = true;
        body!.isKinematic = false;
    }
}
