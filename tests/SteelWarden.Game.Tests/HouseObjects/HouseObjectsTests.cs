/*
 * Plays the house through HouseVisit and checks how its doors, wardrobes, tools, music and end
 * picture behave. A test starts a visit, finds scene objects and matches them to entries of the
 * plan by position or number, drives them with messages, input or the action button, and lets
 * frames pass before it looks again. Objects are found by static searches that see the latest
 * visit, so the visit must be made before the search. Results are read from physics, from the
 * renderer's zones and from the scripts' own fields.
 */
namespace SteelWarden.Game.Tests.HouseObjects;

public class HouseObjectsTests
{
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Matches on the floor plane, since a door's origin is above the floor while the doorway's
    /// centre is on it. The origin is at the hinge edge, which does not move in a swing, so this
    /// finds the door both shut and open.
    /// </summary>
    static GameObject DoorOf(Doorway d)
    {
        var found = Object.FindObjectsOfType<DoorCreak>().Select(c => c.gameObject).Where(g => Flat(g.transform.position, d.center) < 0.6f).ToList();
        Assert.True(found.Count == 1, $"doorway {d.index} has {found.Count} doors");
        return found[0];
    }

    /// <summary>The renderer's portal of a doorway: the house adds them in doorway order.</summary>
    static int Portal(Doorway d)
    {
        int i = HousePlan.Doorways.ToList().IndexOf(d);
        var p = RenderSettings.zones.Portals[i];
        // The list position is right only while the house adds portals in doorway order, so both
        // rooms are compared before the number is handed out.
        Assert.True(p.zoneA == d.roomA && p.zoneB == d.roomB, $"portal {i} is not doorway {d.index}");
        return i;
    }

    [Fact]
    public void Every_door_shuts_its_doorway_and_opens_into_free_floor_of_its_rooms_without_closing_another_doorway()
    {
        var v = new HouseVisit();
        var hinged = HousePlan.Doorways.Where(d => d.kind is DoorKind.Ordinary or DoorKind.Bathroom or DoorKind.GeneratorLocked).ToList();
        Assert.NotEmpty(hinged);
        foreach (var d in hinged)
        {
            var door = DoorOf(d);
            Assert.Equal("Door", door.tag);
            // The last arm stands for the generator's door, the only kind left after the filter
            // above. It carries two scripts: LockedDoor, still locked, and a Door that is
            // disabled, so that it cannot be opened yet.
            Assert.True(d.kind switch
            {
                DoorKind.Bathroom => door.GetComponent<DoorBathRoom>() is { enabled: true },
                DoorKind.Ordinary => door.GetComponent<Door>() is { enabled: true },
                _ => door.GetComponent<LockedDoor>() is { isLocked: true } && door.GetComponent<Door>() is { enabled: false },
            }, $"doorway {d.index} ({d.kind}) has the wrong door script");
            Assert.True(HouseVisit.DoorwayBlocked(d, out var hit) && hit.collider.gameObject == door, $"door {d.index} leaves its doorway open");
            // and the renderer draws nothing behind it
            Assert.True(RenderSettings.zones.IsShut(Portal(d)), $"door {d.index} does not hide the room behind it");
        }
        var exitway = HousePlan.Doorways.Single(d => d.kind == DoorKind.Exit);
        Assert.True(RenderSettings.zones.IsShut(Portal(exitway)), "the shut exit does not hide the yard");

        // Must happen, with a frame to take effect, before Open is sent below: the locked door is
        // among the hinged ones and has to swing like the rest.
        GameObject.Find("DoorLock")!.transform.position += new Vector3(0, 0, 2f); // as the running generator does
        v.Step();
        foreach (var d in hinged)
        {
            var door = DoorOf(d);
            door.SendMessage("Open");
            v.Step();
            Assert.True(door.GetComponent<AudioSource>()!.isPlaying, $"door {d.index} swings without its creak");
        }
        // Longer than a swing, so that the door opened last has also come to rest before portals
        // and rays are checked.
        v.Seconds(1.1f);
        foreach (var d in hinged) Assert.False(RenderSettings.zones.IsShut(Portal(d)), $"open door {d.index} still hides its room");
        foreach (var d in HousePlan.Doorways.Where(d => d.roomA >= 0 && d.roomB >= 0))
        {
            bool blocked = HouseVisit.DoorwayBlocked(d, out var hit);
            Assert.True(!blocked || hit.collider.GetComponent<WoodPlanks>() is not null,
                $"doorway {d.index} is closed by {(blocked ? hit.collider.gameObject.name : "")} with every door open");
        }
        foreach (var d in hinged)
        {
            // the open leaf stands out into one of the doorway's rooms, over free floor, square to the wall
            var door = DoorOf(d).transform;
            // The free edge of the leaf at floor level: one leaf width from the hinge and down by
            // the pivot's height, turned with the door.
            var tip = door.TransformPoint(new Vector3(LevelModels.LeafWidth, -LevelModels.DoorPivotHeight, 0));
            var room = HousePlan.RoomAt(tip);
            Assert.True(room is not null && d.Joins(room.index), $"door {d.index} opens out of its rooms");
            Assert.True(HousePlan.IsOpenFloor(tip), $"door {d.index} opens onto something standing at {tip}");
            // A shut leaf runs along the wall and gives 0 here, one opened by 90 degrees gives 1
            // or -1 depending on its side. The limit of 0.99 allows about 8 degrees of error.
            Assert.True(MathF.Abs(Vector3.Dot(door.right, d.normal)) > 0.99f, $"door {d.index} is not open square to its wall");
        }
    }

    [Fact]
    public void The_wardrobes_hide_a_player_behind_shut_leaves_out_of_the_robots_reach_and_write_their_slot()
    {
        var v = new HouseVisit();
        var doors = Object.FindObjectsOfType<DoorW>();
        Assert.Equal(new[] { 0, 1 }, doors.Select(d => (int)d.number).Order());
        foreach (var spot in HousePlan.Wardrobes)
        {
            var dw = doors.Single(d => d.number == spot.number);
            Assert.Equal("Wardrobe" + spot.number, dw.name);
            // the shut leaves stand at least 0.6 in front of the hiding point, and the robot against them stays out of its reach
            float back = float.MaxValue, front = float.MinValue;
            // Projects the four floor-plan corners of both leaves on the wardrobe's front
            // direction, measured from the hiding point. The smallest value is the room left for
            // the player, the largest is where the robot is stopped.
            foreach (var box in new[] { dw.box1, dw.box2! })
            {
                Assert.Equal("Door", box.gameObject.tag);
                Assert.Same(dw.gameObject, box.GetComponent<DoorWpart>()!.mainDoor);
                foreach (var sx in new[] { -0.5f, 0.5f })
                    foreach (var sz in new[] { -0.5f, 0.5f })
                    {
                        var corner = box.transform.TransformPoint(box.center + new Vector3(sx * box.size.X, 0, sz * box.size.Z));
                        float along = Vector3.Dot(corner - spot.hidePoint, spot.front);
                        back = MathF.Min(back, along);
                        front = MathF.Max(front, along);
                    }
            }
            Assert.True(back >= 0.6f, $"wardrobe {spot.number}: the leaves stand {back:0.00} in front of the hiding point");
            // The robot's centre when its body touches the leaves. It is at floor level and the
            // hiding point at pivot height, so the distance below includes the difference in
            // height.
            var robot = new Vector3(spot.hidePoint.X, 0, spot.hidePoint.Z) + spot.front * (front + RobotRig.Radius);
            Assert.True(Vector3.Distance(robot, spot.hidePoint) > 1.5f);

            // with the doors open the player walks in and stands at the hiding point
            dw.isOpen = true;
            v.Seconds(1.1f);
            v.StandAt(spot.hidePoint + spot.front * 1.3f, spot.hidePoint - spot.front * 2f + new Vector3(0, 0.5f, 0));
            v.host.SetAxis("Vertical", 1f);
            v.Seconds(1f);
            // Input has to end before the leaves shut, or the player would go on walking during
            // the next checks.
            v.host.ClearAxes();
            v.Step(10);
            Assert.True(Flat(v.player.transform.position, spot.hidePoint) < 0.15f, $"wardrobe {spot.number}: the player stops at {v.player.transform.position}");

            // and shut in, fits there without touching anything solid
            dw.isOpen = false;
            v.Seconds(1.1f);
            v.StandAt(spot.hidePoint, spot.hidePoint + spot.front);
            v.Step(30);
            Assert.True(Flat(v.player.transform.position, spot.hidePoint) < 0.02f);
            var hits = new Collider[16];
            var p = v.player.transform.position;
            // The sphere centres are 0.3 and 1.5 m above the feet with a radius of 0.3, so the
            // capsule spans 0 to 1.8 m. The pivot height is taken off because p is the pivot, not
            // the feet. Only the first n entries of hits are filled.
            int n = Physics.OverlapCapsuleNonAlloc(p + new Vector3(0, 0.3f - PlayerRig.PivotHeight, 0), p + new Vector3(0, 1.5f - PlayerRig.PivotHeight, 0), 0.3f, hits);
            var solid = hits.Take(n).Where(c => !c.isTrigger && !c.transform.IsChildOf(v.player.transform)).Select(c => c.gameObject.name).ToList();
            Assert.True(solid.Count == 0, $"wardrobe {spot.number}: the hiding player overlaps {string.Join(", ", solid)}");

            // the player opens and shuts it with the action button; the door's slot follows
            v.Use(dw.box1.gameObject);
            Assert.True(HideSource.isDoorOpen[spot.number]);
            // Lets the swing finish before the other leaf is used, which must shut what the first
            // one opened.
            v.Seconds(1f);
            v.Use(dw.box2!.gameObject);
            Assert.False(HideSource.isDoorOpen[spot.number]);
        }
    }

    [Fact]
    public void Each_tool_comes_to_rest_on_one_of_its_three_places_and_visits_differ()
    {
        var slots = new Dictionary<wrench.Item, HashSet<int>>();
        foreach (int seed in new[] { 1, 2, 3 })
        {
            var v = new HouseVisit(seed);
            v.Seconds(1.5f);
            var tools = Object.FindObjectsOfType<wrench>();
            Assert.Equal(4, tools.Length);
            foreach (var t in tools)
            {
                Assert.Equal("Item", t.gameObject.tag);
                var kind = (wrench.Item)(int)t.CurentItem;
                var place = HousePlan.ItemPlacesFor(kind)[t.Randomize];
                var at = t.transform.position;
                Assert.True(Flat(at, place.position) < 0.08f, $"{kind} lies {Flat(at, place.position):0.00} from its place {t.Randomize}");
                // A place is ItemLift above its surface; taking that off gives the surface, and
                // the tool's own rest height then gives where its origin should settle.
                float rest = place.position.Y - HousePlan.ItemLift + LevelModels.ToolRestHeight(kind);
                Assert.True(MathF.Abs(at.Y - rest) < 0.03f, $"{kind} at place {t.Randomize} rests at {at.Y:0.000}, not on its surface ({rest:0.000})");
                Assert.True(Physics.Raycast(at + new Vector3(0, 0.3f, 0), -Vector3.UnitY, out var hit, 0.6f) && hit.collider.gameObject == t.gameObject);
                (slots.TryGetValue(t.CurentItem, out var s) ? s : slots[t.CurentItem] = new()).Add(t.Randomize);
            }
        }
        // Three seeds can give three different slots at most, so at least one tool must have
        // changed its place on each visit.
        Assert.Contains(slots.Values, s => s.Count == 3);

        // wherever a tool lies, the player can get in front of it and the action button shows
        var visit = new HouseVisit(1);
        visit.Seconds(1f);
        foreach (var t in Object.FindObjectsOfType<wrench>())
            for (int i = 0; i < t.randTransP.Length; i++)
            {
                // Moving the tools by hand covers each place in one visit, which the seeds above
                // do not guarantee.
                t.transform.SetPositionAndRotation(t.randTransP[i], Rotation.Euler(t.randTransR[i]));
                visit.Seconds(0.5f);
                Assert.True(visit.Face(t.gameObject), $"{t.CurentItem} at place {i} cannot be faced");
                visit.Step(2);
                Assert.True(visit.actionButton.activeSelf, $"{t.CurentItem} at place {i} shows no action button");
            }
    }

    [Theory]
    [InlineData(SystemLanguage.English, "You escaped")]
    [InlineData(SystemLanguage.Ukrainian, "Ви втекли")]
    [InlineData(SystemLanguage.Russian, "Вы сбежали")]
    [InlineData(SystemLanguage.German, "You escaped")]
    public void The_music_keeps_playing_and_the_end_picture_waits_hidden_with_words_in_the_players_language(SystemLanguage language, string words)
    {
        var v = new HouseVisit(language: language);
        var track = v.host.Script<AudioSource>("StandartMusik");
        Assert.True(track.isPlaying && track.spatialBlend == 0f && track.clip == Sounds.BackgroundMusic);
        // Stopped by hand, the track must be playing again one frame later, so something has to
        // restart it.
        track.Stop();
        v.Step();
        Assert.True(track.isPlaying);
        Assert.True(v.host.Script<AudioSource>("music") is { isPlaying: true, loop: true });

        var end = Object.FindObjectsOfType<MaidDoor>().Single().EndGameImage;
        Assert.False(end.activeSelf);
        Assert.Equal(words, end.transform.Find("Title")!.GetComponent<Text>()!.text);
        Assert.True(end.GetComponentInParent<Canvas>()!.sortingOrder > v.actionButton.GetComponentInParent<Canvas>()!.sortingOrder);
    }
}

public class DoorSwingTests
{
    /// <summary>
    /// The angle in degrees between two rotations. A quarter turn has a dot product of 0.707, whose
    /// arc cosine is 45 degrees, doubled to 90. The absolute value is needed because q and -q are
    /// the same rotation, and the clamp because rounding above 1 would make Acos return NaN.
    /// </summary>
    static float Turned(Transform t, Quaternion from)
        => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(t.localRotation, from)), 0f, 1f)) / Mathf.Deg2Rad;

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(false, 0.2f)]
    [InlineData(true, 0.4f)]   // a wardrobe's leaves, 0.8 s a swing
    public void A_door_toggled_mid_swing_turns_back_from_where_it_is(bool wardrobe, float after)
    {
        var v = new HouseVisit();
        GameObject door = wardrobe
            ? Object.FindObjectsOfType<DoorW>().First(d => d.number >= 0).gameObject
            : Object.FindObjectsOfType<Door>().First(d => d.enabled).gameObject;
        // A wardrobe takes the message on its main object but turns its leaves, so the leaf is
        // what gets measured; an ordinary door turns itself.
        var leaf = wardrobe ? door.transform.Find("LeafL")! : door.transform;
        var shut = leaf.localRotation;
        door.SendMessage("Open");
        v.Seconds(after);
        float swung = Turned(leaf, shut);
        Assert.InRange(swung, 15f, 80f);

        door.SendMessage("Open");
        v.Step();
        float now = Turned(leaf, shut);
        // One frame may take back less than 4 degrees: from 45 the leaf must be between 41 and 45.
        // A jump to fully open or fully shut falls outside.
        Assert.True(now < swung && now > swung - 4f, $"swung {swung} degrees, then {now} one frame after turning back");
        // Closing should take as long as the leaf had been opening. This stops just short of that
        // time, so a small angle must remain, and the 0.1 s below carries it past the end.
        v.Seconds(after - 0.05f);
        Assert.InRange(Turned(leaf, shut), 0.5f, 10f); // still closing: it came back as far as it had gone
        v.Seconds(0.1f);
        Assert.Equal(0f, Turned(leaf, shut), 1);
    }
}
