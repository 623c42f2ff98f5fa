using SteelWarden.Game.Playthrough;

namespace SteelWarden.Game.Tests.HouseRobot;

/// <summary>Wherever a standing player can be in the house, a robot that chases them attacks. The full sweep over
/// every spot is the bench's "kill-sweep" report; here a spread sample and the tight spots between furniture.</summary>
public class KillSweepTests
{
    static KillSweep Sweep()
    {
        GameHost.ResetHolders();
        return new KillSweep();
    }

    [Fact]
    public void A_chasing_robot_attacks_the_player_on_a_sample_of_spots_all_over_the_house()
    {
        var sweep = Sweep();
        var spots = sweep.Spots();
        Assert.True(spots.Count > 800, $"only {spots.Count} spots");
        var missed = new List<string>();
        for (int k = 0; k < spots.Count; k += 5)
        {
            var r = sweep.Chase(spots[k]);
            if (!r.attacked) missed.Add($"({r.spot.X}, {r.spot.Z}) closest {r.closest:F2}");
        }
        Assert.Empty(missed);
    }

    [Theory]
    [InlineData(15.75f, 9.75f)]    // living room: between the coffee table and the TV stand
    [InlineData(15.75f, 10.0f)]
    [InlineData(5.0f, 18.5f)]      // child's bedroom: behind the rocking chair
    [InlineData(5.15f, 18.85f)]
    public void A_chasing_robot_attacks_a_player_squeezed_between_furniture(float x, float z)
    {
        var sweep = Sweep();
        var r = sweep.Chase(new Vector3(x, 0, z));
        Assert.True(r.attacked, $"no attack; the robot came no closer than {r.closest:F2}");
        Assert.InRange(r.seconds, 0.1f, 3f);
    }
}
