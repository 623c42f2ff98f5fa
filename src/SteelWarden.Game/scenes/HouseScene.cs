using SteelWarden.Platform;

namespace SteelWarden.Game;

/// <summary>The house (scene 1). Placeholder until the floor plan lands.</summary>
public static class HouseScene
{
    public static void Build()
    {
        PlayerRig.Build(new Vector3(13.192f, 1.165f, 6.92f), 0f);
    }
}
