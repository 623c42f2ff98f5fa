namespace SteelWarden.Game.Tests.HouseObjects;

/// <summary>The real house, loaded headless, with a player who can be put in front of things and press the action button.</summary>
public sealed class HouseVisit
{
    public readonly GameHost host;
    public readonly Game.Player player;
    public readonly GameObject actionButton;

    /// <param name="robot">false takes the robot out (for tests about the objects, so it cannot open doors or kill the player)</param>
    /// <param name="before">runs on the host before the house loads (a data folder or a log capture of the test's own)</param>
    public HouseVisit(int seed = 1, bool robot = false, SystemLanguage language = SystemLanguage.English,
        Action<GameHost>? before = null)
    {
        GameHost.ResetHolders();
        SceneSource.language = language;
        host = new GameHost(seed);
        host.engine.log.echo = false;
        before?.Invoke(host);
        host.Load(GameScenes.House);
        if (!robot) host.Find("Robot1").SetActive(false);
        player = host.Script<Game.Player>("Player");
        actionButton = player.GetComponentInChildren<actPoint>()!.actionB;
    }

    /// <summary>Takes over a house that <paramref name="running"/> has already loaded (a visit started from the menu).</summary>
    public HouseVisit(GameHost running)
    {
        host = running;
        player = host.Script<Game.Player>("Player");
        actionButton = player.GetComponentInChildren<actPoint>()!.actionB;
    }

    public void Seconds(float s) => host.Seconds(s);
    public void Step(int frames = 1) => host.Step(frames);

    /// <summary>Stands the player with the body's pivot at <paramref name="at"/> (on the floor: y is set), looking at <paramref name="aim"/>.</summary>
    public void StandAt(Vector3 at, Vector3 aim)
    {
        var pivot = new Vector3(at.X, PlayerRig.PivotHeight, at.Z);
        var eye = pivot + new Vector3(0, PlayerRig.EyeAbovePivot, 0);
        var to = aim - eye;
        float heading = MathF.Atan2(to.X, to.Z) / Mathf.Deg2Rad;
        float pitch = MathF.Atan2(-to.Y, new Vector2(to.X, to.Z).Length()) / Mathf.Deg2Rad;
        player.transform.SetPositionAndRotation(pivot, Rotation.Euler(0, heading, 0));
        player.TransformCam.localRotation = Rotation.Euler(pitch, 0, 0);
        player.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
    }

    /// <summary>The middle of an object's box collider in the world.</summary>
    public static Vector3 Middle(GameObject go)
    {
        var box = go.GetComponent<BoxCollider>()!;
        return go.transform.TransformPoint(box.center);
    }

    /// <summary>Finds a place on free floor near <paramref name="target"/> from which the eye sees it first (straight ahead) and
    /// is close enough for the probe, and stands the player there facing it. Returns false when there is none.</summary>
    public bool Face(GameObject target)
    {
        var aim = Middle(target);
        foreach (float dist in new[] { 0.8f, 1.0f, 1.2f, 0.65f, 1.4f })
            for (int a = 0; a < 360; a += 15)
            {
                var dir = new Vector3(MathF.Sin(a * Mathf.Deg2Rad), 0, MathF.Cos(a * Mathf.Deg2Rad));
                var at = new Vector3(aim.X, 0, aim.Z) - dir * dist;
                if (!HousePlan.IsOpenFloor(at, 0.32f)) continue;
                var eye = new Vector3(at.X, PlayerRig.PivotHeight + PlayerRig.EyeAbovePivot, at.Z);
                if (Vector3.Distance(eye, target.transform.position) >= 1.9f) continue;
                var to = aim - eye;
                StandAt(at, aim);
                if (Physics.Raycast(eye, Vector3.Normalize(to), out var hit, to.Length() + 0.3f) && hit.collider.gameObject == target) return true;
            }
        return false;
    }

    /// <summary>Faces <paramref name="target"/>, waits for the action button to show, and presses it.</summary>
    public void Use(GameObject target)
    {
        Assert.True(Face(target), $"nowhere to stand in front of {target.name}");
        Step(2);
        Assert.True(actionButton.activeSelf, $"the action button does not show in front of {target.name}");
        host.Press("ActionButton");
        Step();
    }

    /// <summary>A ray at waist height straight through a doorway, from 0.7 m before it to 0.7 m after it.</summary>
    public static bool DoorwayBlocked(Doorway d, out RaycastHit hit)
        => Physics.Raycast(d.center - d.normal * 0.7f + new Vector3(0, 1f, 0), d.normal, out hit, 1.4f);
}
