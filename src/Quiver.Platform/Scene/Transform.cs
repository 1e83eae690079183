using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// Coordinates are y up, z forward (left-handed), angles in degrees.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 mLocalPosition;
    private Quaternion mLocalRotation = Quaternion.Identity;
    private Vector3 mLocalScale = Vector3.One;
    private Transform? mParent;
    private readonly List<Transform> mChildren = new();
    // mChildren.Count, kept here so marking a leaf dirty reads no further than the transform
    private int mChildCount;
    private Matrix4x4 mLocalToWorld = Matrix4x4.Identity;
    private Quaternion mWorldRotation = Quaternion.Identity;
    // set when the local pose changed here or above: the cached world matrix and rotation are stale
    private bool mDirty = true;
    private int mMarkStamp;
    private static int sNextStamp;
    private static int sHierarchyVersion;

    /// <summary>Changes whenever any transform anywhere changes parent; lets depth orders be kept until then.</summary>
    internal static int HierarchyVersion => Volatile.Read(ref sHierarchyVersion);

    /// <summary>A stamp for one batch of <see cref="SetWorldPose"/> calls: within it each subtree is marked changed once.</summary>
    internal static int NewPoseBatch() => Interlocked.Increment(ref sNextStamp);

    /// <summary>Bumped whenever this transform or one of its ancestors changes; lets caches see a change cheaply.</summary>
    public int Version { get; private set; }

    internal Transform(GameObject owner) => AttachOwner(owner);

    public Transform? parent
    {
        get => mParent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.mParent is not null) t = t.mParent;
            return t;
        }
    }

    public int childCount => mChildren.Count;
    public Transform GetChild(int index) => mChildren[index];
    public IReadOnlyList<Transform> Children => mChildren;
    // the list itself, so a walk over it takes the list's own enumerator (the interface's is a boxed copy)
    internal List<Transform> ChildList => mChildren;

    public void SetSiblingIndex(int index)
    {
        if (mParent is null) return;
        mParent.mChildren.Remove(this);
        mParent.mChildren.Insert(Math.Clamp(index, 0, mParent.mChildren.Count), this);
    }

    public Vector3 localPosition
    {
        get => mLocalPosition;
        set { mLocalPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => mLocalRotation;
        set { mLocalRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => mLocalScale;
        set { mLocalScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(mLocalRotation);
        set => localRotation = MathEx.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (mDirty) Refresh();
            return mLocalToWorld;
        }
    }

    /// <summary>Recomputes the cached world matrix and rotation from the local pose and the parent's.</summary>
    private void Refresh()
    {
        // scale * rotation * translation written out: the rotation's rows scaled, the translation in the last row
        var local = Matrix4x4.CreateFromQuaternion(mLocalRotation);
        var s = mLocalScale;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.M41 = mLocalPosition.X; local.M42 = mLocalPosition.Y; local.M43 = mLocalPosition.Z;
        if (mParent is null)
        {
            mLocalToWorld = local;
            mWorldRotation = mLocalRotation;
        }
        else
        {
            mLocalToWorld = local * mParent.localToWorldMatrix;
            mWorldRotation = Quaternion.Normalize(mParent.mWorldRotation * mLocalRotation);
        }
        mDirty = false;
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = mParent is null ? value : mParent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (mParent is null) return mLocalRotation;
            if (mDirty) Refresh();
            return mWorldRotation;
        }
        set => localRotation = mParent is null ? value : Quaternion.Inverse(mParent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.FromEuler(value);
    }

    /// <summary>World scale ignoring skew, as the product of the scales up the chain.</summary>
    public Vector3 lossyScale => mParent is null ? mLocalScale : mParent.lossyScale * mLocalScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = MathEx.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = MathEx.FromToRotation(Vector3.UnitX, value);
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    /// <summary>
    /// Sets the world pose as <see cref="SetPositionAndRotation"/> does, for the physics write-back: the local pose
    /// comes from the parent's cached world matrix without inverting it (its rows are orthogonal unless a scaled
    /// parent shears it), and within one <paramref name="batch"/> (<see cref="NewPoseBatch"/>) each transform's
    /// version moves once however many of its ancestors are written, parents first.
    /// </summary>
    internal void SetWorldPose(Vector3 pos, Quaternion rot, int batch)
    {
        if (mParent is null)
        {
            mLocalRotation = Quaternion.Normalize(rot);
            mLocalPosition = pos;
        }
        else
        {
            var m = mParent.localToWorldMatrix;
            var x = new Vector3(m.M11, m.M12, m.M13);
            var y = new Vector3(m.M21, m.M22, m.M23);
            var z = new Vector3(m.M31, m.M32, m.M33);
            float xx = x.LengthSquared(), yy = y.LengthSquared(), zz = z.LengthSquared();
            // rows at right angles within 1e-5 of their lengths' product, compared squared
            const float Skew2 = 1e-5f * 1e-5f;
            float xy = Vector3.Dot(x, y), xz = Vector3.Dot(x, z), yz = Vector3.Dot(y, z);
            if (xx < 1e-12f || yy < 1e-12f || zz < 1e-12f ||
                xy * xy > Skew2 * (xx * yy) || xz * xz > Skew2 * (xx * zz) || yz * yz > Skew2 * (yy * zz))
            {
                SetPositionAndRotation(pos, rot);
                return;
            }
            // the parent's matrix was just refreshed, so its cached rotation is current
            mLocalRotation = Quaternion.Normalize(Quaternion.Inverse(mParent.mWorldRotation) * rot);
            var d = pos - m.Translation;
            mLocalPosition = new Vector3(Vector3.Dot(d, x) / xx, Vector3.Dot(d, y) / yy, Vector3.Dot(d, z) / zz);
        }
        MarkDirty(batch);
    }

    private void MarkDirty(int batch)
    {
        // a dirty transform has dirty descendants (reading a matrix cleans its ancestors first), so a subtree
        // already marked in this batch and still dirty needs nothing more
        if (mMarkStamp == batch && mDirty) return;
        mDirty = true;
        if (mMarkStamp != batch)
        {
            mMarkStamp = batch;
            Version++;
        }
        if (mChildCount == 0) return;
        for (int i = 0; i < mChildren.Count; i++) mChildren[i].MarkDirty(batch);
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathEx.FromEuler(eulerDegrees);
        if (worldSpace) rotation = q * rotation;
        else localRotation = mLocalRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad);
        if (worldSpace) rotation = q * rotation;
        else localRotation = mLocalRotation * q;
    }

    /// <summary>Rotates about a world axis through a world point, moving the position with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathEx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == mParent) return;
        bool wasActive = gameObject.activeInHierarchy;
        Reparent(newParent, worldPositionStays);
        gameObject.OnHierarchyChanged(wasActive);
    }

    internal void SetParentWithoutActivation(Transform newParent, bool worldPositionStays) => Reparent(newParent, worldPositionStays);

    private void Reparent(Transform? newParent, bool worldPositionStays)
    {
        for (var p = newParent; p is not null; p = p.mParent)
            if (p == this) throw new InvalidOperationException($"{name} cannot become a child of its own descendant {newParent!.name}");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            pos = position;
            rot = rotation;
            scale = lossyScale;
        }

        Interlocked.Increment(ref sHierarchyVersion);
        if (mParent is not null)
        {
            mParent.mChildren.Remove(this);
            mParent.mChildCount = mParent.mChildren.Count;
        }
        else gameObject.DetachFromSceneRoots();
        mParent = newParent;
        if (newParent is not null)
        {
            newParent.mChildren.Add(this);
            newParent.mChildCount = newParent.mChildren.Count;
        }
        else gameObject.AttachToSceneRoots();

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            mLocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            mLocalRotation = newParent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * rot);
            mLocalPosition = newParent is null ? pos : newParent.InverseTransformPoint(pos);
        }
        MarkDirty();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Finds a descendant by a slash-separated path of names relative to this transform.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.mChildren)
            {
                if (c.gameObject.name == part && !c.gameObject.IsDestroyPending) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in mChildren)
        {
            if (c.gameObject.name == childName) return c;
            var r = c.FindDeep(childName);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>The path of names from the root, joined by slashes.</summary>
    public string GetPath() => mParent is null ? gameObject.name : mParent.GetPath() + "/" + gameObject.name;

    internal void RemoveChildInternal(Transform child)
    {
        mChildren.Remove(child);
        mChildCount = mChildren.Count;
    }

    private void MarkDirty()
    {
        mDirty = true;
        Version++;
        if (mChildCount == 0) return;
        for (int i = 0; i < mChildren.Count; i++) mChildren[i].MarkDirty();
    }

    public override string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }
}
