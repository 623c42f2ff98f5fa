namespace SteelWarden.Platform.Navigation;

/// <summary>How the walk mesh is baked from the scene's static geometry.</summary>
public struct NavBakeSettings
{
    /// <summary>Side of a grid cell in metres.</summary>
    public float cellSize;
    /// <summary>Headroom an agent needs: geometry between the step height and this height above the floor blocks it. It is
    /// less than the robot is tall: the house's doorways are 2.1 m high and the robot ducks through them.</summary>
    public float agentHeight;
    /// <summary>Geometry whose top is at most this far above the floor level is stood on, not walked round.</summary>
    public float stepHeight;
    /// <summary>Height of the storey's floor.</summary>
    public float floorLevel;
    /// <summary>Floor tops as low as this below the floor level still count as floor.</summary>
    public float floorTolerance;
    /// <summary>Distances to obstacles are kept up to this far; agents may be no wider than this.</summary>
    public float maxClearance;

    public static NavBakeSettings Default => new()
    {
        cellSize = 0.1f, agentHeight = 2f, stepHeight = 0.3f, floorLevel = 0f, floorTolerance = 0.3f, maxClearance = 1f,
    };
}
