using System.Reflection;

namespace SteelWarden.Game;

/// <summary>Makes the pictures, sounds and the house plan that the menu and the house ask for, on other threads,
/// from the start of the program (what the first frame does not need after it, so that the information screen and
/// the house open without a pause): they are pure (no scene, no engine), each made once per process behind a lock or a
/// lazy value, so a scene that asks for one before it is ready waits for that one only, and one that asks after
/// finds it made.</summary>
public static class AssetWarmUp
{
    static Task? started, later;

    /// <summary>Starts making what the menu's first frame needs (once): its music, the house's pictures (its room is
    /// made of them), the HUD's and the menu's own pictures. The task ends when they are made.</summary>
    public static Task Start() => started ??= Task.Run(static () => Task.WhenAll(
        Task.Run(static () => _ = Sounds.BackgroundMusic),
        Task.Run(static () => _ = HouseMaterials.Shared),
        Task.Run(static () =>
        {
            Touch(typeof(HudArt));
            Touch(typeof(MenuArt), except: nameof(MenuArt.TutorialPictures));
        })));

    /// <summary>Starts making the rest (once), for after the first frame is on screen, so that it does not take the
    /// processor from that frame: every other sound, the how-to-play pictures, the house's plan, rooms and lamps, the
    /// level objects' materials and the ending picture. The task ends when they are made.</summary>
    public static Task AfterFirstFrame() => later ??= Task.Run(static () => Task.WhenAll(
        Task.Run(static () =>
        {
            Touch(typeof(Sounds));
            for (int i = 0; i < 4; i++) _ = Sounds.Footstep(i);
        }),
        Task.Run(static () => _ = MenuArt.TutorialPictures),
        Task.Run(static () =>
        {
            HouseScene.PrepareRooms();
            _ = LevelModels.Mat;
            _ = LevelModels.EndingPicture();
            _ = LevelModels.LockRattle;
        })));

    /// <summary>Reads every public static property of <paramref name="holder"/>, side by side: each makes its asset
    /// on first use.</summary>
    static void Touch(Type holder, string? except = null)
        => Parallel.ForEach(holder.GetProperties(BindingFlags.Public | BindingFlags.Static), p =>
        {
            if (p.GetIndexParameters().Length == 0 && p.Name != except) _ = p.GetValue(null);
        });
}
