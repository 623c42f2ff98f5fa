namespace SteelWarden.Game;

/// <summary>Every notice of the game, in English, Ukrainian and Russian, and how a level object shows one.</summary>
public static class Notices
{
    public static readonly (string en, string uk, string ru) Repaired = ("I repaired the generator", "Я відремонтував генератор", "Я починил генератор");
    public static readonly (string en, string uk, string ru) Broken = ("The generator is broken...", "Генератор не працює...", "Генератор сломан...");
    public static readonly (string en, string uk, string ru) Poured = ("I poured fuel into the tank", "Я налив паливо в бак", "Я залил топливо в бак");
    public static readonly (string en, string uk, string ru) Working = ("Now the generator is working", "Тепер генератор працює", "Теперь генератор работает");
    public static readonly (string en, string uk, string ru) Nailed = ("Boards are nailed", "Дошки прибиті цвяхами", "Доски прибиты");
    public static readonly (string en, string uk, string ru) Locked = ("The doors are locked", "Двері закриті", "Дверь закрыта");

    /// <summary>Sends the notice in the player's language to the notice line; in any other language nothing is sent.</summary>
    public static void Show((string en, string uk, string ru) notice)
    {
        var text = Language.Pick(notice.en, notice.uk, notice.ru);
        if (text is null) return;
        var line = GameObject.Find("IString");
        if (line is null)
        {
            // The level has no notice line: the action still takes effect; tell the developer once per scene.
            var scene = SceneManager.GetActiveScene();
            if (!ReferenceEquals(warnedFor, scene)) { warnedFor = scene; Debug.LogWarning($"No notice line named \"IString\": \"{text}\" not shown"); }
            return;
        }
        line.SendMessage("Message", text);
    }

    static Scene? warnedFor;
}
