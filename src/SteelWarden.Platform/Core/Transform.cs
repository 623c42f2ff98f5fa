/*
 * Places objects in a tree by storing local position, rotation and scale, from which world values
 * are derived. A change to a local value or to the parent marks the transform and its whole
 * subtree dirty. World getters call Refresh, which brings the ancestors up to date first and then
 * caches the result. World setters convert the value into the parent's space and store it as a
 * local one, so the local fields stay the only source. Each new way to change them must end in
 * MarkDirty, or readers get stale world values.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace SteelWarden.Platform.Core;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of a game object, relative to its parent.</summary>
public class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parent_;
    readonly List<Transform> children = new();

    // World-space cache, rebuilt on demand after this transform or an ancestor changed.
    bool dirty = true;
    Vector3 worldPos;
    Quaternion worldRot = Quaternion.Identity;
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    /// <summary>Raised when this transform's world placement may have changed (self or an ancestor moved). Counted, never allocated.</summary>
    internal int version;
    /// <summary>Raised whenever any transform on this thread may have moved (each engine runs on one thread), so a system
    /// can tell at a glance that none of its transforms changed. Added for the physics' static tree.</summary>
    [ThreadStatic] internal static int anyMoved;

    /// <summary>
    /// Assigning here keeps the world position and rotation; call SetParent with false to keep the
    /// local values instead.
    /// </summary>
    public Transform? parent
    {
        get => parent_;
        set => SetParent(value, true);
    }
    public Transform root { get { var t = this; while (t.parent_ is not null) t = t.parent_; return t; } }
    public int childCount => children.Count;
    /// <summary>Place among the parent's children (UI draws later siblings on top).</summary>
    public int GetSiblingIndex() => parent_ is null ? 0 : parent_.children.IndexOf(this);
    public void SetSiblingIndex(int index)
    {
        if (parent_ is null) return;
        var list = parent_.children;
        list.Remove(this);
        // The clamp comes after the removal, so the count is already one lower: with three
        // siblings int.MaxValue becomes 2, the last place. The order doesn't affect placement, so
        // nothing is marked dirty.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public Transform GetChild(int i) => children[i];

    public void SetParent(Transform? p, bool worldPositionStays = true)
    {
        if (p == this || parent_ == p) return;
        // World values are read before parent_ changes, because the getters go through it. Under
        // an unrotated, unscaled parent at (2,0,0), a child at world (5,0,0) ends with local
        // position (3,0,0). The local scale is left as it is, so the world size can change.
        Vector3 wp = position; Quaternion wr = rotation;
        parent_?.children.Remove(this);
        parent_ = p;
        p?.children.Add(this);
        if (worldPositionStays) { position = wp; rotation = wr; }
        else MarkDirty();
        gameObject.RefreshActive();
    }

    /// <summary>Finds a child by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first direct child with the exact name and never goes back: if two
            // children are called "a", "a/b" looks only below the first.
            foreach (var c in cur!.children) if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search for a descendant of this name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == name) return c;
            // A child's whole subtree is searched before its next sibling, so a deep match under
            // the first child wins over a second child of that name.
            var f = c.FindDeep(name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>
    /// Descendants are visited even when they are dirty already, because version has to rise for
    /// each of them. anyMoved rises once per change, however large the subtree.
    /// </summary>
    void MarkDirty()
    {
        anyMoved++;
        version++;
        if (dirty) { for (int i = 0; i < children.Count; i++) children[i].MarkDirtyDeep(); return; }
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyDeep();
    }
    void MarkDirtyDeep()
    {
        version++;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyDeep();
    }

    void Refresh()
    {
        if (!dirty) return;
        // Vectors are rows here, so the leftmost matrix acts first: scale, then rotation, then
        // translation, and the parent's matrix last.
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parent_ is null)
        {
            worldMatrix = local; worldPos = localPos; worldRot = localRot;
        }
        else
        {
            parent_.Refresh();
            worldMatrix = local * parent_.worldMatrix;
            worldPos = worldMatrix.Translation;
            // Built from the quaternions, not taken out of the matrix, so scale can't distort it;
            // normalizing stops rounding errors from growing down the tree.
            worldRot = Quaternion.Normalize(parent_.worldRot * localRot);
        }
        dirty = false;
    }

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => Rotation.ToEuler(localRot); set => localRotation = Rotation.Euler(value); }

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        set
        {
            if (parent_ is null) localPos = value;
            else
            {
                Matrix4x4.Invert(parent_.localToWorldMatrix, out var inv);
                localPos = Vector3.Transform(value, inv);
            }
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            // The world rotation is parent * local, so the local one is the parent's inverse times
            // the value, in that order.
            localRot = parent_ is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parent_.rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles { get => Rotation.ToEuler(rotation); set => rotation = Rotation.Euler(value); }
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return worldMatrix; } }
    public Matrix4x4 worldToLocalMatrix { get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; } }
    /// <summary>
    /// Multiplies scales axis by axis up the tree and ignores rotation: (2,1,1) under (3,1,1) gives
    /// (6,1,1), even if the parent is turned. It is worked out anew on each read.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parent_; p is not null; p = p.parent_) s *= p.localScl;
            return s;
        }
    }

    /// <summary>
    /// Setting it levels the roll, since LookRotation takes +y as up; a vector of almost no length
    /// resets the rotation to identity.
    /// </summary>
    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Rotation.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    /// <summary>
    /// In Self space the step is turned by the rotation but not scaled, so its length in the world
    /// is that of d.
    /// </summary>
    public void Translate(Vector3 d, Space space = Space.Self)
        => position += space == Space.Self ? Vector3.Transform(d, rotation) : d;

    public void Rotate(Vector3 euler, Space space = Space.Self) => Rotate(Rotation.Euler(euler), space);
    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(Rotation.Euler(x, y, z), space);
    public void Rotate(Quaternion q, Space space)
    {
        // The right-hand factor acts first, so q on the right turns about the object's own axes
        // and q on the left about the world's.
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 worldUp) => rotation = Rotation.LookRotation(target - position, worldUp);
    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// Points take scale, rotation and translation; TransformDirection only rotates and so keeps
    /// the length, while TransformVector rotates and scales without translating.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public bool IsChildOf(Transform t)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var c = this; c is not null; c = c.parent_) if (c == t) return true;
        return false;
    }

    internal void CopyLocalFrom(Transform o) { localPos = o.localPos; localRot = o.localRot; localScl = o.localScl; MarkDirty(); }
    /// <summary>
    /// Only the list entry goes; the child's own parent_ still points here.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => children.Remove(child);
    /// <summary>
    /// This is the live list, not a copy, so changing it would bypass parent_ and the dirty marks.
    /// </summary>
    internal List<Transform> ChildList => children;
}
