/*
 * Forwards to the scene registry of the current engine; LoadScene only queues its request, so the
 * active scene stays until ApplyPending runs.
 */
namespace SteelWarden.Platform.Core;

/// <summary>Scene loading by index for the scripts.</summary>
public static class SceneManager
{
    public static void LoadScene(int index) => Engine.Current.scenes.RequestLoad(index);
    public static Scene GetActiveScene() => Engine.Current.scenes.activeScene;
    public static int sceneCountInBuildSettings => Engine.Current.scenes.sceneCountInBuildSettings;
}
