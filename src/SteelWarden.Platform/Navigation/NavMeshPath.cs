using System;
using System.Collections.Generic;
using System.Numerics;

namespace SteelWarden.Platform.Navigation;

/// <summary>A path found by <see cref="NavMesh.CalculatePath"/>: its corners from the start to the end, and whether it
/// reaches the target.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> list = new();
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;
    /// <summary>A new array of the corners.</summary>
    public Vector3[] corners => list.ToArray();
    public int cornerCount => list.Count;
    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, list.Count);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }
    public void ClearCorners() { list.Clear(); status = NavMeshPathStatus.PathInvalid; }
}
