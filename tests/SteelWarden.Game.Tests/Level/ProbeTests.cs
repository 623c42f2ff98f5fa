namespace SteelWarden.Game.Tests.Level;

public class ProbeTests
{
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
        Assert.True(f.act.isAction);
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
            LevelFixture.Box("Screen", LevelFixture.Ahead(0.8f), new Vector3(2f, 2f, 0.05f));
        });
        Assert.False(f.ActionButton.activeSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void With_no_rays_nothing_is_cast_and_the_button_hides_while_something_is_in_reach(int rays)
    {
        ActionCounter c = null!;
        var f = new LevelFixture(l => c = LevelFixture.Box("Lockbox", LevelFixture.Ahead(1.2f), new Vector3(0.3f, 0.3f, 0.3f), "Lock").AddComponent<ActionCounter>());
        f.vision.rays = rays;
        f.ActionButton.SetActive(true);
        f.Step();
        Assert.False(f.ActionButton.activeSelf);
        Assert.False(f.vision.RayToScan());
    }
}
