/*
 * Checks the life of a carried item: the random place it starts at, how it floats before the
 * camera, how it is dropped and how it returns when it falls out of the level. The wrench
 * component serves each kind of item, told apart by CurentItem. MakeItem builds one inside the
 * fixture's callback, and the tests then send "Get" directly, so the item need not be in the
 * probe's reach. The player's Item number and the item's own collider and rigidbody must change
 * together, so the tests check them side by side.
 */
namespace SteelWarden.Game.Tests.Level;

public class ItemTests
{
    /// <summary>
    /// The item starts at Y -5, under the floor, so finding it at one of its places proves the
    /// component moved it. Places and rotations are paired by index: slot 1 takes places[1] and the
    /// 90 degree turn.
    /// </summary>
    static wrench MakeItem(LevelFixture l, wrench.Item kind, Vector3[] places, string name)
    {
        var go = LevelFixture.Box(name, new Vector3(0, -5, 0), new Vector3(0.2f, 0.2f, 0.2f), "Item");
        go.AddComponent<Rigidbody>().isKinematic = true;
        var w = go.AddComponent<wrench>();
        w.CurentItem = kind;
        w.player = GameObject.Find("Player")!;
        w.randTransP = places;
        w.randTransR = new[] { Vector3.Zero, new Vector3(0, 90, 0), new Vector3(0, 180, 0) };
        return w;
    }

    static readonly Vector3[] Places = { new(2, 0.2f, 8), new(8, 0.2f, 8), new(5, 0.2f, 9) };

    [Fact]
    public void Each_item_lies_at_one_of_its_three_places_and_every_place_comes_up()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 12 && seen.Count < 3; seed++)
        {
            wrench w = null!;
            // Seeding right before the item is made ties its choice to the seed and not to random
            // numbers drawn earlier.
            var f = new LevelFixture(l => { Random.InitState(seed); w = MakeItem(l, wrench.Item.box, Places, "Can"); });
            f.Step(3);
            Assert.InRange(w.Randomize, 0, 2);
            Assert.Equal(Places[w.Randomize].X, w.transform.position.X, 2);
            Assert.Equal(Places[w.Randomize].Z, w.transform.position.Z, 2);
            var turned = Quaternion.Dot(w.transform.rotation, Rotation.Euler(w.randTransR[w.Randomize]));
            // A rotation and its negated quaternion are the same turn, so the sign is dropped. The
            // next slot, 90 degrees off, would give about 0.71.
            Assert.True(MathF.Abs(turned) > 0.9999f, $"slot {w.Randomize} lies turned {w.transform.eulerAngles}"); // its own slot's rotation
            seen.Add(w.Randomize);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_picked_item_floats_before_the_camera_without_its_collider_and_a_second_pick_drops_the_first()
    {
        wrench key = null!, bar = null!;
        var f = new LevelFixture(l =>
        {
            // Three equal places make the position certain whichever slot is drawn.
            key = MakeItem(l, wrench.Item.grayKey, new[] { LevelFixture.Ahead(1f), LevelFixture.Ahead(1f), LevelFixture.Ahead(1f) }, "Key");
            bar = MakeItem(l, wrench.Item.crowbar, new[] { new Vector3(8, 0.2f, 8), new Vector3(8, 0.2f, 8), new Vector3(8, 0.2f, 8) }, "Crowbar");
        });
        f.Step(3);
        key.SendMessage("Get");
        f.Step();
        Assert.Equal(3, f.player.Item);
        var cam = f.player.TransformCam;
        // Half a metre ahead, half a metre to the right and 0.2 down from the camera.
        Assert.True(Vector3.Distance(cam.position + cam.forward / 2 + cam.right / 2 + new Vector3(0, -0.2f, 0), key.transform.position) < 1e-3f);
        Assert.False(key.GetComponent<BoxCollider>()!.enabled);
        Assert.True(key.GetComponent<Rigidbody>()!.isKinematic);

        var floated = key.transform.position;
        bar.SendMessage("Get");
        f.Step();
        Assert.Equal(4, f.player.Item);
        Assert.False(key.isinPlayer);
        Assert.True(key.GetComponent<BoxCollider>()!.enabled);
        Assert.False(key.GetComponent<Rigidbody>()!.isKinematic);
        f.Seconds(1.5f);
        Assert.Equal(floated.X, key.transform.position.X, 2); // straight down from where it floated
        // The floor's top is at 0 and the box is 0.2 high, so its centre comes to rest near 0.1.
        Assert.InRange(key.transform.position.Y, 0.05f, 0.2f); // resting on the floor
    }

    [Fact]
    public void The_drop_button_lets_the_carried_item_fall_and_an_item_lost_below_minus_100_comes_back()
    {
        wrench w = null!;
        var f = new LevelFixture(l => w = MakeItem(l, wrench.Item.wrench, Places, "Wrench"));
        f.Step(3);
        w.SendMessage("Get");
        f.Step();
        f.engine.Get<EventSystem>().Click(GameObject.Find("DropButton")!);
        f.Step(2);
        Assert.Equal(0, f.player.Item);
        Assert.True(w.GetComponent<BoxCollider>()!.enabled);

        w.transform.position = new Vector3(3, -101, 3);
        f.Step();
        // The item is held kinematic for the frame in which it returns and let go in the next, so
        // the two steps must be checked apart.
        Assert.Equal(wrench.FallBackPoint, w.transform.position);
        Assert.True(w.GetComponent<Rigidbody>()!.isKinematic);
        f.Step();
        Assert.False(w.GetComponent<Rigidbody>()!.isKinematic);
    }
}
