using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Quiver.Platform;

/// <summary>An event due this frame, kept until the pose is written.</summary>
internal readonly record struct PendingEvent(AnimationClip Clip, AnimationEvent Event);

/// <summary>Finds the events a step of playback crosses and delivers them to the object's components.</summary>
internal static class AnimationEvents
{
    /// <summary>Loops crossed in one step beyond this are skipped (a tiny clip under a huge step).</summary>
    private const int MaxCycles = 256;

    /// <summary>
    /// Adds to <paramref name="output"/>, in the order playback meets them, the events of
    /// <paramref name="clip"/> crossed when its unwrapped time goes from <paramref name="from"/> to
    /// <paramref name="to"/>. A key at the start point counts only with <paramref name="includeStart"/> (the
    /// first step after a start); one at the end point always counts. Looping crossings repeat each loop.
    /// </summary>
    public static void Collect(AnimationClip clip, WrapMode mode, float from, float to, bool includeStart, List<PendingEvent> output)
    {
        var events = clip.EventList;
        if (events.Count == 0 || from == to) return;
        float len = clip.length;
        bool forward = to > from;
        bool repeats = (mode == WrapMode.Loop || mode == WrapMode.PingPong) && len > 1e-5f;
        if (!repeats)
        {
            int n = events.Count;
            for (int j = 0; j < n; j++)
            {
                var e = events[forward ? j : n - 1 - j];
                if (Crosses(e.time, from, to, forward, includeStart)) output.Add(new PendingEvent(clip, e));
            }
            return;
        }
        long k0 = (long)MathF.Floor(from / len), k1 = (long)MathF.Floor(to / len);
        if (Math.Abs(k1 - k0) > MaxCycles) k0 = forward ? k1 - MaxCycles : k1 + MaxCycles;
        for (long k = k0; forward ? k <= k1 : k >= k1; k += forward ? 1 : -1)
        {
            bool backwards = mode == WrapMode.PingPong && (k & 1) != 0;
            int n = events.Count;
            for (int j = 0; j < n; j++)
            {
                // inside a segment, events come in order of absolute time along the direction of travel
                bool ascending = forward != backwards;
                var e = events[ascending ? j : n - 1 - j];
                float at = k * len + (backwards ? len - e.time : e.time);
                // a ping-pong turn is one crossing, counted at the end of the segment before it
                if (mode == WrapMode.PingPong && k != k0 && MathF.Abs(at - k * len) < 1e-6f && forward) continue;
                if (mode == WrapMode.PingPong && k != k0 && MathF.Abs(at - (k + 1) * len) < 1e-6f && !forward) continue;
                if (Crosses(at, from, to, forward, includeStart)) output.Add(new PendingEvent(clip, e));
            }
        }
    }

    private static bool Crosses(float at, float from, float to, bool forward, bool includeStart) => forward
        ? (includeStart ? at >= from : at > from) && at <= to
        : (includeStart ? at <= from : at < from) && at >= to;

    private static readonly ConcurrentDictionary<(Type, string), Action<Component, AnimationEvent>?> Receivers = new();

    /// <summary>Calls the event's function on every enabled component of <paramref name="target"/> that has it.</summary>
    public static void Dispatch(GameObject target, in PendingEvent pending)
    {
        var e = pending.Event;
        var comps = target.ComponentsRaw;
        bool received = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || !c.isActiveAndEnabled) continue;
            var call = Receiver(c.GetType(), e.functionName);
            if (call is null) continue;
            received = true;
            try { call(c, e); }
            catch (Exception ex) { EngineLog.Fault(ex, c, e.functionName); }
        }
        if (received) return;
        // once per clip and function in each loop
        var warned = target.Loop?.GetSystem<AnimationSystem>()?.Unreceived;
        if (warned is null || warned.Add((pending.Clip, e.functionName)))
            EngineLog.Warning($"animation event \"{e.functionName}\" of clip \"{pending.Clip.name}\" has no receiver on {target.name}");
    }

    /// <summary>The compiled call of <paramref name="name"/> on components of <paramref name="type"/>; null when they have none.</summary>
    internal static Action<Component, AnimationEvent>? Receiver(Type type, string name) =>
        Receivers.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// A call of the method <paramref name="name"/> of <paramref name="type"/> or a base type. Taking an
    /// <see cref="AnimationEvent"/>, a float, an int, a string or nothing (preferred in that order); the
    /// argument comes from the event's matching parameter.
    /// </summary>
    private static Action<Component, AnimationEvent>? Build(Type type, string name)
    {
        MethodInfo? best = null;
        int bestRank = int.MaxValue;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                int rank = ps.Length == 0 ? 4 : ps.Length > 1 ? -1 : Rank(ps[0].ParameterType);
                if (rank >= 0 && rank < bestRank) { best = m; bestRank = rank; }
            }
            if (best is not null) break; // the most derived declaration wins
        }
        if (best is null) return null;
        var c = Expression.Parameter(typeof(Component), "c");
        var ev = Expression.Parameter(typeof(AnimationEvent), "e");
        var self = Expression.Convert(c, best.DeclaringType!);
        Expression call = bestRank switch
        {
            0 => Expression.Call(self, best, ev),
            1 => Expression.Call(self, best, Expression.Field(ev, nameof(AnimationEvent.floatParameter))),
            2 => Expression.Call(self, best, Expression.Field(ev, nameof(AnimationEvent.intParameter))),
            3 => Expression.Call(self, best, Expression.Field(ev, nameof(AnimationEvent.stringParameter))),
            _ => Expression.Call(self, best),
        };
        return Expression.Lambda<Action<Component, AnimationEvent>>(call, c, ev).Compile();
    }

    private static int Rank(Type p) =>
        p == typeof(AnimationEvent) ? 0 : p == typeof(float) ? 1 : p == typeof(int) ? 2 : p == typeof(string) ? 3 : -1;
}

/// <summary>Which components answer an animation event: the content build checks the events of a template's clips with it.</summary>
public static class AnimationEventReceiver
{
    /// <summary>
    /// Whether a component of <paramref name="componentType"/> receives the event <paramref name="functionName"/>:
    /// it has a method of that name (public or not) taking an <see cref="AnimationEvent"/>, a float, an int, a
    /// string or nothing.
    /// </summary>
    public static bool Answers(Type componentType, string functionName) => AnimationEvents.Receiver(componentType, functionName) is not null;
}
