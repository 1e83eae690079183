/*
 * Turns the curve names of an animation clip into tracks that PoseMixer can bind.
 * CurveTarget.Parse splits a property name into a member chain and a channel number, and
 * ClipTrack.Build gathers the curves that share path, type name, kind and member into one track.
 * PoseMixer then resolves each track to a slot and evaluates its channels when it samples.
 */
namespace Quiver.Platform;

internal enum TrackKind { Position, Rotation, Euler, Scale, Member }

/// <summary>What one curve drives: a transform channel or a channel of a component member chain.</summary>
internal readonly record struct CurveTarget(TrackKind Kind, string Member, int Channel, bool Whole)
{
    public static CurveTarget Parse(string typeName, string property)
    {
        if (string.IsNullOrWhiteSpace(property)) throw new ArgumentException("a curve needs a property name", nameof(property));
        // Only the last dot can separate a channel: "material.color.r" gives head "material.color"
        // and tail "r".
        int dot = property.LastIndexOf('.');
        string head = dot < 0 ? property : property[..dot];
        string tail = dot < 0 ? "" : property[(dot + 1)..];
        if (typeName == nameof(Transform))
        {
            var kind = head switch
            {
                "localPosition" => TrackKind.Position,
                "localRotation" => TrackKind.Rotation,
                "localEulerAngles" => TrackKind.Euler,
                "localScale" => TrackKind.Scale,
                _ => throw new ArgumentException(
                    $"\"{property}\" is not an animatable transform property; use localPosition, localRotation, localEulerAngles or localScale with .x, .y, .z (.w for localRotation)", nameof(property)),
            };
            int ch = ChannelOf(tail);
            // A bare "localPosition" has an empty tail, so it gives -1 and is rejected: transform
            // curves must name a channel. Channel 3 exists only for the quaternion.
            if (ch < 0 || (ch == 3 && kind != TrackKind.Rotation))
                throw new ArgumentException($"\"{property}\" names no channel of {head}", nameof(property));
            return new CurveTarget(kind, head, ch, false);
        }
        foreach (var part in property.Split('.'))
            if (part.Length == 0) throw new ArgumentException($"\"{property}\" has an empty member name", nameof(property));
        // A last part that is no channel letter stays in the chain, so "light.range" is a whole
        // member. A property without a dot is whole even when it is called "x".
        int channel = dot < 0 ? -1 : ChannelOf(tail);
        return channel < 0
            ? new CurveTarget(TrackKind.Member, property, 0, true)
            : new CurveTarget(TrackKind.Member, head, channel, false);
    }

    private static int ChannelOf(string s) => s switch
    {
        "x" or "r" => 0,
        "y" or "g" => 1,
        "z" or "b" => 2,
        "w" or "a" => 3,
        _ => -1,
    };
}

/// <summary>The curves of one clip that drive one property, channel by channel.</summary>
internal sealed class ClipTrack
{
    public required string Path;
    public required string TypeName;
    public Type? Type;
    public required TrackKind Kind;
    public required string Member;
    public readonly AnimationCurve?[] Channels = new AnimationCurve?[4];
    /// <summary>The curve drives the member as a whole (a float), not a channel of it.</summary>
    public bool Whole;
    /// <summary>Some curve drives a single channel (".r", ".x") of the member.</summary>
    public bool HasChannels;

    public static ClipTrack[] Build(List<ClipCurve> curves)
    {
        var tracks = new List<ClipTrack>();
        var index = new Dictionary<(string, string, TrackKind, string), ClipTrack>();
        foreach (var c in curves)
        {
            var t = c.Target;
            var kind = t.Kind;
            // Whole and channel curves of one member share this key, so "speed" and "speed.x" meet
            // in one track with both flags set, which PoseMixer.Resolve refuses.
            var key = (c.Path, c.TypeName, kind, t.Member);
            if (!index.TryGetValue(key, out var track))
            {
                track = new ClipTrack { Path = c.Path, TypeName = c.TypeName, Type = c.Type, Kind = kind, Member = t.Member };
                index.Add(key, track);
                tracks.Add(track);
            }
            track.Type ??= c.Type;
            if (t.Whole) track.Whole = true;
            else if (kind == TrackKind.Member) track.HasChannels = true;
            // A later curve for the same channel replaces the earlier one.
            track.Channels[t.Channel] = c.Curve;
        }
        return tracks.ToArray();
    }
}
