/*
 * Checks the probe that finds what the player can act on and shows the action button. It casts a
 * fan of rays, the centre first, but only while some object is closer than its reach; otherwise
 * the button is left as it was. A press only sets isAction, and the next hit on a tagged object
 * carries it out and ends it. ActionCounter stands in for the targets: gets counts for "Item",
 * actions for "Lock" and opens for "Door".
 */
namespace SteelWarden.Game.Tests.Level;

public class ProbeTests
{
    /// <summary>
    /// The lock and the door lie about 20 degrees to either side, inside the 24 degree fan, so they
    /// could be hit too. The centre ray comes first and uses up the request, and a second press
    /// goes the same way.
    /// </summary>
    [Fact]
    public void One_press_acts_on_exactly_the_first_object_hit_in_ray_order()
    {
        ActionCounter centre = null!, right = null!, door = null!;
        var f = new LevelFixture(l =>
        {
            centre = LevelFixture.Box("Crate", LevelFixture.Ahead(1.2f), new Vector3(0.3f, 0.3f, 0.3f), "Item").AddComponent<ActionCounter>();
            right = LevelFixture.Box("Lockbox", LevelFixture.Ahead(1.2f, 0.45f), new Vector3(0.3f, 0.3f, 0.3f), "Lock").AddComponent<ActionCounter>();
            door = LevelFixture.Box("Door", LevelFixture.Ahead(1.5f, -0.5f), new Vector3(0.3f, 0.3f, 0.3f), "Door").AddComponent<ActionCounter>();
        });
        Assert.True(f.ActionButton.activeSelf);
        f.PressAction();
        Assert.Equal((1, 0, 0), (centre.gets, right.actions, door.opens));
        Assert.False(f.act.isAction);
        f.PressAction();
        Assert.Equal((2, 0, 0), (centre.gets, right.actions, door.opens));
    }

    [Fact]
    public void A_door_hit_by_several_rays_opens_once_per_press_because_it_clears_the_request()
    {
        ActionCounter door = null!;
        // At 1.2 wide the door catches several rays of one scan. The counter's Open sends
        // DisAction, as a door must: without it the request would still stand for the next ray.
        var f = new LevelFixture(l => door = LevelFixture.Box("Door", LevelFixture.Ahead(1.2f), new Vector3(1.2f, 2f, 0.1f), "Door").AddComponent<ActionCounter>());
        f.PressAction();
        f.Step(5);
        Assert.Equal(1, door.opens);
    }

    [Fact]
    public void A_pending_request_is_carried_out_by_the_first_later_hit()
    {
        GameObject lockObj = null!;
        var f = new LevelFixture(l =>
        {
            lockObj = LevelFixture.Box("Lockbox", LevelFixture.Ahead(1.2f), new Vector3(0.3f, 0.3f, 0.3f), "Lock");
            lockObj.AddComponent<ActionCounter>();
        });
        // walked away: nothing in reach, the button keeps showing, and a press stays pending
        lockObj.transform.position = LevelFixture.Ahead(1.2f, 4f);
        f.Step(2);
        Assert.True(f.ActionButton.activeSelf);
        f.PressAction();
        f.Step(10);
        // Eleven frames without a hit have not used up the request; it has no time limit.
        Assert.True(f.act.isAction);
        // Brought back without a new press, so the one action counted below comes from the old
        // request.
        lockObj.transform.position = LevelFixture.Ahead(1.2f);
        f.Step(2);
        Assert.Equal(1, lockObj.GetComponent<ActionCounter>()!.actions);
        Assert.False(f.act.isAction);
    }

    [Fact]
    public void An_object_behind_a_nearer_untagged_collider_is_not_seen()
    {
        var f = new LevelFixture(l =>
        {
            LevelFixture.Box("Lockbox", LevelFixture.Ahead(1.5f), new Vector3(0.3f, 0.3f, 0.3f), "Lock").AddComponent<ActionCounter>();
            // An untagged collider stops the ray instead of being skipped, so the lock 0.7 behind
            // it is never reached.
            LevelFixture.Box("Screen", LevelFixture.Ahead(0.8f), new Vector3(2f, 2f, 0.05f));
        });
        Assert.False(f.ActionButton.activeSelf);
    }

    [Theory]
    [InlineData("Untagged", "Lock", true)]   // a trigger volume between the eye and a lock hides nothing
    [InlineData("Lock", "Untagged", false)]  // and is never a hit itself
    public void The_rays_pass_through_trigger_volumes(string triggerTag, string behindTag, bool shown)
    {
        var f = new LevelFixture(l =>
        {
            LevelFixture.Box("Behind", LevelFixture.Ahead(1.5f), new Vector3(0.3f, 0.3f, 0.3f), behindTag).AddComponent<ActionCounter>();
            var zone = LevelFixture.Box("Zone", LevelFixture.Ahead(0.8f), new Vector3(2f, 2f, 0.4f), triggerTag);
            // Set while the scene is built, so the zone is already a trigger when the first rays
            // are cast.
            zone.GetComponent<BoxCollider>()!.isTrigger = true;
            zone.AddComponent<ActionCounter>();
        });
        Assert.Equal(shown, f.ActionButton.activeSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void With_no_rays_nothing_is_cast_and_the_button_hides_while_something_is_in_reach(int rays)
    {
        ActionCounter c = null!;
        var f = new LevelFixture(l => c = LevelFixture.Box("Lockbox", LevelFixture.Ahead(1.2f), new Vector3(0.3f, 0.3f, 0.3f), "Lock").AddComponent<ActionCounter>());
        f.vision.rays = rays;
        // Shown by hand, so that the step has something to hide. The lockbox is needed too,
        // because with nothing in reach the button would not be touched.
        f.ActionButton.SetActive(true);
        f.Step();
        Assert.False(f.ActionButton.activeSelf);
        Assert.False(f.vision.RayToScan());
    }

    [Theory]
    [InlineData("Item", "Lock")]
    [InlineData("Lock", "Item")]
    public void Of_a_right_and_a_left_ray_of_the_same_step_the_right_one_acts(string rightTag, string leftTag)
    {
        // the rig's probe: 4 steps of 6 degrees; both objects sit 12 degrees off the centre, nothing on it
        ActionCounter right = null!, left = null!;
        // About 0.28 to the side. The boxes are 0.12 wide, so the rays at 6 and 18 degrees (0.14
        // and 0.42 at this distance) miss them and only those at 12 hit.
        float side = 1.3f * MathF.Tan(12f * Mathf.Deg2Rad);
        var f = new LevelFixture(l =>
        {
            right = LevelFixture.Box("Right", LevelFixture.Ahead(1.3f, side), new Vector3(0.12f, 0.3f, 0.12f), rightTag).AddComponent<ActionCounter>();
            left = LevelFixture.Box("Left", LevelFixture.Ahead(1.3f, -side), new Vector3(0.12f, 0.3f, 0.12f), leftTag).AddComponent<ActionCounter>();
        });
        // Guards the geometry above: 24 degrees over 4 steps gives the 6 degrees it relies on.
        Assert.Equal((4, 24f), (f.vision.rays, f.vision.angle));
        f.PressAction();
        f.PressAction();
        // Which counter rises depends on the tag, so the two are added up. The rows swap the tags
        // to show that the side decides and not the kind of object.
        Assert.Equal(2, right.gets + right.actions);
        Assert.Equal(0, left.gets + left.actions);
    }

    // A tall box whose middle stands 1.2 above the eye and 1.6 in front: its face is 1.1 m away, well within a ray's
    // reach, so only the straight-line distance between the positions (2, though 1.6 over the floor) decides.
    [Theory]
    [InlineData(0.001f, true)]
    [InlineData(0f, false)]     // exactly at the reach: no scan
    public void An_object_causes_a_scan_only_closer_than_the_reach_in_a_straight_line(float spare, bool shown)
    {
        GameObject cabinet = null!;
        var f = new LevelFixture(l =>
        {
            cabinet = LevelFixture.Box("Cabinet", LevelFixture.Ahead(1.6f) + new Vector3(0, 1.2f, 0), new Vector3(1f, 3f, 1f), "Lock");
            cabinet.AddComponent<ActionCounter>();
        });
        // The fixture's frames ran with the rig's own reach and may have shown the button. A
        // skipped scan leaves it alone, so it has to start hidden.
        f.ActionButton.SetActive(false);
        // Measured from the probe itself, so a spare of 0 makes reach and distance exactly equal.
        // The 1.6 ahead and 1.2 up give the root of 2.56 + 1.44, which is 2.
        f.vision.distance = Vector3.Distance(f.vision.transform.position, cabinet.transform.position) + spare;
        Assert.InRange(f.vision.distance, 1.99f, 2.01f);
        f.Step();
        Assert.Equal(shown, f.ActionButton.activeSelf);
    }
}
