namespace SteelWarden.Game;

/// <summary>The game's scenes by index: 0 the main menu, 1 the house, 2 the information screen.</summary>
public static class GameScenes
{
    public const int MainMenu = 0, House = 1, Information = 2;

    public static void Register(Engine engine)
    {
        // pointers reach the 3D objects that take presses even in a scene without widgets
        engine.Get<EventSystem>();
        engine.scenes.Register(MainMenu, "MainMenu", MainMenuScene.Build);
        engine.scenes.Register(House, "House", HouseScene.Build);
        engine.scenes.Register(Information, "Information", InfoScene.Build);
    }
}
