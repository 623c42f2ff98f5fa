using System.Reflection;

namespace SteelWarden.Game;

/// <summary>Makes the pictures, sounds and the house plan that the menu and the house ask for, on other threads,
/// from the start of the program: they are pure (no scene, no engine), each made once per process behind a lock or a
/// lazy value, so a scene that asks for one before it is ready waits for that one only, and one that asks after
/// finds it made.</summary>
public static class AssetWarmUp
{
    static Task? started;

    /// <summary>Starts the work (once); the task ends when everything is made.</summary>
    public static Task Start() => started ??= Task.Run(Run);

    static Task Run() => Task.WhenAll(
        // the menu's music and every other sound
        Task.Run(static () =>
        {
            Touch(typeof(Sounds));
            for (int i = 0; i < 4; i++) _ = Sounds.Footstep(i);
        }),
        // the pictures of the house, which the menu's room is made of too
        Task.Run(static () => _ = HouseMaterials.Shared),
        // the HUD's and the menu's own pictures (the how-to-play pictures last)
        Task.Run(static () =>
        {
            Touch(typeof(HudArt));
            Touch(typeof(MenuArt));
        }),
        // the house's plan, its rooms' scenery and its level objects' materials
        Task.Run(static () =>
        {
            HouseScene.PrepareRooms();
            _ = LevelModels.Mat;
            _ = LevelModels.EndingPicture();
            _ = LevelModels.LockRattle;
        }));

    /// <summary>Reads every public static property of <paramref name="holder"/>, side by side: each makes its asset
    /// on first use.</summary>
    static void Touch(Type holder)
        => Parallel.ForEach(holder.GetProperties(BindingFlags.Public | BindingFlags.Static), static p =>
        {
            if (p.GetIndexParameters().Length == 0) _ = p.GetValue(null);
        });
}
