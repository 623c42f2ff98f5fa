using SteelWarden.Platform.Core;
using SteelWarden.Platform.Rendering;

namespace SteelWarden.Platform.Navigation;

/// <summary>Changes how its object (and, with <see cref="applyToChildren"/>, the objects below it) takes part in the walk-mesh
/// bake. Door leaves are marked <see cref="ignoreFromBuild"/> so that doorways stay passable while the leaves' colliders
/// exist; agents still stop against those colliders while they are switched on. Geometry that exists only to keep the robot
/// out of somewhere is marked <see cref="carve"/> (and usually <see cref="hideRenderer"/>).</summary>
public sealed class NavMeshModifier : Behaviour
{
    /// <summary>The colliders do not shape the walk mesh.</summary>
    public bool ignoreFromBuild;
    /// <summary>The colliders (triggers and switched-off ones too), or the drawn mesh when the object has no collider, are
    /// obstacles over their whole height, whatever else would leave them out. Wins over <see cref="ignoreFromBuild"/>.</summary>
    public bool carve;
    /// <summary>The renderers of this object are switched off: the geometry shapes the walk mesh but is not seen.</summary>
    public bool hideRenderer;
    /// <summary>The settings hold for the objects below this one too (unless one of them has a modifier of its own).</summary>
    public bool applyToChildren = true;

    protected internal override void OnBecameLive() => HideRenderers();

    internal void HideRenderers()
    {
        if (!hideRenderer) return;
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r && !r.destroyed) r.enabled = false;
    }

    /// <summary>The modifier that governs <paramref name="go"/>: its own, or the nearest enabled one above it that applies to children.</summary>
    internal static NavMeshModifier? For(GameObject go)
    {
        for (Transform? t = go.transform; t is not null; t = t.parent)
        {
            var m = t.gameObject.GetComponent<NavMeshModifier>();
            if (m is not null && m.enabled && (t == go.transform || m.applyToChildren)) return m;
        }
        return null;
    }
}
