using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The finish message a tween sends by name (<see cref="UITweener.callWhenFinished"/> to the components of
/// <see cref="UITweener.eventReceiver"/>): a method of that name taking the tween (or a base of it) or nothing,
/// the most derived declaration first. Each type and name is resolved once into a compiled call, so sending
/// allocates nothing.
/// </summary>
public static class TweenFinishMessage
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, UITweener>?> Calls = new();

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Whether components of <paramref name="type"/> answer the message <paramref name="name"/>.</summary>
    public static bool Answers(Type type, string name) => Find(type, name) is not null;

    internal static Action<Component, UITweener>? Find(Type type, string name) =>
        Calls.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    private static Action<Component, UITweener>? Build(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? withTween = null, bare = null;
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(typeof(UITweener))) withTween ??= m;
                else if (ps.Length == 0) bare ??= m;
            }
            var best = withTween ?? bare;
            if (best is null) continue;
            var c = Expression.Parameter(typeof(Component), "c");
            var tween = Expression.Parameter(typeof(UITweener), "tween");
            var self = Expression.Convert(c, best.DeclaringType!);
            Expression call = best == withTween
                ? Expression.Call(self, best, Expression.Convert(tween, best.GetParameters()[0].ParameterType))
                : Expression.Call(self, best);
            return Expression.Lambda<Action<Component, UITweener>>(call, c, tween).Compile();
        }
        return null;
    }

    /// <summary>
    /// Calls the method named <paramref name="message"/> (taking the tween, or nothing) on each component of
    /// <paramref name="receiver"/> that has one. The content build checks that a template's receiver has it.
    /// </summary>
    public static void Send(GameObject receiver, string message, UITweener tween)
    {
        var comps = tScratch ??= new List<Component>();
        int start = comps.Count;
        var all = tAll ??= new List<Component>();
        receiver.GetComponents(all);
        comps.AddRange(all);
        all.Clear();
        try
        {
            for (int i = start; i < comps.Count; i++)
            {
                var c = comps[i];
                var call = Find(c.GetType(), message);
                if (call is null) continue;
                try { call(c, tween); }
                catch (Exception e) { EngineLog.Exception(e, c); }
            }
        }
        finally { comps.RemoveRange(start, comps.Count - start); }
    }

    [ThreadStatic] private static List<Component>? tScratch, tAll;
}
