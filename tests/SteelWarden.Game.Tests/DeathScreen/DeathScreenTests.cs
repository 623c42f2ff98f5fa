/*
 * Checks what follows a kill: the paid extra life, leaving for the menu, and the interstitial that
 * can come before it. The tests that kill build a RobotFixture, then a SaveFolder for the balance,
 * call attack() and step past the after-death delay before acting on the panel. Advertisement
 * loads finish only when a test calls CompletePendingLoads, so that call decides which branch
 * runs. SaveFolder is also what HouseDeath uses for its save.
 */
using SteelWarden.Game.Tests.Robot;

namespace SteelWarden.Game.Tests.DeathScreen;

/// <summary>
/// Gives a test its own save by pointing the static SceneSource.path into a uniquely named
/// temporary folder. A later instance takes the path over, so keep one alive at a time.
/// </summary>
public sealed class SaveFolder : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "sw-death-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// With null no save is written and the folder stays empty; 0 instead writes a save holding no
    /// money.
    /// </summary>
    public SaveFolder(int? money)
    {
        Directory.CreateDirectory(dir);
        SceneSource.path = Path.Combine(dir, "Save.json");
        if (money is int m) SaveToJson.Save(new Saves { money = m });
    }
    /// <summary>
    /// Calls getObj afresh on each access, so a payment made between two reads shows. The ! relies
    /// on a save being there.
    /// </summary>
    public int Money => GetFromJson.getObj()!.money;
    /// <summary>
    /// An IOException during clean-up is swallowed, so a leftover temporary folder does not fail
    /// the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }
}

public class DeathScreenTests
{
    /// <summary>The robot kills the player in the open; the after-death sequence runs its 3.5 s.</summary>
    static RobotFixture Killed(bool adsReady)
    {
        var f = new RobotFixture();
        if (adsReady) { AdNetwork.current.CompletePendingLoads(); f.Step(); }
        f.Place(new Vector3(10, 0, 10), new Vector3(10, PlayerRig.PivotHeight, 10.8f));
        f.robot.attack();
        f.Seconds(3.6f);
        return f;
    }

    static AddLive Panel(RobotFixture f) => f.addLive.GetComponent<AddLive>()!;
    static AdOverlay Ads(RobotFixture f) => f.engine.Get<AdOverlay>();

    [Fact]
    public void Paying_40_of_40_leaves_0_restarts_the_robot_and_frees_both_without_an_advertisement()
    {
        var f = new RobotFixture();
        using var save = new SaveFolder(40);
        AdNetwork.current.CompletePendingLoads();
        f.Step();
        f.Place(new Vector3(10, 0, 10), new Vector3(10, PlayerRig.PivotHeight, 10.8f));
        f.robot.attack();
        f.Seconds(3.6f);
        Assert.True(f.addLive.activeSelf);
        Assert.Equal(0f, f.engine.time.timeScale);
        f.Step(30); // time stands still: the panel just waits
        Assert.True(f.addLive.activeSelf);

        Panel(f).Pay();
        Assert.Equal(0, save.Money);
        // The static balance must agree with the save after paying: 40 - 40 = 0 in both.
        Assert.Equal(0, SceneSource.firstMVal);
        Assert.Equal(1f, f.engine.time.timeScale);
        f.Seconds(0.6f);
        Assert.False(f.addLive.activeSelf);
        Assert.False(f.deathScreen.activeSelf);
        Assert.False(Ads(f).isShowing);
        Assert.Null(GameObject.Find("MenuMarker"));
        // Looked up again by tag, because paying puts a new robot in the place of the one f.robot
        // refers to.
        var robot = GameObject.FindWithTag("Enemy")!;
        Assert.True(robot.GetComponent<NavMeshAgent>()!.enabled);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, f.player.GetComponent<Rigidbody>()!.constraints);
        Assert.Equal(RobotFixture.PlayerStart, f.player.transform.position);

        // the second death of the visit goes straight to the interstitial, then the menu
        var second = robot.GetComponent<enemy_R2>()!;
        AdNetwork.current.CompletePendingLoads(); // the new robot's own interstitial
        f.Step();
        second.attack();
        f.Seconds(3.6f);
        Assert.False(f.addLive.activeSelf);
        Assert.True(Ads(f).isShowing);
        Ads(f).PressClose();
        f.Step(2);
        Assert.NotNull(GameObject.Find("MenuMarker"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_stops_every_sound_and_goes_to_the_menu_with_or_without_an_advertisement(bool adReady)
    {
        var f = new RobotFixture();
        using var save = new SaveFolder(100);
        if (adReady) { AdNetwork.current.CompletePendingLoads(); f.Step(); }
        f.Place(new Vector3(10, 0, 10), new Vector3(10, PlayerRig.PivotHeight, 10.8f));
        f.robot.attack();
        f.Seconds(3.6f);
        Assert.True(f.addLive.activeSelf);
        if (adReady) { AdNetwork.current.CompletePendingLoads(); f.Step(); } // the panel's own interstitial, loading since it opened
        // Something has to be playing before Exit, or the silence checked below would prove
        // nothing.
        GameObject.Find("StandartMusik")!.GetComponent<AudioSource>()!.Play();
        Panel(f).Exit();
        Assert.All(Object.FindObjectsOfType<AudioSource>(), a => Assert.False(a.isPlaying));
        Assert.Equal(adReady, Ads(f).isShowing);
        // One step reaches the menu in both cases: even with the advertisement up, this way out
        // does not wait for PressClose, unlike AD() in the next test.
        f.Step();
        Assert.NotNull(GameObject.Find("MenuMarker"));
        Assert.Equal(100, save.Money);
    }

    [Fact]
    public void An_interstitial_wrapper_shows_once_and_goes_to_the_menu_when_closed_or_at_once_when_not_ready()
    {
        var f = new RobotFixture();
        var ad = f.robot.GetComponent<AdSource>()!;
        ad.AD(); // not loaded yet: straight to the menu
        f.Step();
        Assert.NotNull(GameObject.Find("MenuMarker"));

        // A second fixture is needed because the first has already gone to the menu.
        var g = new RobotFixture();
        AdNetwork.current.CompletePendingLoads();
        g.Step();
        var wrapper = g.robot.GetComponent<AdSource>()!;
        wrapper.AD();
        Assert.True(Ads(g).isShowing);
        Assert.True(wrapper.isAdShow);
        g.Step(2);
        Assert.Null(GameObject.Find("MenuMarker")); // waits for the player to close it
        Ads(g).PressClose();
        g.Step(2);
        Assert.NotNull(GameObject.Find("MenuMarker"));
    }
}
