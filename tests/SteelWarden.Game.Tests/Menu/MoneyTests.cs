/*
 * Checks the player's money from the save file to the screen: the first save, buying and toggling
 * the two modes, announcing gains, the balance keys, and saves that are damaged, unreadable or
 * altered. A test usually prepares the file in the fixture's before callback, opens the menu,
 * presses widgets and then compares three places: the record on disk, the SceneSource holders and
 * the shown text. SceneSource.firstMVal is the baseline for gains: the gain button announces the
 * balance minus this value. Purchases and announcements both move it, so their order matters.
 */
namespace SteelWarden.Game.Tests.Menu;

public class MoneyTests
{
    /// <summary>
    /// The object stays findable while hidden; what changes is whether its Image is enabled.
    /// </summary>
    static bool GainShown(MenuFixture f) => f.Script<Image>("GainButton").enabled;

    [Fact]
    public void The_first_start_creates_the_save_with_100_shown_at_once_and_the_gain_button_stays_hidden()
    {
        using var f = new MenuFixture();
        // The save appears when the play object is pressed, not when the menu scene loads.
        Assert.False(File.Exists(f.SavePath));
        f.Press("PlayObject");
        Assert.Equal(f.SavePath, SceneSource.path);
        var r = f.Record;
        Assert.Equal((100, false, false), (r.money, r.darkM, r.impM));
        Assert.Equal("100", f.TextOf("MoneyText"));
        // Gives the menu time to mistake the opening 100 for a gain. The baseline is 100 too, so
        // the difference is 0 and the button stays dark.
        f.Step(30);
        Assert.False(GainShown(f));
        Assert.Equal(100, SceneSource.firstMVal);
        Assert.True(SceneSource.isAppOn);
        // A missing file is a first start, not damage, so nothing is put aside.
        Assert.Empty(Directory.GetFiles(f.dir, "*.damaged-*"));
    }

    // Every saved balance is a multiple of 5, so 245 is the richest a player can be and still be short of 250;
    // a file holding 249 reads as the penalty balance, which buys nothing either.
    [Theory]
    [InlineData("DarknessMode", 250, true)]
    [InlineData("DarknessMode", 245, false)]
    [InlineData("DarknessMode", 249, false)]
    [InlineData("ImpossibleMode", 350, true)]
    [InlineData("ImpossibleMode", 345, false)]
    [InlineData("ImpossibleMode", -1000, false)]
    public void A_mode_is_bought_with_exactly_its_price_and_the_buying_click_switches_it_on(string entry, int saved, bool buys)
    {
        using var f = new MenuFixture(before: m =>
        {
            m.WriteSave(0);
            // Writes the balance in its stored form, less Sek and times 4, so that it reads back
            // as saved. Going straight to the file lets the 249 row hold a balance the game itself
            // would not produce. WriteSave comes first because it also sets the path.
            File.WriteAllText(m.SavePath, $"{{\"money\":{(saved - SaveToJson.Sek) * 4},\"darkM\":false,\"impM\":false}}");
        });
        f.OpenMenu();
        int balance = f.Record.money;
        // 249 leaves a remainder of 4 when divided by 5 and so reads as the penalty; -1000 is a
        // multiple of 5 and reads as itself.
        Assert.Equal(saved % 5 == 0 ? saved : SaveToJson.Penalty, balance);
        var mod = f.Script<DarknessMod>(entry);
        var lockAnim = mod.lock1.GetComponent<Animator>()!;
        f.Press(entry);

        var r = f.Record;
        bool dark = entry == "DarknessMode";
        // The buying rows hold exactly the price, so what is left is 0: 250 - 250 or 350 - 350.
        Assert.Equal(buys ? 0 : balance, r.money);
        Assert.Equal(buys && dark, r.darkM);
        Assert.Equal(buys && !dark, r.impM);
        Assert.Equal(buys && dark, SceneSource.isDarkness);
        Assert.Equal(buys && !dark, SceneSource.ImposibleMode);
        Assert.Equal(buys, lockAnim.GetBool("isOpen"));
        Assert.Equal(buys ? MenuCanvas.ModeOn : MenuCanvas.ModeOff, mod.text.color);
        // The baseline follows the purchase, otherwise the money spent would hide the next gain.
        Assert.Equal(buys ? 0 : balance, SceneSource.firstMVal);
        // Impossible mode locks the difficulty slider while it is on; Darkness leaves it free. So
        // this is false for the 350 row and true for all the others.
        Assert.Equal(!(buys && !dark), f.Slider("DifficultySlider").interactable);
        Assert.Equal((buys ? 0 : balance).ToString(System.Globalization.CultureInfo.InvariantCulture), f.TextOf("MoneyText"));
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Owned: off", "Owned: on")]
    [InlineData(SystemLanguage.Ukrainian, "Куплено: вимк.", "Куплено: увімк.")]
    [InlineData(SystemLanguage.Russian, "Куплено: выкл.", "Куплено: вкл.")]
    public void A_bought_modes_entry_shows_that_it_is_owned_and_on_or_off_instead_of_its_price(SystemLanguage language, string off, string on)
    {
        // Darkness is already owned and 350 is just the price of Impossible, so toggling Darkness
        // first must cost nothing or the later purchase would fail.
        using var f = new MenuFixture(language, before: m => m.WriteSave(350, darkM: true));
        f.OpenMenu();
        var dark = f.Script<DarknessMod>("DarknessMode");
        var impossible = f.Script<DarknessMod>("ImpossibleMode");
        Assert.False(dark.priceTag!.activeInHierarchy);
        Assert.Equal(off, dark.status!.text);
        Assert.True(dark.status.gameObject.activeInHierarchy);
        Assert.True(impossible.priceTag!.activeInHierarchy, "not bought: the price shows");
        Assert.False(impossible.status!.gameObject.activeInHierarchy);

        f.Press("DarknessMode");
        Assert.Equal(on, dark.status.text);
        f.Press("DarknessMode");
        Assert.Equal(off, dark.status.text);

        f.Press("ImpossibleMode"); // buys it, and switches it on
        Assert.Equal(0, f.Record.money);
        Assert.False(impossible.priceTag.activeInHierarchy);
        Assert.Equal(on, impossible.status.text);
    }

    [Theory]
    [InlineData("DarknessMode", false)]
    [InlineData("ImpossibleMode", false)]   // with Darkness never bought, Impossible's own purchase still counts
    [InlineData("ImpossibleMode", true)]
    public void A_bought_lock_fades_open_and_then_goes_away(string entry, bool darknessBought)
    {
        // Darkness's own row must start without it, or the press would toggle the mode instead of
        // buying it. 400 covers either price.
        using var f = new MenuFixture(before: m => m.WriteSave(400, darkM: darknessBought && entry != "DarknessMode"));
        f.OpenMenu();
        var mod = f.Script<DarknessMod>(entry);
        // Kept in a local so that the same object can be asked about after it has been destroyed.
        var lockGo = mod.lock1;
        f.Press(entry);
        f.Seconds(0.8f);
        Assert.True(lockGo, "the lock went before its fade ended");
        f.Seconds(0.3f);
        // The variable still holds its reference; it is the object's conversion to bool that turns
        // false once it is destroyed.
        Assert.False(lockGo, "the faded lock is still there");
        // Opening and removing the lock must not leave a warning or an error behind.
        Assert.DoesNotContain(f.logs, l => l.type != LogType.Log);
    }

    [Theory]
    [InlineData("DarknessMode")]
    [InlineData("ImpossibleMode")]
    public void A_bought_mode_starts_without_its_lock_and_toggles_without_money(string entry)
    {
        using var f = new MenuFixture(before: m => m.WriteSave(0, darkM: true, impM: true));
        f.OpenMenu();
        var mod = f.Script<DarknessMod>(entry);
        Assert.True(mod.lock1 == null);
        Assert.Equal(MenuCanvas.ModeOff, mod.text.color);
        f.Press(entry);
        Assert.Equal(MenuCanvas.ModeOn, mod.text.color);
        bool on = entry == "DarknessMode" ? SceneSource.isDarkness : SceneSource.ImposibleMode;
        Assert.True(on);
        f.Press(entry);
        Assert.Equal(MenuCanvas.ModeOff, mod.text.color);
        // Checks both holders, so switching one mode off can't leave the other on.
        Assert.False(SceneSource.isDarkness || SceneSource.ImposibleMode);
        Assert.True(f.Slider("DifficultySlider").interactable);
        Assert.Equal(0, f.Record.money);
    }

    [Fact]
    public void A_restarted_app_finds_both_modes_bought_and_switched_off()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sw-menu-restart-" + Guid.NewGuid().ToString("N"));
        // 600 pays for both modes exactly, 250 + 350, which is why the balance ends at 0.
        using (var first = new MenuFixture(dataDir: dir, before: m => m.WriteSave(600)))
        {
            first.OpenMenu();
            first.Press("DarknessMode");
            first.Press("ImpossibleMode");
            Assert.True(SceneSource.isDarkness && SceneSource.ImposibleMode);
            Assert.Equal(0, first.Record.money);
            Directory.CreateDirectory(dir + ".keep");
            // Disposing the first fixture deletes its folder, so the save is copied to a folder
            // beside it and moved back before the second run.
            File.Copy(first.SavePath, Path.Combine(dir + ".keep", SaveToJson.FileName));
        }
        Directory.CreateDirectory(dir);
        File.Move(Path.Combine(dir + ".keep", SaveToJson.FileName), Path.Combine(dir, SaveToJson.FileName));
        Directory.Delete(dir + ".keep");

        using var again = new MenuFixture(dataDir: dir); // a new run: the holders start over
        // What was bought lives in the file and comes back; whether a mode is on lives in
        // SceneSource, which the new fixture has reset.
        Assert.False(SceneSource.isDarkness || SceneSource.ImposibleMode);
        again.OpenMenu();
        foreach (var entry in new[] { "DarknessMode", "ImpossibleMode" })
        {
            var mod = again.Script<DarknessMod>(entry);
            Assert.True(mod.lock1 == null);
            Assert.Equal(MenuCanvas.ModeOff, mod.text.color);
        }
        Assert.True(again.Slider("DifficultySlider").interactable);
        var r = again.Record;
        Assert.Equal((0, true, true), (r.money, r.darkM, r.impM));
    }

    [Fact]
    public void Gains_of_25_and_50_without_a_click_between_are_announced_together_as_75()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        AddToSave(25);  // as the rewarded video pays
        f.Step();
        Assert.True(GainShown(f));
        var chime = f.Script<AudioSource>("GainButton");
        Assert.True(chime.isPlaying);
        // Silenced by hand, so if the second gain started the chime again the check below would
        // hear it.
        chime.Stop();
        AddToSave(50);  // as an escape at difficulty 2 pays
        f.Step(5);
        Assert.False(chime.isPlaying); // the button lights once, with one chime
        Assert.Equal("175", f.TextOf("MoneyText"));

        // The press announces 175 - 100 = 75 and moves the baseline to 175, which puts the button
        // out and makes the next gain 200 - 175 = 25.
        f.Press("GainButton");
        Assert.Equal("75", f.TextOf("GainPopup/Amount"));
        Assert.True(f.Script<Animator>("GainPopup").GetBool("isOpen"));
        Assert.Equal(175, SceneSource.firstMVal);
        Assert.False(GainShown(f));
        f.Step(10);
        Assert.False(GainShown(f)); // nothing new since

        AddToSave(25);
        f.Step();
        Assert.True(GainShown(f));  // the next gain lights it again
        f.Press("GainButton");
        Assert.Equal("25", f.TextOf("GainPopup/Amount"));
        f.Press("OkButton");
        Assert.False(f.Script<Animator>("GainPopup").GetBool("isOpen"));
    }

    [Fact]
    public void Spending_moves_the_baseline_so_that_a_later_gain_is_announced_alone()
    {
        using var f = new MenuFixture(before: m => m.WriteSave(300));
        f.OpenMenu();
        // The purchase leaves 50 and moves the baseline there, so the gain reads 75 - 50 = 25.
        // With the baseline still at 300 it would be -225.
        f.Press("DarknessMode"); // 300 - 250
        AddToSave(25);
        f.Step();
        f.Press("GainButton");
        Assert.Equal("25", f.TextOf("GainPopup/Amount"));
    }

    /// <summary>
    /// Changes the file alone and leaves the baseline as it was, which is how the menu comes to see
    /// a gain. A save must already exist, so open the menu first.
    /// </summary>
    static void AddToSave(int amount)
    {
        var r = GetFromJson.getObj()!;
        r.money += amount;
        SaveToJson.Save(r);
    }

    /// <summary>
    /// Num Lock adds 100 and Insert takes 100 away, starting from 100. Both in one frame cancel out
    /// to 100, and Num Lock twice gives 300.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.Numlock }, 200)]
    [InlineData(new[] { KeyCode.Insert }, 0)]
    [InlineData(new[] { KeyCode.Numlock, KeyCode.Insert }, 100)]
    [InlineData(new[] { KeyCode.Numlock, KeyCode.Numlock }, 300)]
    public void Num_Lock_and_Insert_change_the_balance_by_100_while_the_money_is_shown(KeyCode[] keys, int expected)
    {
        using var f = new MenuFixture();
        f.Key(KeyCode.Numlock); // not shown yet: nothing happens
        f.OpenMenu();
        Assert.Equal(100, f.Record.money);
        var input = f.engine.Get<InputState>();
        // keys pressed in one frame, one after the other when the same key comes twice
        var inFrame = new List<KeyCode>();
        foreach (var k in keys)
        {
            // A key that is already down can't be pressed again, so the first press is played out
            // and released before the second.
            if (inFrame.Contains(k)) { Release(); }
            input.SetKey(k, true);
            inFrame.Add(k);
        }
        Release();
        Assert.Equal(expected, f.Record.money);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), f.TextOf("MoneyText"));

        // The first step lets the menu see the keys go down, the second lets it see them up, so
        // that a repeat counts as a new press.
        void Release()
        {
            f.Step();
            foreach (var k in inFrame) input.SetKey(k, false);
            inFrame.Clear();
            f.Step();
        }
    }

    [Theory]
    [InlineData("{\"money\":")]
    [InlineData("")]
    [InlineData("[100]")]
    public void A_damaged_save_is_kept_aside_and_a_new_one_started(string damaged)
    {
        // One of the texts is well-formed JSON but holds a list, so being parseable is not enough:
        // the content must be a record.
        using var f = new MenuFixture(before: m => File.WriteAllText(m.SavePath, damaged));
        f.OpenMenu();
        // The suffix is the time on the fixture's fixed clock, OutOfSeason, which makes the name
        // predictable.
        string aside = f.SavePath + ".damaged-20250314-120000";
        Assert.True(File.Exists(aside));
        Assert.Equal(damaged, File.ReadAllText(aside));
        var r = f.Record;
        Assert.Equal((100, false, false), (r.money, r.darkM, r.impM));
        Assert.Equal("100", f.TextOf("MoneyText"));
        Assert.Contains(f.logs, l => l.type == LogType.Warning && l.text.Contains(aside));
    }

    [Fact]
    public void A_save_that_cannot_be_read_is_left_alone_with_no_new_save_no_balance_and_a_log_line()
    {
        byte[] saved = Array.Empty<byte>();
        // Set before the fixture is built, so the menu's first read already fails. Other files get
        // null and read normally. The field is static, so the finally block clears it even when a
        // check fails, or later tests would meet the fault.
        FileStore.readFault = p => p.EndsWith(SaveToJson.FileName, StringComparison.Ordinal) ? "Input/output error" : null;
        try
        {
            using var f = new MenuFixture(before: m =>
            {
                m.WriteSave(4_743_265);
                // File reads the bytes directly and isn't touched by the fault, so the untouched
                // save can be compared later.
                saved = File.ReadAllBytes(m.SavePath);
            });
            f.OpenMenu();
            f.Step(5);
            Assert.Empty(Directory.GetFiles(f.dir, "*.damaged-*"));
            Assert.Equal(saved, File.ReadAllBytes(f.SavePath));
            Assert.NotEqual("100", f.TextOf("MoneyText"));
            // Assert.Single also limits the number: several frames have passed with the file
            // unreadable, and there is one warning, not one a frame.
            var w = Assert.Single(f.logs, l => l.type == LogType.Warning).text;
            Assert.Contains("cannot be read (Input/output error)", w);

            FileStore.readFault = null;  // the disk is back: the balance is all there
            // One frame is enough, so the display goes on trying after a failed read and needs no
            // reopening of the menu.
            f.Step();
            Assert.Equal("4743265", f.TextOf("MoneyText"));
        }
        finally { FileStore.readFault = null; }
    }

    [Fact]
    public void A_second_damaged_save_in_the_same_second_does_not_take_the_first_ones_place()
    {
        using var f = new MenuFixture(before: m =>
        {
            File.WriteAllText(m.SavePath, "first");
            // Takes the name the damaged file would get at the fixed clock's time, so the new one
            // has to move on to the suffix -2.
            File.WriteAllText(m.SavePath + ".damaged-20250314-120000", "earlier");
        });
        f.OpenMenu();
        Assert.Equal("earlier", File.ReadAllText(f.SavePath + ".damaged-20250314-120000"));
        Assert.Equal("first", File.ReadAllText(f.SavePath + ".damaged-20250314-120000-2"));
    }

    [Fact]
    public void A_tampered_balance_is_a_record_not_a_damaged_file_and_shows_as_the_penalty()
    {
        using var f = new MenuFixture(before: m => File.WriteAllText(m.SavePath, "{\"money\":4,\"darkM\":true,\"impM\":false}"));
        f.OpenMenu();
        Assert.Empty(Directory.GetFiles(f.dir, "*.damaged-*"));
        Assert.Equal("-1000", f.TextOf("MoneyText"));
        // The rest of the record is kept: the altered balance turns into the penalty, but the
        // bought mode stays bought.
        Assert.True(f.Record.darkM);
    }

    [Fact]
    public void Clicking_the_money_display_slides_its_note_out_and_back()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        var anim = f.Script<Animator>("MoneyHotBar");
        f.Press("MoneyHotBar");
        Assert.True(anim.GetBool("action"));
        // Lets the note slide out before the second click, which flips the same flag back.
        f.Seconds(0.5f);
        f.Press("MoneyHotBar");
        Assert.False(anim.GetBool("action"));
    }
}
