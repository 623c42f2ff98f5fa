/*
 * Assembles a jointed figure from scaled unit meshes and supplies the animation graph that moves
 * it. Build lays out a tree of unscaled joints with Node, and Part hangs a scaled, rendered leaf
 * on a joint, so turning a joint carries everything below it. The clips in Controller address the
 * joints by the names Build gives them, so a joint renamed in one must be renamed in the other.
 * The integer "action" then selects which clip plays.
 */
namespace SteelWarden.Game;

/// <summary>The robot's body, built from boxes and cylinders: a tall steel frame with glowing red eyes. Its joints
/// are named children ("Head", "LegL", "ShinL", "ArmR", "ForearmR", ...) that the robot's animations turn.</summary>
public static class RobotModel
{
    public const float Height = 2.35f;

    /// <summary>
    /// The materials are created on first use and then shared by every model built, so they are not
    /// made anew for each robot.
    /// </summary>
    static readonly Lazy<Material> steel = new(() => new Material(new Color(0.28f, 0.3f, 0.33f), "robot steel") { smoothness = 0.65f });
    static readonly Lazy<Material> dark = new(() => new Material(new Color(0.09f, 0.09f, 0.1f), "robot joints") { smoothness = 0.4f });
    static readonly Lazy<Material> rust = new(() => new Material(new Color(0.36f, 0.2f, 0.12f), "robot rust") { smoothness = 0.15f });
    /// <summary>
    /// Emission goes well above 1 in red (3 against 0.35 and 0.15), while the base colour stays
    /// within 0..1.
    /// </summary>
    static readonly Lazy<Material> eye = new(() => new Material(new Color(1f, 0.12f, 0.05f), "robot eye") { emission = new Color(3f, 0.35f, 0.15f), unlit = true });

    /// <summary>Builds the model under <paramref name="parent"/>, its feet at the parent's origin, facing +z.</summary>
    public static GameObject Build(Transform parent)
    {
        var root = Node("Model", parent, Vector3.Zero);
        // The walk clip writes this joint's position outright and starts and ends at the same
        // 1.05, so change both together or the body jumps when walking begins.
        var pelvis = Node("Pelvis", root.transform, new Vector3(0, 1.05f, 0));
        Part("Hips", pelvis, MeshFactory.UnitBox, new Vector3(0, 0, 0), new Vector3(0.5f, 0.18f, 0.3f), dark.Value);

        // The torso and the legs are separate children of the pelvis: the walk's bob moves them
        // all, while a leg's swing leaves the upper body still.
        var torso = Node("Torso", pelvis.transform, new Vector3(0, 0.12f, 0));
        Part("Spine", torso, MeshFactory.UnitCylinder, new Vector3(0, 0.12f, 0), new Vector3(0.14f, 0.25f, 0.14f), dark.Value);
        Part("Chest", torso, MeshFactory.UnitBox, new Vector3(0, 0.55f, 0), new Vector3(0.72f, 0.6f, 0.38f), steel.Value);
        Part("ChestPlate", torso, MeshFactory.UnitBox, new Vector3(0, 0.58f, 0.2f), new Vector3(0.5f, 0.38f, 0.04f), rust.Value);
        Part("Vent", torso, MeshFactory.UnitBox, new Vector3(0, 0.42f, 0.225f), new Vector3(0.3f, 0.05f, 0.02f), dark.Value);

        var neck = Node("Neck", torso.transform, new Vector3(0, 0.88f, 0));
        Part("NeckRod", neck, MeshFactory.UnitCylinder, new Vector3(0, 0.04f, 0), new Vector3(0.1f, 0.1f, 0.1f), dark.Value);
        // Heights add up along the chain: 1.05 + 0.12 + 0.88 + 0.1 puts the head's pivot 2.15
        // above the feet.
        var head = Node("Head", neck.transform, new Vector3(0, 0.1f, 0));
        Part("Skull", head, MeshFactory.UnitBox, new Vector3(0, 0.17f, 0), new Vector3(0.42f, 0.32f, 0.4f), steel.Value);
        Part("Jaw", head, MeshFactory.UnitBox, new Vector3(0, 0.03f, 0.05f), new Vector3(0.34f, 0.08f, 0.32f), dark.Value);
        Part("Visor", head, MeshFactory.UnitBox, new Vector3(0, 0.2f, 0.2f), new Vector3(0.38f, 0.1f, 0.03f), dark.Value);
        // The eyes reach z 0.225 and the visor's front only 0.215, so they stand 0.01 proud and
        // are not buried in it.
        Part("EyeL", head, MeshFactory.UnitBox, new Vector3(-0.09f, 0.2f, 0.215f), new Vector3(0.08f, 0.045f, 0.02f), eye.Value);
        Part("EyeR", head, MeshFactory.UnitBox, new Vector3(0.09f, 0.2f, 0.215f), new Vector3(0.08f, 0.045f, 0.02f), eye.Value);
        Part("Antenna", head, MeshFactory.UnitCylinder, new Vector3(0.14f, 0.42f, -0.08f), new Vector3(0.02f, 0.2f, 0.02f), dark.Value);
        // An empty joint with no mesh, 0.01 above the skull's top (0.17 + 0.16 = 0.33); as a child
        // of the head it follows its turns.
        Node("HatPoint", head.transform, new Vector3(0, 0.34f, 0));

        // One pass per side: the sign mirrors the sideways offsets, and the letter completes the
        // joint names the clips look for.
        foreach (var side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            var leg = Node("Leg" + s, pelvis.transform, new Vector3(0.17f * side, -0.05f, 0));
            Part("Thigh" + s + "Mesh", leg, MeshFactory.UnitCylinder, new Vector3(0, -0.25f, 0), new Vector3(0.13f, 0.5f, 0.13f), steel.Value);
            // The knee sits at the thigh's lower end. From the ground up: hip 1.05 - 0.05 = 1.0,
            // knee 0.5, and the foot's underside 0.5 - 0.47 - 0.035, about 0.
            var shin = Node("Shin" + s, leg.transform, new Vector3(0, -0.5f, 0));
            Part("Knee" + s, shin, MeshFactory.UnitBox, Vector3.Zero, new Vector3(0.15f, 0.1f, 0.16f), dark.Value);
            Part("Shin" + s + "Mesh", shin, MeshFactory.UnitCylinder, new Vector3(0, -0.25f, 0), new Vector3(0.11f, 0.45f, 0.11f), steel.Value);
            Part("Foot" + s, shin, MeshFactory.UnitBox, new Vector3(0, -0.47f, 0.06f), new Vector3(0.18f, 0.07f, 0.32f), dark.Value);

            var arm = Node("Arm" + s, torso.transform, new Vector3(0.44f * side, 0.78f, 0));
            Part("Shoulder" + s, arm, MeshFactory.UnitBox, Vector3.Zero, new Vector3(0.18f, 0.16f, 0.2f), rust.Value);
            Part("Upper" + s, arm, MeshFactory.UnitCylinder, new Vector3(0, -0.28f, 0), new Vector3(0.09f, 0.5f, 0.09f), steel.Value);
            var fore = Node("Forearm" + s, arm.transform, new Vector3(0, -0.55f, 0));
            Part("Fore" + s + "Mesh", fore, MeshFactory.UnitCylinder, new Vector3(0, -0.25f, 0), new Vector3(0.08f, 0.48f, 0.08f), steel.Value);
            // Three claws 0.035 apart and 0.025 wide, which leaves gaps of 0.01.
            for (int c = -1; c <= 1; c++)
                Part("Claw" + s + c, fore, MeshFactory.UnitBox, new Vector3(0.035f * c, -0.55f, 0.02f), new Vector3(0.025f, 0.16f, 0.03f), dark.Value);
        }
        return root;
    }

    /// <summary>
    /// Passing false keeps the new object's local values instead of preserving its world pose, so
    /// it takes on the parent's placement. Joints keep their default scale, so their children are
    /// not stretched.
    /// </summary>
    static GameObject Node(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go;
    }

    /// <summary>
    /// Takes the centre of the part for either mesh. A thigh centred at -0.25 with length 0.5 is
    /// moved to -0.5 and fills -0.5 to 0. The check is by reference, so another cylinder mesh would
    /// not be shifted.
    /// </summary>
    static void Part(string name, GameObject parent, Mesh mesh, Vector3 local, Vector3 size, Material m)
    {
        // The unit cylinder stands on its origin; the other parts are centred on theirs.
        if (ReferenceEquals(mesh, MeshFactory.UnitCylinder)) local.Y -= size.Y * 0.5f;
        // The size goes on this leaf and not on the joint, where it would also scale the parts
        // further down.
        var go = Node(name, parent.transform, local);
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh; r.material = m;
    }

    /// <summary>
    /// The fourth component is unused and stays 0; for the LocalEuler curves x, y and z are angles
    /// in degrees.
    /// </summary>
    static Keyframe K(float t, float x, float y, float z) => new(t, new Vector4(x, y, z, 0));

    /// <summary>"action" 0 stands and looks around, 1 walks (each footfall calls PlaySoundStep), 2 strikes (the blow calls testOnDie1).</summary>
    public static AnimatorController Controller()
    {
        // First and last keys are equal in each curve, so the loop restarts without a jump; the
        // walk keeps the same rule.
        var look = new AnimationClip("look", 4f, loop: true)
            .Curve("Head", AnimProperty.LocalEuler, K(0, 0, 0, 0), K(1, 5, -45, 0), K(2, 0, 0, 0), K(3, 5, 45, 0), K(4, 0, 0, 0))
            .Curve("ArmL", AnimProperty.LocalEuler, K(0, 0, 0, 4), K(2, -4, 0, 6), K(4, 0, 0, 4))
            .Curve("ArmR", AnimProperty.LocalEuler, K(0, 0, 0, -4), K(2, -4, 0, -6), K(4, 0, 0, -4));
        // Left and right legs run half a cycle apart, and each arm swings against the leg on its
        // side. The step events at 0.25 and 0.75 coincide with the pelvis's lowest points, so
        // retime them together.
        var walk = new AnimationClip("walk", 1f, loop: true)
            .Curve("LegL", AnimProperty.LocalEuler, K(0, -28, 0, 0), K(0.5f, 28, 0, 0), K(1f, -28, 0, 0))
            .Curve("LegR", AnimProperty.LocalEuler, K(0, 28, 0, 0), K(0.5f, -28, 0, 0), K(1f, 28, 0, 0))
            .Curve("ShinL", AnimProperty.LocalEuler, K(0, 5, 0, 0), K(0.25f, 35, 0, 0), K(0.5f, 5, 0, 0), K(1f, 5, 0, 0))
            .Curve("ShinR", AnimProperty.LocalEuler, K(0, 5, 0, 0), K(0.5f, 5, 0, 0), K(0.75f, 35, 0, 0), K(1f, 5, 0, 0))
            .Curve("ArmL", AnimProperty.LocalEuler, K(0, 22, 0, 4), K(0.5f, -22, 0, 4), K(1f, 22, 0, 4))
            .Curve("ArmR", AnimProperty.LocalEuler, K(0, -22, 0, -4), K(0.5f, 22, 0, -4), K(1f, -22, 0, -4))
            .Curve("Pelvis", AnimProperty.LocalPosition, K(0, 0, 1.05f, 0), K(0.25f, 0, 1.0f, 0), K(0.5f, 0, 1.05f, 0), K(0.75f, 0, 1.0f, 0), K(1f, 0, 1.05f, 0))
            .Event(0.25f, "PlaySoundStep").Event(0.75f, "PlaySoundStep");
        // The right arm rises to -165 degrees by 0.55 and comes down to -40 by 0.8, exactly when
        // the event fires. Move that key and the event together, or the blow lands out of step
        // with the arm.
        var strike = new AnimationClip("attack", 1.6f)
            .Curve("ArmR", AnimProperty.LocalEuler, K(0, 0, 0, 0), K(0.55f, -165, 0, -10), K(0.8f, -40, 0, -5), K(1.6f, -30, 0, 0))
            .Curve("ForearmR", AnimProperty.LocalEuler, K(0, 0, 0, 0), K(0.55f, -30, 0, 0), K(0.8f, 0, 0, 0))
            .Curve("ArmL", AnimProperty.LocalEuler, K(0, 0, 0, 0), K(0.5f, -70, 0, 20), K(1.6f, -60, 0, 20))
            .Curve("Head", AnimProperty.LocalEuler, K(0, 0, 0, 0), K(0.5f, 14, 0, 0))
            .Event(0.8f, "testOnDie1");
        var c = new AnimatorController("robot").Int("action");
        c.State("look", look);
        c.State("walk", walk);
        c.State("attack", strike);
        c.Transition("look", "walk", AnimatorController.Eq("action", 1));
        c.Transition("walk", "look", AnimatorController.Eq("action", 0));
        // Applies from any state, so a strike can interrupt looking or walking.
        c.AnyTransition("attack", AnimatorController.Eq("action", 2));
        // The strike plays to its end whatever "action" says meanwhile.
        c.TransitionAfter("attack", "look", 1f, AnimatorController.Eq("action", 0));
        // The way out depends on "action" at that point: 0 returns to look, 1 to walk. While it is
        // still 2, neither exit's condition holds.
        c.TransitionAfter("attack", "walk", 1f, AnimatorController.Eq("action", 1));
        return c;
    }
}
