using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// The targets one clip drives on one object tree: each property slot once, with the clip's tracks that
/// write it (one, or several when curves name it in different ways). Tracks whose target was not found
/// are left out.
/// </summary>
internal sealed class ClipBinding
{
    public required AnimationClip Clip;
    public required int Version;
    public required int[] Slots;
    public required ClipTrack[][] Tracks;
}

/// <summary>
/// Blends the poses of several clips into the properties of one object tree and writes them. Each frame:
/// for every layer, highest first, <see cref="AddToLayer"/> each contributing clip, <see cref="ResolveLayer"/>,
/// <see cref="Sample"/> each clip, <see cref="EndLayer"/>; then <see cref="Apply"/>. A layer takes its share of
/// each property from what the layers above left over, so a property a higher layer does not animate stays
/// fully with the lower layers. Targets are resolved once per clip and cached; sampling allocates nothing.
/// </summary>
internal sealed class PoseMixer
{
    private enum SlotKind { Position, Rotation, Scale, Member }

    private struct Slot
    {
        public SlotKind Kind;
        public Transform? Transform;
        public Component? Component;
        public MemberAccess? Access;
        public bool RootMotion;
        /// <summary>The member's getter or setter threw once; the slot is no longer read or written.</summary>
        public bool Broken;
        public Vector4 Accum;
        public float Remaining;
        public float LayerSum;
        public float LayerScale;
        public bool HasCurrent;
        public Vector4 Current;
    }

    private readonly Transform mRoot;
    private Slot[] mSlots = new Slot[8];
    private int mSlotCount;
    private readonly Dictionary<(object, SlotKind, string), int> mSlotIndex = new();
    private readonly Dictionary<AnimationClip, ClipBinding> mBindings = new();
    private readonly List<int> mLayerTouched = new();
    private static readonly HashSet<(AnimationClip, string)> sReported = new();

    public PoseMixer(Transform root) => mRoot = root;

    /// <summary>When set, position and rotation curves on the animated object itself are not written.</summary>
    public bool SkipRootMotion { get; set; }

    /// <summary>Forgets every resolved target; the next sample resolves them against the current tree.</summary>
    public void Rebind()
    {
        mBindings.Clear();
        mSlotIndex.Clear();
        Array.Clear(mSlots, 0, mSlotCount);
        mSlotCount = 0;
    }

    public ClipBinding Bind(AnimationClip clip)
    {
        if (mBindings.TryGetValue(clip, out var b) && b.Version == clip.Version) return b;
        var slots = new List<int>();
        var grouped = new List<List<ClipTrack>>();
        foreach (var track in clip.Tracks)
        {
            int slot = Resolve(clip, track);
            if (slot < 0) continue;
            int at = slots.IndexOf(slot);
            if (at < 0)
            {
                slots.Add(slot);
                grouped.Add(new List<ClipTrack>());
                at = slots.Count - 1;
            }
            // euler tracks go last: they read the other rotation channels already set
            if (track.Kind == TrackKind.Euler) grouped[at].Add(track); else grouped[at].Insert(0, track);
        }
        var tracks = new ClipTrack[grouped.Count][];
        for (int i = 0; i < tracks.Length; i++) tracks[i] = grouped[i].ToArray();
        b = new ClipBinding { Clip = clip, Version = clip.Version, Slots = slots.ToArray(), Tracks = tracks };
        mBindings[clip] = b;
        return b;
    }

    private int Resolve(AnimationClip clip, ClipTrack track)
    {
        var target = track.Path.Length == 0 ? mRoot : mRoot.Find(track.Path);
        if (target is null) return Report(clip, track, $"no child at \"{track.Path}\"");
        if (track.Kind != TrackKind.Member)
        {
            var kind = track.Kind switch
            {
                TrackKind.Position => SlotKind.Position,
                TrackKind.Scale => SlotKind.Scale,
                _ => SlotKind.Rotation,
            };
            return SlotFor(target, kind, "", s =>
            {
                s.Transform = target;
                s.RootMotion = target == mRoot && kind != SlotKind.Scale;
                return s;
            });
        }
        Component? comp = null;
        foreach (var c in target.gameObject.ComponentsRaw)
        {
            if (track.Type is not null ? track.Type.IsInstanceOfType(c) : IsNamed(c.GetType(), track.TypeName)) { comp = c; break; }
        }
        if (comp is null) return Report(clip, track, $"no {track.TypeName} on \"{target.GetPath()}\"");
        var access = MemberAccess.For(comp.GetType(), track.Member, out var error);
        if (access is null) return Report(clip, track, error ?? "cannot be animated");
        if (track.Whole && (track.HasChannels || access.Channels != 1))
            return Report(clip, track, $"\"{track.Member}\" has {access.Channels} channels; name them (\"{track.Member}.x\" or \".r\")");
        for (int ch = access.Channels; ch < 4; ch++)
            if (track.Channels[ch] is not null) return Report(clip, track, $"\"{track.Member}\" has only {access.Channels} channels");
        return SlotFor(comp, SlotKind.Member, track.Member, s =>
        {
            s.Component = comp;
            s.Access = access;
            return s;
        });
    }

    private static bool IsNamed(Type t, string name)
    {
        for (var b = t; b is not null && b != typeof(Component); b = b.BaseType)
            if (b.Name == name) return true;
        return false;
    }

    private int SlotFor(object target, SlotKind kind, string member, Func<Slot, Slot> init)
    {
        var key = (target, kind, member);
        if (mSlotIndex.TryGetValue(key, out int i)) return i;
        if (mSlotCount == mSlots.Length) Array.Resize(ref mSlots, mSlots.Length * 2);
        i = mSlotCount++;
        mSlots[i] = init(new Slot { Kind = kind, Remaining = 1f });
        mSlotIndex.Add(key, i);
        return i;
    }

    private int Report(AnimationClip clip, ClipTrack track, string why)
    {
        lock (sReported)
        {
            if (sReported.Add((clip, track.Path + "|" + track.TypeName + "|" + track.Member)))
                EngineLog.Warning($"animation clip \"{clip.name}\" on {mRoot.gameObject.name}: {track.TypeName}.{track.Member}: {why}");
        }
        return -1;
    }

    // --- per frame ----------------------------------------------------------------------------

    public void AddToLayer(ClipBinding b, float weight)
    {
        if (weight <= 0f) return;
        var slots = b.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            int s = slots[i];
            ref var slot = ref mSlots[s];
            if (slot.LayerSum == 0f) mLayerTouched.Add(s);
            slot.LayerSum += weight;
        }
    }

    /// <summary>
    /// Fixes the layer's share of each property it touches. A clip-list layer takes its summed weight, at most
    /// what is left; a state-machine layer takes its layer weight of what is left.
    /// </summary>
    public void ResolveLayer(bool clipList, float layerWeight)
    {
        foreach (int s in mLayerTouched)
        {
            ref var slot = ref mSlots[s];
            float share = clipList
                ? MathF.Min(slot.LayerSum, slot.Remaining)
                : layerWeight * slot.Remaining * MathF.Min(slot.LayerSum, 1f);
            slot.LayerScale = share / slot.LayerSum;
            slot.Remaining -= share;
        }
    }

    public void EndLayer()
    {
        foreach (int s in mLayerTouched) mSlots[s].LayerSum = 0f;
        mLayerTouched.Clear();
    }

    /// <summary>Samples the clip at <paramref name="clipTime"/> (seconds inside the clip) and adds it with its weight.</summary>
    public void Sample(ClipBinding b, float clipTime, float weight)
    {
        if (weight <= 0f) return;
        var slots = b.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            ref var slot = ref mSlots[slots[i]];
            float w = weight * slot.LayerScale;
            if (w <= 0f || (SkipRootMotion && slot.RootMotion)) continue;
            EnsureCurrent(ref slot);
            var v = slot.Current;
            bool rotation = false;
            foreach (var track in b.Tracks[i])
            {
                var ch = track.Channels;
                if (track.Kind == TrackKind.Euler)
                {
                    // channels the clip leaves out keep the current angles
                    var e = ch[0] is null || ch[1] is null || ch[2] is null ? MathEx.ToEuler(ToQuat(v)) : default;
                    if (ch[0] is not null) e.X = ch[0]!.Evaluate(clipTime);
                    if (ch[1] is not null) e.Y = ch[1]!.Evaluate(clipTime);
                    if (ch[2] is not null) e.Z = ch[2]!.Evaluate(clipTime);
                    var q = MathEx.FromEuler(e);
                    v = new Vector4(q.X, q.Y, q.Z, q.W);
                    rotation = true;
                    continue;
                }
                if (ch[0] is not null) v.X = ch[0]!.Evaluate(clipTime);
                if (ch[1] is not null) v.Y = ch[1]!.Evaluate(clipTime);
                if (ch[2] is not null) v.Z = ch[2]!.Evaluate(clipTime);
                if (ch[3] is not null) v.W = ch[3]!.Evaluate(clipTime);
                rotation |= track.Kind == TrackKind.Rotation;
            }
            if (rotation)
            {
                var q = ToQuat(v);
                AddRotation(ref slot, q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity, w);
            }
            else slot.Accum += v * w;
        }
    }

    private static void AddRotation(ref Slot slot, Quaternion q, float w)
    {
        var v = new Vector4(q.X, q.Y, q.Z, q.W);
        if (Vector4.Dot(v, slot.Current) < 0f) v = -v;
        slot.Accum += v * w;
    }

    private static void EnsureCurrent(ref Slot slot)
    {
        if (slot.HasCurrent) return;
        slot.HasCurrent = true;
        switch (slot.Kind)
        {
            case SlotKind.Position: slot.Current = new Vector4(slot.Transform!.localPosition, 0f); break;
            case SlotKind.Scale: slot.Current = new Vector4(slot.Transform!.localScale, 0f); break;
            case SlotKind.Rotation:
                var q = slot.Transform!.localRotation;
                slot.Current = new Vector4(q.X, q.Y, q.Z, q.W);
                break;
            default:
                if (slot.Broken) break;
                try { slot.Current = slot.Access!.Get(slot.Component!); }
                catch (Exception e) { Break(ref slot, e); }
                break;
        }
    }

    private static void SetMember(ref Slot slot, Vector4 v)
    {
        try { slot.Access!.Set(slot.Component!, v); }
        catch (Exception e) { Break(ref slot, e); }
    }

    /// <summary>A member that throws is reported once and left alone from then on.</summary>
    private static void Break(ref Slot slot, Exception e)
    {
        slot.Broken = true;
        EngineLog.Exception(e, slot.Component);
    }

    private static Quaternion ToQuat(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Writes every property that received weight this frame and clears the frame's sums.</summary>
    public void Apply()
    {
        for (int i = 0; i < mSlotCount; i++)
        {
            ref var slot = ref mSlots[i];
            float total = 1f - slot.Remaining;
            if (total > 1e-6f)
            {
                var v = slot.Accum / total;
                if (slot.Kind == SlotKind.Member) { if (!slot.Component!.IsDestroyed && !slot.Broken) SetMember(ref slot, v); }
                else if (!slot.Transform!.IsDestroyed)
                {
                    switch (slot.Kind)
                    {
                        case SlotKind.Position: slot.Transform.localPosition = new Vector3(v.X, v.Y, v.Z); break;
                        case SlotKind.Scale: slot.Transform.localScale = new Vector3(v.X, v.Y, v.Z); break;
                        default:
                            var q = ToQuat(v);
                            float len = q.Length();
                            slot.Transform.localRotation = len > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
                            break;
                    }
                }
            }
            slot.Accum = default;
            slot.Remaining = 1f;
            slot.HasCurrent = false;
        }
    }
}
