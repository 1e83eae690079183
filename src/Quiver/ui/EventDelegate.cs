using Quiver.Platform;

namespace Quiver;

/// <summary>A callback in a finish list; a one-shot one is dropped after it ran once.</summary>
public sealed class EventDelegate : IEquatable<EventDelegate>
{
    public readonly Action callback;
    public bool oneShot;

    public EventDelegate(Action callback, bool oneShot = false)
    {
        this.callback = callback ?? throw new ArgumentNullException(nameof(callback));
        this.oneShot = oneShot;
    }

    /// <summary>Runs the callback; an exception is logged so the rest of a list still runs.</summary>
    public void Execute()
    {
        try { callback(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    public bool Equals(EventDelegate? other) => other is not null && callback.Equals(other.callback);
    public override bool Equals(object? obj) => obj is EventDelegate d && Equals(d);
    public override int GetHashCode() => callback.GetHashCode();

    /// <summary>Adds <paramref name="callback"/> to <paramref name="list"/> unless an equal one is there.</summary>
    public static EventDelegate Add(List<EventDelegate> list, Action callback, bool oneShot = false)
    {
        foreach (var d in list)
            if (d.callback.Equals(callback)) return d;
        var nd = new EventDelegate(callback, oneShot);
        list.Add(nd);
        return nd;
    }

    public static void Set(List<EventDelegate> list, Action callback)
    {
        list.Clear();
        list.Add(new EventDelegate(callback));
    }
}
