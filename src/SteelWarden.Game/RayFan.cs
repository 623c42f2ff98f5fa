namespace SteelWarden.Game;

/// <summary>Casts one ray of a fan; a struct so a fan scan stays free of allocations.</summary>
public interface IRayCaster
{
    bool Cast(Vector3 worldDirection);
}

/// <summary>The horizontal fan of 2N − 1 rays that the robot's vision and the interaction probe cast: N angular steps of
/// A/N degrees, first the centre ray, then a right and a left ray per step outward, in the plane of the object's own
/// horizontal axes.</summary>
public static class RayFan
{
    /// <summary>Casts every ray of the fan (none when <paramref name="rays"/> is 0 or less) and tells whether any returned true.</summary>
    public static bool Scan<T>(Transform from, int rays, float angle, ref T caster) where T : struct, IRayCaster
    {
        if (rays <= 0) return false;
        float s = angle * 0.017453292f / rays;
        float theta = 0f;
        bool any = false;
        for (int k = 0; k < rays; k++)
        {
            float sin = MathF.Sin(theta), cos = MathF.Cos(theta);
            if (caster.Cast(from.TransformDirection(new Vector3(sin, 0f, cos)))) any = true;
            if (sin != 0f && caster.Cast(from.TransformDirection(new Vector3(-sin, 0f, cos)))) any = true;
            theta += s;
        }
        return any;
    }
}
