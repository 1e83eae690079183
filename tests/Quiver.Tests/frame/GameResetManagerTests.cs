/*
 * Checks that data managers register themselves on construction, are reset at that moment, and are
 * reset again by each ClearData. Two small managers record their resets in a list. The manager
 * registry is static, so counts are compared with an earlier reading and not with fixed numbers.
 */
namespace Quiver.Tests.frame;

public sealed class GameResetManagerTests
{
    private sealed class Counter : BaseDataManager
    {
        public readonly List<string> Log;
        public int Value = 5;
        public Counter(List<string> log) : base() => Log = log;
        public override void Reset()
        {
            Value = 0; // runs before the constructor body: fields have their declared values only
            // Log is still null when the base constructor calls Reset, so the reset at creation
            // leaves no entry.
            Log?.Add("reset");
        }
    }

    private sealed class Spawner : BaseDataManager
    {
        /// <summary>
        /// Static, because Reset first runs inside the base constructor, before a test could set an
        /// instance field.
        /// </summary>
        public static List<string>? Sink;
        public Counter? Child;
        public override void Reset()
        {
            if (Sink is null) return;
            Sink.Add("spawner");
            Child ??= new Counter(Sink);
        }
    }

    [Fact]
    public void ManagersResetAtCreationAndAtEveryClear()
    {
        var log = new List<string>();
        var c = new Counter(log);
        Assert.Equal(0, c.Value);
        int count = GameResetManager.Count;
        GameResetManager.AddToClearList(c);
        Assert.Equal(count, GameResetManager.Count);

        c.Value = 9;
        GameResetManager.ClearData();
        Assert.Equal(0, c.Value);
        Assert.Equal(new[] { "reset" }, log);
    }

    [Fact]
    public void ManagerMadeDuringTheWalkIsResetInTheSameWalk()
    {
        var log = new List<string>();
        var spawner = new Spawner();
        Spawner.Sink = log;
        try
        {
            int before = GameResetManager.Count;
            GameResetManager.ClearData();
            Assert.Equal(before + 1, GameResetManager.Count);
            // The child's creation goes unrecorded, so this single "reset" proves the walk reached
            // it.
            Assert.Equal(new[] { "spawner", "reset" }, log);
        }
        finally { Spawner.Sink = null; }
    }
}
