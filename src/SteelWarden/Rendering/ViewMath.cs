using System.Numerics;

namespace SteelWarden.Desktop.Rendering;

/// <summary>Camera matrices. The game's world is +x right, +y up, +z forward; OpenGL's clip space is right-handed and
/// looks down -z. This class is the one place where the two meet: the view matrix mirrors z, and because a mirror turns
/// every triangle's winding around, <see cref="CullFace"/> is the flipped face. Nothing else in the renderer knows.</summary>
/// <remarks>Matrices here are System.Numerics (row vectors: v * M). The GPU gets them transposed, see <see cref="ToGl"/>.</remarks>
public static class ViewMath
{
    /// <summary>World-space view (+z forward) to OpenGL eye space (-z forward).</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Which faces the GPU culls. Our meshes face outwards where Cross(b - a, c - a) points (clockwise seen
    /// from the front in the world); through the mirror those are OpenGL's back faces, so we cull its front faces.
    /// The value is rlgl's RL_CULL_FACE_FRONT.</summary>
    public const int CullFace = 0;
    /// <summary>rlgl's default (RL_CULL_FACE_BACK), restored for the 2D drawing after the 3D pass.</summary>
    public const int DefaultCullFace = 1;

    /// <summary>World to eye space of a camera at <paramref name="position"/> turned by <paramref name="rotation"/> (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation))) * MirrorZ;

    /// <summary>OpenGL perspective (depth -1..1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        fovYDegrees = Math.Clamp(float.IsFinite(fovYDegrees) ? fovYDegrees : 60f, 1f, 179f);
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 1f;
        if (!(near > 0f)) near = 0.01f;
        if (!(far > near * 1.001f)) far = near * 1000f;
        float f = 1f / MathF.Tan(fovYDegrees * 0.5f * Mathf.Deg2Rad);
        var m = new Matrix4x4();
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>A System.Numerics matrix as rlgl and the shaders want it (their math is column vectors).</summary>
    public static Matrix4x4 ToGl(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Where a world point lands in normalised device coordinates (x right, y up, -1..1), and whether it is in front of the camera.</summary>
    public static (Vector2 ndc, bool inFront) Project(Vector3 world, in Matrix4x4 viewProjection)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (c.W <= 1e-6f) return (default, false);
        return (new Vector2(c.X / c.W, c.Y / c.W), true);
    }
}

/// <summary>The six planes of a view, for dropping what lies outside it.</summary>
public struct Frustum
{
    Vector4 left, right, bottom, top, near, far;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            left = Norm(c4 + c1), right = Norm(c4 - c1),
            bottom = Norm(c4 + c2), top = Norm(c4 - c2),
            near = Norm(c4 + c3), far = Norm(c4 - c3),
        };
    }

    static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 0f ? p / l : p;
    }

    static float Dist(in Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    public readonly bool Sphere(Vector3 center, float radius)
        => Dist(left, center) >= -radius && Dist(right, center) >= -radius
        && Dist(bottom, center) >= -radius && Dist(top, center) >= -radius
        && Dist(near, center) >= -radius && Dist(far, center) >= -radius;

    public readonly bool Box(Vector3 min, Vector3 max)
        => Inside(left, min, max) && Inside(right, min, max) && Inside(bottom, min, max)
        && Inside(top, min, max) && Inside(near, min, max) && Inside(far, min, max);

    static bool Inside(in Vector4 p, Vector3 min, Vector3 max)
    {
        // the corner furthest along the plane's normal
        var v = new Vector3(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z);
        return Dist(p, v) >= 0f;
    }
}
