/*
 * Checks the menu's settings sliders against the static values they write in SceneSource and
 * against the texts and colours the menu shows. The slider tests share one path: build a fixture
 * for a language, open the menu, set a slider by name, run a frame and read the results. Settings
 * live in statics that outlast a scene, so one test reloads the menu to see which value is kept
 * and which is written anew. The last test looks at no setting: it walks the texts of a loaded
 * scene and demands wordings for those that no script fills.
 */
namespace SteelWarden.Game.Tests.Menu;

public class SettingsTests
{
    /// <summary>
    /// Compared character for character, so the space before the line break and the one at the end
    /// count. HardEn has the first but not the second.
    /// </summary>
    const string EasyEn = "- the robot moves more slowly \n- the robot has a small angle of view ";
    const string HardEn = "- the robot moves faster \n- the robot has a large angle of view";

    [Theory]
    [InlineData(SystemLanguage.English, 1f, 1, "Easy", EasyEn)]
    [InlineData(SystemLanguage.English, 2f, 2, "Normal", "- normal robot performance")]
    [InlineData(SystemLanguage.English, 3f, 3, "Hard", HardEn)]
    [InlineData(SystemLanguage.Ukrainian, 1f, 1, "Легкий", "- робот рухається повільніше \n- робот має невеликий кут зору ")]
    [InlineData(SystemLanguage.Ukrainian, 2f, 2, "Нормальний", "- Нормальні характеристики робота")]
    [InlineData(SystemLanguage.Ukrainian, 3f, 3, "Складно", "- робот рухається швидше \n- робот має великий кут зору ")]
    [InlineData(SystemLanguage.Russian, 1f, 1, "Легкий", "- робот движется медленнее \n- робот имеет небольшой угол обзора ")]
    [InlineData(SystemLanguage.Russian, 2f, 2, "Нормальный", "- Нормальные характеристики робота")]
    [InlineData(SystemLanguage.Russian, 3f, 3, "Сложно", "- робот движется быстрее \n- робот имеет большой угол обзора ")]
    [InlineData(SystemLanguage.English, 0f, 3, "Hard", HardEn)]   // values other than 1 and 2 are hard
    [InlineData(SystemLanguage.English, 2.5f, 3, "Hard", HardEn)]
    public void The_difficulty_slider_sets_the_difficulty_and_its_texts_in_the_same_frame(SystemLanguage language, float value, int difficulty, string name, string lines)
    {
        using var f = new MenuFixture(language);
        f.OpenMenu();
        var slider = f.Slider("DifficultySlider");
        slider.minValue = 0f;      // a slider that can hold the odd values too
        // With whole numbers on, 2.5 could not stay 2.5, and the last row would no longer test a
        // value between two levels.
        slider.wholeNumbers = false;
        slider.value = value;
        // A single frame is all the menu gets to bring the difficulty, its name and its note into
        // line with the slider.
        f.Step();
        Assert.Equal(difficulty, SceneSource.difficulty);
        Assert.Equal(name, f.TextOf("DifficultyName"));
        Assert.Equal(lines, f.TextOf("DifficultyNote"));
    }

    [Theory]
    [InlineData(SystemLanguage.English, 1f, "Low")]
    [InlineData(SystemLanguage.English, 2f, "Medium")]
    [InlineData(SystemLanguage.English, 3f, "High")]
    [InlineData(SystemLanguage.English, 0f, "High")]
    [InlineData(SystemLanguage.Ukrainian, 1f, "Низька")]
    [InlineData(SystemLanguage.Ukrainian, 2f, "Середня")]
    [InlineData(SystemLanguage.Ukrainian, 3f, "Висока")]
    [InlineData(SystemLanguage.Russian, 1f, "Низкое")]
    [InlineData(SystemLanguage.Russian, 2f, "Среднее")]
    [InlineData(SystemLanguage.Russian, 0f, "Высокое")]
    public void The_quality_label_names_the_level_in_its_colour(SystemLanguage language, float value, string word)
    {
        using var f = new MenuFixture(language);
        f.OpenMenu();
        var slider = f.Slider("QualitySlider");
        // The slider clamps to its range, so the rows with 0 need the minimum lowered to reach the
        // label as 0.
        slider.minValue = 0f;
        slider.value = value;
        f.Step();
        var label = f.Text("QualityLabel");
        Assert.Equal(word, label.text);
        // Mirrors the expected mapping: 1 is low, 2 is medium and anything else is high, so a
        // value of 0 expects the word and the colour of high.
        var colour = value == 1f ? MenuCanvas.QualityLow : value == 2f ? MenuCanvas.QualityMedium : MenuCanvas.QualityHigh;
        Assert.Equal(colour, label.color);
    }

    [Fact]
    public void In_another_language_the_texts_keep_the_scenes_wording_while_the_settings_still_work()
    {
        using var f = new MenuFixture(SystemLanguage.German);
        f.OpenMenu();
        // Read before any slider moves, so the later comparisons are with the wording the opened
        // menu started with.
        string name = f.TextOf("DifficultyName"), note = f.TextOf("DifficultyNote"), quality = f.TextOf("QualityLabel");
        f.Slider("DifficultySlider").value = 1f;
        f.Slider("QualitySlider").value = 1f;
        f.Step();
        Assert.Equal(1, SceneSource.difficulty);
        Assert.Equal(name, f.TextOf("DifficultyName"));
        Assert.Equal(note, f.TextOf("DifficultyNote"));
        Assert.Equal(quality, f.TextOf("QualityLabel"));
        // The colour depends on the level alone, so it changes even where the language has no word
        // to put in the label.
        Assert.Equal(MenuCanvas.QualityLow, f.Text("QualityLabel").color);
        Assert.Equal("Settings", f.TextOf("SettingsTitle")); // the scene's own text
        Assert.Equal("Start", f.TextOf("StartButton/Label"));
    }

    [Fact]
    public void The_look_speed_follows_the_slider_and_a_new_scene_starts_its_slider_there_while_the_difficulty_starts_over()
    {
        using var f = new MenuFixture();
        Assert.Equal(3, SceneSource.difficulty); // nothing has written it yet
        f.OpenMenu();
        Assert.Equal(0.1f, f.Slider("SensitivitySlider").value, 5);
        // Opening the menu is what replaces the 3 seen above with the scene's own difficulty.
        Assert.Equal(MenuCanvas.SceneDifficulty, SceneSource.difficulty);
        f.Slider("SensitivitySlider").value = 0.25f;
        f.Slider("DifficultySlider").value = 1f;
        f.Step();
        Assert.Equal(0.25f, SceneSource.lookSpeed, 5);
        Assert.Equal(1, SceneSource.difficulty);

        // Leaves the menu and loads it again, so the sliders read below belong to a freshly built
        // scene and not to the one changed above.
        f.Press("InfoButton");
        f.Step();
        SceneManager.LoadScene(GameScenes.MainMenu);
        f.Step();
        f.OpenMenu();
        // The new slider takes its start from the stored look speed, 0.25, instead of the 0.1 of
        // the first visit. The difficulty goes the other way: the slider's starting value
        // overwrites the stored 1.
        Assert.Equal(0.25f, f.Slider("SensitivitySlider").value, 5);
        Assert.Equal(0.25f, SceneSource.lookSpeed, 5);
        Assert.Equal(MenuCanvas.SceneDifficulty, f.Slider("DifficultySlider").value);
        Assert.Equal(MenuCanvas.SceneDifficulty, SceneSource.difficulty);
    }

    [Theory]
    [InlineData(GameScenes.MainMenu)]
    [InlineData(GameScenes.Information)]
    public void Every_text_of_the_scene_is_either_filled_by_a_script_or_carries_its_three_wordings(int scene)
    {
        // Object names whose text is set at run time. They are skipped below, so a name added here
        // is no longer checked for its wordings.
        var filled = new HashSet<string> { "MoneyText", "DifficultyName", "DifficultyNote", "QualityLabel", "Amount", "PageText", "Status" };
        using var f = new MenuFixture(load: false);
        f.host.Load(scene);
        var texts = new List<Text>();
        // Starts from root objects only, because the search goes down through the children and
        // would otherwise collect nested texts several times. Inactive ones are included so that
        // closed panels are checked too.
        foreach (var root in f.engine.AllObjects)
            if (root.transform.parent is null) texts.AddRange(root.GetComponentsInChildren<Text>(includeInactive: true));
        // Without this, a scene that yielded no texts would pass the loop unchecked.
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            if (filled.Contains(t.name)) continue;
            var ls = t.GetComponent<LanguageSource>();
            Assert.True(ls is not null, $"'{t.name}' under '{t.transform.parent?.name}' has no LanguageSource");
            // One empty wording among the three is enough to fail, and the message names the text.
            Assert.False(string.IsNullOrEmpty(ls!.eng) || string.IsNullOrEmpty(ls.ua) || string.IsNullOrEmpty(ls.ru), t.name);
        }
    }
}
