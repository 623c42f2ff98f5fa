using SteelWarden.Platform;

namespace SteelWarden.Game;

/// <summary>Builds the player's body, camera and HUD into the scene being built.</summary>
public static class PlayerRig
{
    /// <summary>Places the player standing at <paramref name="position"/> (the body's pivot, 1.165 above the floor) facing <paramref name="headingDegrees"/>.</summary>
    public static GameObject Build(Vector3 position, float headingDegrees)
    {
        var player = new GameObject("Player") { tag = "Player" };
        player.transform.SetPositionAndRotation(position, Rotation.Euler(0, headingDegrees, 0));
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetParent(player.transform, false);
        cam.transform.localPosition = new Vector3(0, 0.55f, 0);
        cam.AddComponent<Camera>();
        return player;
    }
}
