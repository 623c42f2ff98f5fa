using System;
using System.Numerics;

namespace SteelWarden.Platform.Physics;

/// <summary>A growable list of convex pieces with the collider each came from (scratch space of the world).</summary>
internal sealed class PrimList
{
    public Prim[] items = new Prim[32];
    public Collider[] owners = new Collider[32];
    public Vector3[] mins = new Vector3[32], maxs = new Vector3[32];
    public int count;

    public void Clear() => count = 0;

    public void Add(in Prim p, Collider owner)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2); Array.Resize(ref owners, count * 2);
            Array.Resize(ref mins, count * 2); Array.Resize(ref maxs, count * 2);
        }
        items[count] = p;
        owners[count] = owner;
        p.GetBounds(out mins[count], out maxs[count]);
        count++;
    }
}
