namespace SteelWarden.Game.Tests.HouseObjects;

public class ToolDropTests
{
    /// <summary>Cells next to a wall in the real house, the way to walk into it, and the wall's face.</summary>
    public static TheoryData<string, int, int, float, string, float> Walls => new()
    {
        // tool, col, row of free floor, heading straight at the wall, axis, wall face on that axis
        { "Wrench", 2, 1, 180f, "z", 0.5f },     // the bedroom's north wall: an outer wall
        { "FuelCan", 2, 1, 180f, "z", 0.5f },
        { "Crowbar", 10, 2, 90f, "x", 5.5f },    // the bedroom's east wall, with the corridor behind it
        { "GreyKey", 10, 2, 90f, "x", 5.5f },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_tool_dropped_against_a_wall_lands_on_the_players_side(string tool, int col, int row, float heading, string axis, float face)
    {
        var v = new HouseVisit();
        var start = new Vector3((col + 0.5f) * 0.5f, PlayerRig.PivotHeight, (row + 0.5f) * 0.5f);
        // Facing 45 degrees left of the wall, the held tool's offset (ahead and to the right) points deepest into it.
        v.player.transform.SetPositionAndRotation(start, Rotation.Euler(0, heading - 45f, 0));
        v.host.SetAxis("Vertical", 1f); // walk into the wall until it holds the body
        v.Seconds(0.3f);
        v.host.SetAxis("Vertical", 0f);
        v.Step();

        var item = v.host.Find(tool);
        item.SendMessage("Get");
        v.Step(2);
        var stood = v.player.transform.position;
        v.host.Press("DropButton");
        v.Seconds(1f);
        v.host.SetAxis("Vertical", -1f); // step back: it may lean on the player's chest until then
        v.Seconds(0.4f);
        v.host.SetAxis("Vertical", 0f);
        v.Seconds(2f);

        var at = item.transform.position;
        float side = MathF.Sign(axis == "x" ? start.X - face : start.Z - face); // where the player stands
        float off = (axis == "x" ? at.X - face : at.Z - face) * side;
        Assert.True(off > 0f, $"the {tool} went through the wall to {at}");
        Assert.InRange(at.Y, 0f, 0.5f); // resting on the floor indoors, not falling outside
        Assert.True(new Vector2(at.X - stood.X, at.Z - stood.Z).Length() < 0.8f, $"the {tool} landed at {at}, the player stood at {stood}");
    }
}
