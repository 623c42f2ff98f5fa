using SteelWarden.Game.Tests.Menu;

namespace SteelWarden.Game.Tests.EndToEnd;

/// <summary>A press in the very first frame that a control is on the screen reaches a control that is set up:
/// in the first frame of the house, of the information screen, and of the menu canvas.</summary>
public class FirstFramePressTests
{
    static List<(LogType type, string text)> Capture(GameHost host)
    {
        host.engine.log.echo = false;
        return host.engine.log.capture = new();
    }

    static void Fresh()
    {
        GameHost.ResetHolders();
    }

    [Theory]
    [InlineData("ActionButton")]
    [InlineData("SitButton")]
    public void A_press_in_the_houses_first_frame_works_its_button(string button)
    {
        Fresh();
        var host = new GameHost(seed: 3);
        var logs = Capture(host);
        host.engine.scenes.LoadNow(GameScenes.House);
        host.Press(button);
        host.Step();
        Assert.DoesNotContain(logs, l => l.type == LogType.Error);
        var player = host.Script<Game.Player>("Player");
        if (button == "SitButton")
        {
            Assert.False(player.isSit); // crouched
            Assert.Same(HudArt.Crouch, host.Script<Image>("SitButton").sprite);
        }
        else Assert.False(GameObject.Find("actPoint")!.GetComponent<actPoint>()!.isAction); // hidden from its Start on
    }

    [Fact]
    public void Next_pressed_in_the_information_screens_first_frame_shows_the_second_page()
    {
        Fresh();
        var host = new GameHost();
        var logs = Capture(host);
        host.engine.scenes.LoadNow(GameScenes.Information);
        host.Press("NextButton");
        host.Step();
        Assert.DoesNotContain(logs, l => l.type == LogType.Error);
        Assert.Equal(2, Object.FindObjectOfType<Img>()!.order);
        Assert.Equal(InfoPages.English[1], host.Script<Text>("PageText").text);
    }

    [Fact]
    public void The_money_display_pressed_in_the_frame_the_menu_canvas_comes_up_slides_its_info_out()
    {
        using var f = new MenuFixture();
        var money = f.engine.AllObjects.First(o => o.name == "MoneyHotBar");
        var events = f.engine.Get<EventSystem>();
        Assert.True(events.Click(f.host.Find("PlayObject")));
        Assert.True(events.CentreOf(money, out var at));
        f.engine.Get<InputState>().SetPointer(900, at, true);
        f.engine.Get<InputState>().ReleasePointer(900);
        f.Step(); // the play object opens the canvas, then the second finger's tap lands on the money display
        Assert.True(money.activeInHierarchy);
        Assert.DoesNotContain(f.logs, l => l.type == LogType.Error);
        Assert.True(money.GetComponent<Animator>()!.GetBool("action"));
    }
}
