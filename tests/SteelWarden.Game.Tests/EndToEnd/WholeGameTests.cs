using SteelWarden.Game.Tests.HouseObjects;

namespace SteelWarden.Game.Tests.EndToEnd;

/// <summary>The whole game through the headless host, starting in the main menu as the app does.</summary>
public sealed class WholeGameTests : FromTheMenu
{
    public WholeGameTests() : base("sw-e2e-") { }

    string Text(string name) => host.Script<Text>(name).text;

    void Press(string name)
    {
        Assert.True(host.engine.Get<EventSystem>().Click(host.Find(name)), $"a pointer on '{name}' doesn't reach it");
        host.Step();
    }

    /// <summary>From the room view: touch the play object, choose the settings, start the house.</summary>
    void StartHouse(int difficulty)
    {
        Press("PlayObject");
        host.Seconds(1.5f);
        host.Script<Slider>("DifficultySlider").value = difficulty;
        host.Script<Slider>("QualitySlider").value = 2;
        host.Script<Slider>("SensitivitySlider").value = host.Script<Slider>("SensitivitySlider").maxValue;
        host.Step();
        Press("StartButton");
        host.Seconds(1.5f);
        Assert.Equal(GameScenes.House, Scene);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(difficulty, SceneSource.difficulty);
    }

    [Fact]
    public void Escaping_from_a_menu_start_pays_the_reward_which_the_menu_then_shows()
    {
        StartHouse(difficulty: 1);
        host.Find("Robot1").SetActive(false); // the robot's part is the second run's
        var visit = new HouseVisit(host);
        HouseRouteTests.Escape(visit, reward: 25);
        Assert.Equal(GameScenes.MainMenu, Scene);
        host.Step(2);

        Press("PlayObject");
        host.Seconds(1.5f);
        Assert.Equal("125", Text("MoneyText"));
        Assert.True(host.Script<Image>("GainButton").enabled);
        Press("GainButton");
        Assert.Equal("25", Text("GainPopup/Amount"));
    }

    [Fact]
    public void A_death_pays_for_an_extra_life_and_the_second_death_passes_the_interstitial_to_the_menu()
    {
        StartHouse(difficulty: 3);
        var player = host.Script<Game.Player>("Player");
        var robot = host.Script<enemy_R2>("Robot1");
        AdNetwork.current.CompletePendingLoads(); // the robot's interstitial is ready
        host.Step();

        // the robot comes for a player standing in the open in front of it
        Kill(robot, player);
        Assert.True(host.Find("AddLive").activeSelf);
        Assert.Equal(0f, host.engine.time.timeScale);
        Press("PayButton");
        Assert.Equal(60, GetFromJson.getObj()!.money);
        host.Seconds(0.6f);
        Assert.Equal(GameScenes.House, Scene);
        Assert.Null(GameObject.Find("AddLive"));

        var second = host.Script<enemy_R2>("Robot1");
        Assert.NotSame(robot, second);
        AdNetwork.current.CompletePendingLoads(); // the new robot's own interstitial
        host.Step();
        Kill(second, player);
        var ads = host.engine.Get<AdOverlay>();
        Assert.True(ads.isShowing, "the second death shows the interstitial");
        // (a repeated attack's own after-death sequence may already have gone on to the menu under the advertisement)
        ads.PressClose();
        host.Step(2);
        Assert.Equal(GameScenes.MainMenu, Scene);
        Assert.Equal(60, GetFromJson.getObj()!.money);
    }

    /// <summary>Puts the robot a step from the player in the open, alert, and runs the kill and its 3.5 s.</summary>
    void Kill(enemy_R2 robot, Game.Player player)
    {
        var at = HousePlan.FallResetPoint;
        player.transform.position = at;
        player.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        var feet = new Vector3(at.X + 2f, 0, at.Z);
        robot.GetComponent<NavMeshAgent>()!.Warp(feet);
        for (int i = 0; i < 240 && !robot.i; i++) { robot.isVisible = robot.isVisible2 = true; host.Step(); }
        Assert.True(robot.i, "the robot reached the player");
        host.Seconds(3.7f);
    }
}
