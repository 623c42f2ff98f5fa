using System.Numerics;
using BenchmarkDotNet.Attributes;
using RlBox = Raylib_cs.BoundingBox;
using RlRay = Raylib_cs.Ray;

/// <summary>One ray cast through a furnished house of about 300 boxes (a 25 x 20 m floor of 5 x 5 m rooms, 2.8 m walls with
/// doorways, furniture, some of it turned), with eye-height rays of 8 to 20 m in all directions: our tree-backed
/// Physics.Raycast against testing every box with Raylib's GetRayCollisionBox. Each figure is per ray.</summary>
[MemoryDiagnoser, MedianColumn]
public class RaycastBench
{
    const int Rays = 1024;
    Engine engine = null!;
    readonly Vector3[] origins = new Vector3[Rays], directions = new Vector3[Rays];
    readonly float[] lengths = new float[Rays];
    RlBox[] boxes = Array.Empty<RlBox>();
    Transform door = null!;
    int doorStep;

    Rigidbody walker = null!;
    int stepCount;

    public int BoxCount => boxes.Length;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        var list = new List<BoxCollider>();
        var rng = new System.Random(1234);
        BuildHouse(list, rng);
        boxes = new RlBox[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i].bounds;
            boxes[i] = new RlBox(b.min, b.max);
        }
        for (int i = 0; i < Rays; i++)
        {
            int room = rng.Next(20);
            float rx = (room % 5) * 5f, rz = (room / 5) * 5f;
            origins[i] = new Vector3(rx + 0.6f + (float)rng.NextDouble() * 3.8f, 1.6f, rz + 0.6f + (float)rng.NextDouble() * 3.8f);
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            directions[i] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            lengths[i] = 8f + (float)rng.NextDouble() * 12f;
        }
        // the fixed-step case: a walker like the player's body with a head-room trigger, and crates resting on the floor
        var player = new GameObject("Player");
        player.transform.position = new Vector3(2.5f, 0.02f, 2.5f);
        var cap = player.AddComponent<CapsuleCollider>();
        cap.radius = 0.35f; cap.height = 1.8f; cap.center = new Vector3(0, 0.9f, 0);
        walker = player.AddComponent<Rigidbody>();
        walker.freezeRotation = true;
        var probe = new GameObject("probe");
        probe.transform.SetParent(player.transform, false);
        probe.transform.localPosition = new Vector3(0, 1.6f, 0);
        var probeBox = probe.AddComponent<BoxCollider>();
        probeBox.isTrigger = true;
        probeBox.size = new Vector3(0.5f, 0.6f, 0.5f);
        for (int i = 0; i < 5; i++)
        {
            var crate = new GameObject("crate");
            crate.transform.position = new Vector3(5.6f + i * 0.8f, 0.3f, 1.2f);
            crate.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
            crate.AddComponent<Rigidbody>();
        }
        for (int i = 0; i < 100; i++) FixedStep_WalkerCratesAndProbe(); // settled, and every buffer grown

        // both ways must see about the same before anything is timed (Raylib's boxes are the turned pieces' bounding boxes)
        int ours = PhysicsRaycast_Hits(), theirs = Raylib_AllBoxes_Hits();
        if (ours > theirs || theirs - ours > Rays / 50) throw new InvalidOperationException($"the two casts disagree: {ours} against {theirs} hits");
        Console.WriteLine($"// {boxes.Length} boxes, {ours} of {Rays} rays hit (Raylib: {theirs})");
    }

    void BuildHouse(List<BoxCollider> list, System.Random rng)
    {
        BoxCollider Box(Vector3 c, Vector3 size, float yaw = 0f, Transform? parent = null)
        {
            var go = new GameObject("box");
            if (parent is not null) go.transform.SetParent(parent, false);
            go.transform.position = c;
            if (yaw != 0f) go.transform.rotation = Rotation.Euler(0, yaw, 0);
            var bc = go.AddComponent<BoxCollider>();
            bc.size = size;
            list.Add(bc);
            return bc;
        }
        const float H = 2.8f, T = 0.15f;
        // floor slabs, one per room
        for (int x = 0; x < 5; x++)
            for (int z = 0; z < 4; z++)
                Box(new Vector3(x * 5 + 2.5f, -0.1f, z * 5 + 2.5f), new Vector3(5, 0.2f, 5));
        // walls along x (z = 0, 5, 10, 15, 20) and along z (x = 0, 5, ..., 25): per room side two pieces beside a doorway
        // and a lintel over it; the outer walls have no doorways
        for (int line = 0; line <= 4; line++)
            for (int side = 0; side < 5; side++)
                WallSide(new Vector3(side * 5, 0, line * 5), Vector3.UnitX, line is 0 or 4);
        for (int line = 0; line <= 5; line++)
            for (int side = 0; side < 4; side++)
                WallSide(new Vector3(line * 5, 0, side * 5), Vector3.UnitZ, line is 0 or 5);

        void WallSide(Vector3 start, Vector3 along, bool solid)
        {
            Vector3 across = along == Vector3.UnitX ? new Vector3(0, 0, T) : new Vector3(T, 0, 0);
            Vector3 Size(float len, float h) => along * len + across + new Vector3(0, h, 0);
            if (solid) { Box(start + along * 2.5f + new Vector3(0, H / 2, 0), Size(5, H)); return; }
            float door = 1.2f + (float)rng.NextDouble() * 2.6f; // doorway centre along the side, 1 m wide
            Box(start + along * ((door - 0.5f) / 2) + new Vector3(0, H / 2, 0), Size(door - 0.5f, H));
            Box(start + along * ((door + 0.5f + 5f) / 2) + new Vector3(0, H / 2, 0), Size(5f - door - 0.5f, H));
            Box(start + along * door + new Vector3(0, 2.4f, 0), Size(1f, 0.8f));
        }

        // furniture: a table with legs, a chair, a cupboard, a bed or a sofa, a shelf; some of it turned
        for (int room = 0; room < 20; room++)
        {
            var o = new Vector3((room % 5) * 5f, 0, (room / 5) * 5f);
            float yaw = room % 3 == 0 ? (float)rng.NextDouble() * 90f : 0f;
            var table = o + new Vector3(2.5f + (float)rng.NextDouble() - 0.5f, 0, 2.5f + (float)rng.NextDouble() - 0.5f);
            Box(table + new Vector3(0, 0.75f, 0), new Vector3(1.4f, 0.05f, 0.8f), yaw);
            for (int l = 0; l < 4; l++)
                Box(table + new Vector3(l % 2 == 0 ? -0.65f : 0.65f, 0.37f, l < 2 ? -0.35f : 0.35f), new Vector3(0.05f, 0.73f, 0.05f));
            for (int c = 0; c < 1; c++)
            {
                var chair = table + new Vector3(c == 0 ? -1f : 1f, 0, 0);
                Box(chair + new Vector3(0, 0.45f, 0), new Vector3(0.45f, 0.05f, 0.45f), yaw);
                Box(chair + new Vector3(c == 0 ? -0.2f : 0.2f, 0.9f, 0), new Vector3(0.05f, 0.9f, 0.45f), yaw);
            }
            Box(o + new Vector3(0.5f, 1f, 4.4f), new Vector3(0.8f, 2f, 0.5f));             // cupboard
            Box(o + new Vector3(4.0f, 0.25f, 1.2f), new Vector3(1.6f, 0.5f, 2f), yaw);      // bed or sofa
            Box(o + new Vector3(4.7f, 1.5f, 3.5f), new Vector3(0.3f, 0.04f, 1.2f));         // shelf
        }
        // one door leaf on a hinge, which the swinging-door case turns
        var hinge = new GameObject("hinge");
        hinge.transform.position = new Vector3(5, 0, 2);
        door = hinge.transform;
        Box(new Vector3(5, 1, 2.5f), new Vector3(0.05f, 2f, 1f), 0f, hinge.transform);
    }

    int PhysicsRaycast_Hits()
    {
        engine.Bind();
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (Physics.Raycast(origins[i], directions[i], out _, lengths[i])) hits++;
        return hits;
    }

    int Raylib_AllBoxes_Hits()
    {
        int hits = 0;
        var all = boxes;
        for (int i = 0; i < Rays; i++)
        {
            var ray = new RlRay(origins[i], directions[i]);
            float best = lengths[i];
            bool hit = false;
            for (int b = 0; b < all.Length; b++)
            {
                var c = Raylib_cs.Raylib.GetRayCollisionBox(ray, all[b]);
                if (c.Hit && c.Distance <= best) { best = c.Distance; hit = true; }
            }
            if (hit) hits++;
        }
        return hits;
    }

    /// <summary>Our cast: nearest hit through the static tree.</summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int PhysicsRaycast() => PhysicsRaycast_Hits();

    /// <summary>Every box tested with Raylib's ray-box function, nearest kept.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Rays)]
    public int Raylib_GetRayCollisionBox_AllBoxes() => Raylib_AllBoxes_Hits();

    /// <summary>A frame of the robot's fan: a door leaf swings a little, then 16 rays are cast (the first one refits the tree).</summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int PhysicsRaycast_DoorSwingsEvery16Rays()
    {
        engine.Bind();
        int hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            if ((i & 15) == 0) door.rotation = Rotation.Euler(0, (doorStep++ % 90), 0);
            if (Physics.Raycast(origins[i], directions[i], out _, lengths[i])) hits++;
        }
        return hits;
    }

    /// <summary>One physics step and its trigger reports: the walker pushed at 5 m/s along changing directions, so it
    /// slides along walls and furniture; five crates lie on the floor; the head-room trigger rides on the walker.</summary>
    [Benchmark]
    public void FixedStep_WalkerCratesAndProbe()
    {
        engine.Bind();
        stepCount++;
        float a = stepCount * 0.013f;
        var v = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a * 0.7f)) * 5f;
        walker.MovePosition(walker.position + v * 0.02f);
        var w = Physics.world;
        w.PhysicsStep(0.02f);
        w.AfterPhysicsStep(0.02f);
    }
}
