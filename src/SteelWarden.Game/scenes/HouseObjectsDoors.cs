namespace SteelWarden.Game;

/// <summary>How a door hangs in its doorway.</summary>
/// <param name="side">The room side it opens into: +1 towards the doorway's normal (room B), -1 against it (room A).</param>
/// <param name="hinge">The hinge line on the floor: at one jamb, on the face of the wall on the side it opens into.</param>
/// <param name="toFreeEnd">Along the wall from the hinge to the other jamb.</param>
/// <param name="closedHeading">The door object's heading while shut (its local +x runs along the leaf to the free end).</param>
/// <param name="openAngle">What the opening adds to the heading: the free end swings into the room on <paramref name="side"/>.</param>
/// <param name="facing">+1 when the door object's local +z looks into that room, -1 when it looks the other way.</param>
public readonly record struct DoorHang(int side, Vector3 hinge, Vector3 toFreeEnd, float closedHeading, float openAngle, int facing)
{
    public const float OpenDegrees = 92f;
    /// <summary>The hinge line stands this far from its jamb, inside the opening.</summary>
    public const float HingeInset = 0.008f;

    public static DoorHang Make(Doorway d, int side, int hingeEnd)
    {
        var n = d.normal * side;
        var jamb = hingeEnd < 0 ? d.jambMin : d.jambMax;
        var toFree = hingeEnd < 0 ? d.along : -d.along;
        var hinge = jamb + toFree * HingeInset + n * (d.thickness * 0.5f);
        float heading = MathF.Atan2(-toFree.Z, toFree.X) / Mathf.Deg2Rad;
        if (heading < 0f) heading += 360f;
        heading = MathF.Round(heading);
        var localZ = new Vector3(MathF.Sin(heading * Mathf.Deg2Rad), 0f, MathF.Cos(heading * Mathf.Deg2Rad));
        int facing = Vector3.Dot(localZ, n) > 0f ? 1 : -1;
        // a turn by +a moves the free end towards local -z
        return new DoorHang(side, hinge, toFree, heading, facing > 0 ? -OpenDegrees : OpenDegrees, facing);
    }

    /// <summary>Into the room it opens into.</summary>
    public Vector3 swingNormal(Doorway d) => d.normal * side;

    /// <summary>Where a point of the leaf <paramref name="along"/> metres from the hinge is when the door stands open by
    /// <paramref name="degrees"/> (on the floor).</summary>
    public Vector3 LeafPoint(Doorway d, float along, float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        return hinge + (toFreeEnd * MathF.Cos(a) + swingNormal(d) * MathF.Sin(a)) * along;
    }
}

public static partial class HouseObjects
{
    /// <summary>How the door of a doorway hangs: the exit opens outwards; every other door opens into the room where its
    /// leaf sweeps over free floor only (no furniture, no tool's place, not in front of another doorway), preferring a
    /// room to a corridor, the side with more floor in front, and the hinge nearer a corner so the open leaf stands
    /// against the wall.</summary>
    public static DoorHang HangFor(HouseLayout plan, Doorway d)
    {
        if (d.kind == DoorKind.Exit) return DoorHang.Make(d, d.roomA < 0 ? -1 : 1, -1);
        DoorHang? best = null;
        float bestScore = float.MinValue;
        foreach (int side in new[] { 1, -1 })
            foreach (int end in new[] { -1, 1 })
            {
                var h = DoorHang.Make(d, side, end);
                int room = side > 0 ? d.roomB : d.roomA;
                if (room < 0 || !SwingIsClear(plan, d, h)) continue;
                float score = plan.Rooms[room].name.Contains("corridor", StringComparison.Ordinal) ? -100f : 0f;
                score += FreeCellsInFront(plan, d, h) - 0.5f * CornerDistance(plan, d, h);
                if (score > bestScore) { bestScore = score; best = h; }
            }
        return best ?? DoorHang.Make(d, d.roomB >= 0 ? 1 : -1, -1);
    }

    static bool SwingIsClear(HouseLayout plan, Doorway d, DoorHang h)
    {
        var n = h.swingNormal(d);
        for (float deg = 0f; deg <= DoorHang.OpenDegrees + 0.1f; deg += 4f)
            for (float r = 0.1f; r <= LevelModels.LeafWidth + 0.06f; r += 0.08f)
            {
                var p = h.LeafPoint(d, r, deg);
                if (Vector3.Dot(p - h.hinge, n) < 0.03f) continue; // still inside the opening
                var c = HousePlan.CellOf(p);
                if (!plan.IsOpenFloorCell(c.col, c.row)) return false;
                foreach (var other in plan.Doorways)
                    if (other.index != d.index && InFrontOf(other, c)) return false;
                foreach (var place in plan.ItemPlaces)
                    if (place.cell == c) return false;
            }
        return true;
    }

    /// <summary>The cell is one of the two right in front of a doorway, on either side.</summary>
    static bool InFrontOf(Doorway d, Cell c)
    {
        int nc = (int)d.normal.X, nr = (int)d.normal.Z;
        foreach (var cell in new[] { d.first, d.second })
            if ((c.col == cell.col + nc && c.row == cell.row + nr) || (c.col == cell.col - nc && c.row == cell.row - nr)) return true;
        return false;
    }

    static int FreeCellsInFront(HouseLayout plan, Doorway d, DoorHang h)
    {
        var n = h.swingNormal(d);
        int free = 0;
        for (int i = 0; i < 4; i++)
            for (int j = -2; j <= 2; j++)
            {
                var c = HousePlan.CellOf(d.center + n * (0.5f + i * 0.5f) + d.along * (j * 0.5f));
                if (plan.IsOpenFloorCell(c.col, c.row)) free++;
            }
        return free;
    }

    /// <summary>Free floor cells along the wall from the hinge, away from the opening, before something stands there.</summary>
    static int CornerDistance(HouseLayout plan, Doorway d, DoorHang h)
    {
        var n = h.swingNormal(d);
        int k = 0;
        while (k < 6)
        {
            var c = HousePlan.CellOf(h.hinge - h.toFreeEnd * (0.25f + 0.5f * k) + n * 0.25f);
            if (!plan.IsOpenFloorCell(c.col, c.row)) break;
            k++;
        }
        return k;
    }

    /// <summary>A door object on its hinge line at mid-height (the interaction probe and the robot measure distances from
    /// there), turned to its shut heading, with the leaf's model, a box collider over the leaf that the walk mesh leaves
    /// out, the swing animation, and its creak.</summary>
    static GameObject HangDoor(Transform parent, DoorHang h, string name, LevelModels.DoorStyle style, string tag)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(h.hinge + new Vector3(0, LevelModels.DoorPivotHeight, 0), Rotation.Euler(0, h.closedHeading, 0));
        float t = style == LevelModels.DoorStyle.Exit ? LevelModels.ExitLeafThickness : LevelModels.LeafThickness;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(LevelModels.LeafWidth * 0.5f, 0, -h.facing * t * 0.5f);
        box.size = new Vector3(LevelModels.LeafWidth, LevelModels.LeafHeight, t);
        go.AddComponent<NavMeshModifier>().ignoreFromBuild = true;
        return go;
    }

    static (List<HungDoor> doors, HungDoor locked, GameObject doorLock) BuildDoors(HouseLayout plan, Transform parent)
    {
        var doors = new List<HungDoor>();
        HungDoor? locked = null;
        GameObject? doorLock = null;
        foreach (var d in plan.Doorways)
        {
            if (d.kind is not (DoorKind.Ordinary or DoorKind.Bathroom or DoorKind.GeneratorLocked)) continue;
            var h = HangFor(plan, d);
            string rooms = $"{RoomName(plan, d.roomA)} - {RoomName(plan, d.roomB)}";
            var style = d.kind == DoorKind.Bathroom ? LevelModels.DoorStyle.Bathroom : LevelModels.DoorStyle.Ordinary;
            var go = HangDoor(parent, h, $"Door {d.index} ({rooms})", style, "Door");
            LevelModels.DoorLeaf(style, h.facing).Attach(go.transform, "Leaf", false);
            go.AddComponent<Animator>().runtimeAnimatorController = LevelModels.CreakingDoor(h.closedHeading, h.openAngle);
            var creak = Source(go, Sounds.DoorCreak, 0.8f, 14f);
            CreakCaption(creak);
            go.AddComponent<DoorCreak>().creak = creak;
            if (d.kind == DoorKind.Bathroom) go.AddComponent<DoorBathRoom>();
            else
            {
                var door = go.AddComponent<Door>();
                if (d.kind == DoorKind.GeneratorLocked)
                {
                    doorLock = BuildDoorLock(parent, d, h);
                    var hold = go.AddComponent<LockedDoor>();
                    hold.door = door;
                    hold.DoorLock = doorLock;
                    hold.rattle = Source(go, LevelModels.LockRattle, 0.9f, 12f);
                }
            }
            var hung = new HungDoor(d, h, go);
            doors.Add(hung);
            if (d.kind == DoorKind.GeneratorLocked) locked = hung;
        }
        if (locked is null || doorLock is null) throw new InvalidOperationException("the house plan has no generator-locked door");
        return (doors, locked, doorLock);
    }

    static string RoomName(HouseLayout plan, int room) => room >= 0 ? plan.Rooms[room].name : "outside";

    /// <summary>A chain from the locked door's free edge across to its frame, with a padlock, on the face the player comes
    /// to. The object can also take itself away (<see cref="SwitchLock"/>), which frees the door too.</summary>
    static GameObject BuildDoorLock(Transform parent, Doorway d, DoorHang h)
    {
        var go = new GameObject("DoorLock");
        go.transform.SetParent(parent, false);
        var n = h.swingNormal(d);
        var at = h.hinge + h.toFreeEnd * (LevelModels.LeafWidth + 0.01f) + n * 0.022f + new Vector3(0, 1.25f, 0);
        go.transform.SetPositionAndRotation(at, Rotation.LookRotation(n));
        LevelModels.LockAndChain(0.13f).Attach(go.transform, "Lock", false);
        go.AddComponent<SwitchLock>();
        return go;
    }

    /// <summary>The double doors of the two hiding wardrobes: an object "Wardrobe0"/"Wardrobe1" in the middle of the front
    /// carrying <see cref="DoorW"/>, its animation and creak, and two leaves "LeafL" and "LeafR" hung at the cabinet's front
    /// corners, each with its box collider and a <see cref="DoorWpart"/>. The leaves lie over the front, so a player
    /// standing at the hiding point has them a little more than an arm's length in front.</summary>
    static List<DoorW> BuildWardrobes(HouseLayout plan, Transform parent)
    {
        var list = new List<DoorW>();
        foreach (var w in plan.Wardrobes)
        {
            var go = new GameObject("Wardrobe" + w.number);
            go.transform.SetParent(parent, false);
            float pivot = 0.03f + LevelModels.WardrobeLeafHeight * 0.5f;
            go.transform.SetPositionAndRotation(w.doorCenter + new Vector3(0, pivot, 0), Rotation.Euler(0, w.heading, 0));
            go.AddComponent<Animator>().runtimeAnimatorController = Animations.DoubleDoor("LeafL", "LeafR");
            CreakCaption(Source(go, Sounds.DoorCreak, 0.6f, 12f));
            go.AddComponent<NavMeshModifier>().ignoreFromBuild = true;
            float front = w.doorWidth + 2f * FurnitureModels.WardrobePanel;
            int leafMm = (int)MathF.Round((front * 0.5f - 0.004f) * 1000f);
            float leaf = leafMm / 1000f;
            var door = go.AddComponent<DoorW>();
            door.number = (short)w.number;
            door.box1 = Leaf(go, "LeafL", -1, front, leafMm, leaf);
            door.box2 = Leaf(go, "LeafR", 1, front, leafMm, leaf);
            list.Add(door);
        }
        return list;
    }

    static BoxCollider Leaf(GameObject main, string name, int side, float front, int leafMm, float leaf)
    {
        var go = new GameObject(name) { tag = "Door" };
        go.transform.SetParent(main.transform, false);
        go.transform.localPosition = new Vector3(side * front * 0.5f, 0, 0);
        LevelModels.WardrobeLeaf(-side, leafMm).Attach(go.transform, "Leaf", false);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(-side * leaf * 0.5f, 0, LevelModels.WardrobeLeafThickness * 0.5f);
        box.size = new Vector3(leaf, LevelModels.WardrobeLeafHeight, LevelModels.WardrobeLeafThickness);
        go.AddComponent<DoorWpart>().mainDoor = main;
        return box;
    }

    /// <summary>The exit: a heavy front door opening outwards, tagged "Lock" with <see cref="MaidDoor"/>; its leaf is the child
    /// "Leaf" that the opening swings, whose events play the ending music and show the end picture. Its two sounds are the
    /// door itself and the ending music. Outside it, the night.</summary>
    static MaidDoor BuildExit(HouseLayout plan, Transform parent, Player playerS, GameObject endImage)
    {
        var d = HousePlan.DoorwayOfKind(DoorKind.Exit) ?? throw new InvalidOperationException("the house plan has no exit");
        var h = HangFor(plan, d);
        var go = HangDoor(parent, h, "ExitDoor", LevelModels.DoorStyle.Exit, "Lock");
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(go.transform, false);
        LevelModels.DoorLeaf(LevelModels.DoorStyle.Exit, h.facing).Attach(leaf.transform, "Leaf", false);
        go.AddComponent<Animator>().runtimeAnimatorController = Animations.ExitDoor("Leaf", h.openAngle);
        var exit = go.AddComponent<MaidDoor>();
        exit.playerS = playerS;
        exit.EndGameImage = endImage;
        exit.sound1 = Source(go, Sounds.DoorCreak, 1f, 16f);
        SoundCaption.On(exit.sound1, "[The exit opens]", "[Вихід відчиняється]", "[Выход открывается]");
        exit.sound2 = Source(go, Sounds.EndingMusic, 0.8f, 1000f, flat: true);

        var outside = new GameObject("Outside");
        outside.transform.SetParent(parent, false);
        var n = h.swingNormal(d);
        outside.transform.SetPositionAndRotation(d.center + n * (d.thickness * 0.5f), Rotation.Euler(0, MathF.Atan2(-n.Z, n.X) / Mathf.Deg2Rad, 0));
        LevelModels.Outside().Attach(outside.transform, "Outside", true);
        return exit;
    }

    static void CreakCaption(AudioSource creak)
        => SoundCaption.On(creak, "[A door creaks]", "[Двері скриплять]", "[Дверь скрипит]");
}
