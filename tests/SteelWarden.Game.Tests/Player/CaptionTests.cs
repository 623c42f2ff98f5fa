/*
 * Plays warning sounds in the house and reads the caption lines that the HUD shows for them. Each
 * test finds a SoundCaption by its English text, starts its audio source directly, steps frames
 * and compares the text of CaptionLines. The switch CaptionLines.on is static, so it is turned off
 * before and after each test, and tests that need captions turn it on themselves.
 */
using SteelWarden.Game.Tests.HouseObjects;

namespace SteelWarden.Game.Tests.Player;

/// <summary>Captions of the warning sounds in the real house.</summary>
public sealed class CaptionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the constructor and Dispose bracket every
    /// single one and no test inherits the switch from another.
    /// </summary>
    public CaptionTests() => CaptionLines.on = false;
    public void Dispose() => CaptionLines.on = false;

    static string Lines(HouseVisit v) => v.host.Script<CaptionLines>("HUD").text.text;

    /// <summary>
    /// The English text identifies the caption whatever language is shown, and the name prefix
    /// narrows the match to objects named as doors.
    /// </summary>
    static SoundCaption DoorCreak(HouseVisit v)
        => Object.FindObjectsOfType<SoundCaption>().First(c => c.eng == "[A door creaks]" && c.gameObject.name.StartsWith("Door "));

    [Theory]
    [InlineData(0f, SystemLanguage.English, "[A door creaks]")]                     // ahead: no direction
    [InlineData(180f, SystemLanguage.English, "[A door creaks] (behind)")]
    [InlineData(90f, SystemLanguage.Ukrainian, "[Двері скриплять] (ліворуч)")]    // turned right: the door is on the left
    [InlineData(-90f, SystemLanguage.Russian, "[Дверь скрипит] (справа)")]
    public void A_creak_is_captioned_while_it_plays_with_where_it_comes_from(float turn, SystemLanguage lang, string line)
    {
        var v = new HouseVisit(language: lang);
        CaptionLines.on = true;
        var door = DoorCreak(v);
        var at = door.transform.position;
        // Three units from the door along the diagonal, looking at it, so a turn of 0 means the
        // sound is straight ahead.
        v.StandAt(at + Vector3.Normalize(new Vector3(1, 0, 1)) * 3f, at);
        // A positive yaw turns to the right: after 90 degrees the door lies on the left, after 180
        // behind.
        v.player.transform.rotation = v.player.transform.rotation * Rotation.Euler(0, turn, 0);
        v.Step();
        door.source.Play();
        v.Step();
        Assert.Equal(line, Lines(v));
        Assert.True(GameObject.Find("Captions")!.activeInHierarchy);
        // Runs 0.2 seconds past the clip's length, so the sound has surely ended.
        v.Seconds(door.source.clip!.length + 0.2f);
        Assert.Equal("", Lines(v));                    // gone with the sound
        Assert.Null(GameObject.Find("Captions"));
    }

    [Fact]
    public void Captions_are_off_until_turned_on_and_the_key_turns_them_on_and_off()
    {
        var v = new HouseVisit();
        var door = DoorCreak(v);
        // Looping keeps the creak sounding through both key presses, so only the switch can make
        // the line come and go.
        door.source.loop = true;
        door.source.Play();
        v.Step(2);
        Assert.Equal("", Lines(v));
        // The key is released for a frame as well, so that the second round below counts as a new
        // press.
        v.host.Hold(CaptionLines.ToggleKey, true); v.Step(); v.host.Hold(CaptionLines.ToggleKey, false); v.Step();
        Assert.StartsWith("[A door creaks]", Lines(v));
        v.host.Hold(CaptionLines.ToggleKey, true); v.Step(); v.host.Hold(CaptionLines.ToggleKey, false); v.Step();
        Assert.Equal("", Lines(v));
    }

    [Fact]
    public void Several_sounds_stack_with_the_newest_at_the_bottom_and_a_looping_generator_only_at_its_start()
    {
        var v = new HouseVisit(robot: true);
        CaptionLines.on = true;
        var all = Object.FindObjectsOfType<SoundCaption>();
        var generator = all.First(c => c.eng == "[The generator starts]");
        var scream = all.First(c => c.eng == "[The robot screams]");
        // The scream starts a frame before the generator, which makes it the older line and puts
        // it on top.
        scream.source.Play();
        v.Step();
        generator.source.Play();
        v.Step();
        var lines = Lines(v).Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("[The robot screams]", lines[0]);
        Assert.StartsWith("[The generator starts]", lines[1]);
        v.Seconds(4.5f);
        // The source is still playing, so the caption's absence comes from its age and not from
        // the sound having ended.
        Assert.True(generator.source.isPlaying);
        Assert.DoesNotContain("generator", Lines(v));
    }

    [Fact]
    public void The_robots_footsteps_are_captioned_only_when_it_is_near()
    {
        var v = new HouseVisit(robot: true);
        CaptionLines.on = true;
        var steps = Object.FindObjectsOfType<SoundCaption>().First(c => c.eng == "[Heavy footsteps]");
        steps.source.loop = true;
        steps.source.Play();
        var robot = steps.transform.position;
        v.StandAt(robot + new Vector3(0, 0, 20), robot);
        v.Step(2);
        Assert.Equal("", Lines(v));
        var near = robot + new Vector3(0, 0, 4);
        // Now 4 units away instead of 20. The height is set to the pivot's, because the robot's
        // own height need not suit the player.
        v.player.transform.position = new Vector3(near.X, PlayerRig.PivotHeight, near.Z);
        v.Step(2);
        Assert.StartsWith("[Heavy footsteps]", Lines(v));
    }
}
