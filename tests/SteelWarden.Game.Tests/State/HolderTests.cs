/*
 * Checks the static fields of SceneSource, LockSource and HideSource: their values at a new start,
 * what the test reset restores and what RestartValues changes; it also checks which languages
 * Language.Pick has wording for. FreshStart gets the expected values by loading a second copy of
 * the game assembly and reading its fields by reflection, so changes made to the live holders do
 * not show in them. xUnit builds a new instance for each test, so the constructor and Dispose
 * reset the live holders before and after it.
 */
using System.Reflection;
using System.Runtime.Loader;

namespace SteelWarden.Game.Tests.State;

[Collection(GlobalStateCollection.Name)]
public sealed class HolderTests : IDisposable
{
    public HolderTests() => ResetAll();
    public void Dispose() => ResetAll();

    static void ResetAll()
    {
        SceneSource.ResetForTests();
        LockSource.ResetForTests();
        HideSource.ResetForTests();
    }

    /// <summary>
    /// FreshStart and the reset test walk this list; a holder added here also needs its line in
    /// ResetAll.
    /// </summary>
    static readonly Type[] Holders = { typeof(SceneSource), typeof(LockSource), typeof(HideSource) };

    /// <summary>The holders as a new start of the game has them: the game assembly loaded afresh, so its
    /// static fields hold nothing but their initial values.</summary>
    static Dictionary<string, object?> FreshStart()
    {
        // A separate load context gives the assembly its own statics although the same file is
        // already loaded. Unload needs a collectible context and only starts the unloading, which
        // ends once nothing refers to the context any more.
        var alc = new AssemblyLoadContext("fresh start", isCollectible: true);
        try
        {
            var game = alc.LoadFromAssemblyPath(typeof(SceneSource).Assembly.Location);
            var values = new Dictionary<string, object?>();
            foreach (var holder in Holders)
                foreach (var f in game.GetType(holder.FullName!)!.GetFields(BindingFlags.Public | BindingFlags.Static))
                    values[holder.Name + "." + f.Name] = f.GetValue(null);
            return values;
        }
        finally { alc.Unload(); }
    }

    [Fact]
    public void A_new_start_of_the_game_has_hard_difficulty_slow_look_no_modes_no_path_and_every_flag_off()
    {
        var fresh = FreshStart();
        Assert.Equal(3, fresh["SceneSource.difficulty"]);
        Assert.Equal(0.1f, fresh["SceneSource.lookSpeed"]);
        Assert.Equal(false, fresh["SceneSource.isDie"]);
        Assert.Equal(false, fresh["SceneSource.isDarkness"]);
        Assert.Equal(false, fresh["SceneSource.ImposibleMode"]);
        Assert.Null(fresh["SceneSource.path"]);
        Assert.Equal(0, fresh["SceneSource.firstMVal"]);
        Assert.Equal(false, fresh["SceneSource.isAppOn"]);
        Assert.Equal("English", fresh["SceneSource.language"]!.ToString());
        Assert.Equal(false, fresh["LockSource.engineStart"]);
        Assert.Equal(false, fresh["LockSource.WoodPlank1"]);
        Assert.Equal(false, fresh["LockSource.WoodPlank2"]);
        Assert.Equal(new bool[2], fresh["HideSource.isPlayerAtDoor"]);
        Assert.Equal(new bool[2], fresh["HideSource.isDoorOpen"]);
    }

    [Fact]
    public void The_test_reset_brings_every_field_back_to_its_value_at_a_new_start()
    {
        var fresh = FreshStart();
        // The values set here must differ from the initial ones, such as difficulty 1 against 3,
        // or a reset that skips a field would still pass.
        SceneSource.isDie = SceneSource.isDarkness = SceneSource.ImposibleMode = SceneSource.isAppOn = true;
        SceneSource.difficulty = 1;
        SceneSource.lookSpeed = 0.7f;
        SceneSource.path = "/somewhere/Save.json";
        SceneSource.firstMVal = 250;
        SceneSource.language = SystemLanguage.German;
        LockSource.engineStart = LockSource.WoodPlank1 = LockSource.WoodPlank2 = true;
        HideSource.isPlayerAtDoor[1] = HideSource.isDoorOpen[0] = true;

        ResetAll();

        foreach (var holder in Holders)
            foreach (var f in holder.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                var want = fresh[holder.Name + "." + f.Name];
                var got = f.GetValue(null);
                // An enum declared in the reloaded assembly is a different runtime type from the
                // one here, so equal members would compare as unequal; their names are compared
                // instead.
                if (got is Enum) Assert.Equal(want?.ToString(), got.ToString());
                else Assert.Equal(want, got);
            }
    }

    [Fact]
    public void RestartValues_opens_the_three_exit_jobs_and_touches_nothing_else()
    {
        LockSource.engineStart = LockSource.WoodPlank1 = LockSource.WoodPlank2 = true;
        // These fields lie outside LockSource and get non-initial values, so a restart that
        // reached too far would show, for example as difficulty 3.
        SceneSource.difficulty = 1;
        SceneSource.ImposibleMode = true;
        HideSource.isDoorOpen[1] = true;

        LockSource.RestartValues();

        Assert.False(LockSource.engineStart);
        Assert.False(LockSource.WoodPlank1);
        Assert.False(LockSource.WoodPlank2);
        Assert.Equal(1, SceneSource.difficulty);
        Assert.True(SceneSource.ImposibleMode);
        Assert.True(HideSource.isDoorOpen[1]);
    }

    /// <summary>
    /// The last three rows expect null: Pick does not fall back to the English wording.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Door")]
    [InlineData(SystemLanguage.Ukrainian, "Двері")]
    [InlineData(SystemLanguage.Russian, "Дверь")]
    [InlineData(SystemLanguage.German, null)]
    [InlineData(SystemLanguage.Belarusian, null)]
    [InlineData(SystemLanguage.Unknown, null)]
    public void A_text_has_wording_only_in_English_Ukrainian_and_Russian(SystemLanguage language, string? expected)
    {
        SceneSource.language = language;
        Assert.Equal(expected, Language.Pick("Door", "Двері", "Дверь"));
    }
}
