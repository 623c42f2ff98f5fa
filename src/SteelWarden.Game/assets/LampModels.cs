namespace SteelWarden.Game;

/// <summary>Procedural lamps, in the lamp's own coordinates: origin at the mount (the wall face, the ceiling, the floor or the
/// table top), front towards +z (into the room for a wall lamp). The fixture (metal, cord, base) goes into one builder, the
/// shade and bulb into two others, so the scene can show a lit or a dark shade.</summary>
public static class LampModels
{
    static HouseMaterials M => HouseMaterials.Shared;

    /// <summary>Where the light sits relative to the mount, for each kind (matches the plan's light positions).</summary>
    public static void Build(LampKind kind, ModelBuilder fixture, MeshBuilder shade, MeshBuilder bulb)
    {
        var brass = fixture[M.LampBrass];
        switch (kind)
        {
            case LampKind.Wall:
                brass.BoxAt(new Vector3(0, 0, 0.01f), new Vector3(0.09f, 0.16f, 0.02f));
                brass.Box(new Vector3(-0.012f, -0.03f, 0.02f), new Vector3(0.012f, -0.01f, 0.2f));
                brass.Cylinder(new Vector3(0, -0.04f, 0.22f), 0.025f, 0.05f, 10);
                shade.Shell(new Vector3(0, -0.02f, 0.22f), 0.11f, 0.17f, 0.06f, 18);
                bulb.RoundedBox(new Vector3(0, 0.04f, 0.22f), new Vector3(0.055f, 0.07f, 0.055f), 0.027f, 2);
                break;
            case LampKind.Ceiling:
                brass.Cylinder(new Vector3(0, -0.03f, 0), 0.07f, 0.03f, 14);
                fixture[M.BlackPlastic].Box(new Vector3(-0.005f, -0.34f, -0.005f), new Vector3(0.005f, -0.03f, 0.005f));
                brass.Cylinder(new Vector3(0, -0.38f, 0), 0.03f, 0.04f, 10);
                shade.Shell(new Vector3(0, -0.52f, 0), 0.24f, 0.16f, 0.09f, 22);
                bulb.RoundedBox(new Vector3(0, -0.43f, 0), new Vector3(0.07f, 0.09f, 0.07f), 0.034f, 2);
                break;
            case LampKind.Chandelier:
                brass.Cylinder(new Vector3(0, -0.03f, 0), 0.07f, 0.03f, 14);
                brass.Cylinder(new Vector3(0, -0.6f, 0), 0.012f, 0.57f, 8);
                brass.Cylinder(new Vector3(0, -0.7f, 0), 0.05f, 0.12f, 12, true, true, 0.02f);
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                    var tip = dir * 0.3f + new Vector3(0, -0.66f, 0);
                    for (int k = 0; k < 6; k++)
                        brass.BoxAt(dir * (0.05f + k * 0.045f) + new Vector3(0, -0.66f - 0.01f * (k - 3) * (k - 3) * 0.3f, 0), new Vector3(0.02f, 0.015f, 0.02f));
                    brass.Cylinder(tip, 0.03f, 0.02f, 8);
                    fixture[M.Linen].Cylinder(tip + new Vector3(0, 0.02f, 0), 0.012f, 0.08f, 8);
                    shade.Shell(tip + new Vector3(0, 0.06f, 0), 0.065f, 0.09f, 0.035f, 12);
                    bulb.RoundedBox(tip + new Vector3(0, 0.12f, 0), new Vector3(0.025f, 0.04f, 0.025f), 0.012f, 1);
                }
                break;
            case LampKind.Floor:
                brass.Cylinder(Vector3.Zero, 0.15f, 0.03f, 16, true, false, 0.12f);
                brass.Cylinder(new Vector3(0, 0.03f, 0), 0.014f, 1.3f, 8);
                shade.Shell(new Vector3(0, 1.3f, 0), 0.23f, 0.3f, 0.16f, 22);
                bulb.RoundedBox(new Vector3(0, 1.42f, 0), new Vector3(0.07f, 0.09f, 0.07f), 0.034f, 2);
                break;
            default: // table lamp
                fixture[M.Porcelain].Cylinder(Vector3.Zero, 0.06f, 0.05f, 14);
                fixture[M.Porcelain].Cylinder(new Vector3(0, 0.05f, 0), 0.08f, 0.14f, 14, true, false, 0.035f);
                brass.Cylinder(new Vector3(0, 0.19f, 0), 0.01f, 0.12f, 8);
                shade.Shell(new Vector3(0, 0.27f, 0), 0.15f, 0.19f, 0.1f, 20);
                bulb.RoundedBox(new Vector3(0, 0.35f, 0), new Vector3(0.05f, 0.065f, 0.05f), 0.025f, 2);
                break;
        }
    }
}
