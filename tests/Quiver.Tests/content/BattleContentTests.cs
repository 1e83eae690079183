/*
 * Checks the content files themselves, without building a battle. The zombie test gets one case
 * per table row and reads the figure and ragdoll templates as raw JSON from the repository, using
 * small helpers that walk the node tree and find components by type name. The backdrop test
 * instead loads materials through ContentStore from the content folder beside the test binaries.
 */
using System.Text.Json;
using Quiver.Platform;

namespace Quiver.Tests.content;

/// <summary>
/// The shipped zombie figures and backdrops hold what the battle relies on: a template and a ragdoll for every
/// zombie row, one bone tree shared by both (the ragdoll copies the pose child by child), the head and jaw
/// bones, the body and collider the arrows hit, and fourteen different backdrops.
/// </summary>
public sealed class BattleContentTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries to the first one holding Quiver.slnx, so the
    /// tests don't depend on the working directory.
    /// </summary>
    private static string Repo(string rel)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quiver.slnx"))) return Path.Combine(d.FullName, rel);
        throw new DirectoryNotFoundException("no Quiver.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>(sPrefab, sRagdoll, iBehavior) of every row of content/tables/tZombie.csv.</summary>
    public static TheoryData<string, string, int> ZombieRows()
    {
        var rows = new TheoryData<string, string, int>();
        var lines = File.ReadAllLines(Repo("content/tables/tZombie.csv"));
        var head = SplitCsv(lines[0]);
        // Columns are found by header name, so they may be reordered. A missing header gives -1,
        // and reading the first row then throws.
        int prefab = Array.IndexOf(head, "sPrefab"), ragdoll = Array.IndexOf(head, "sRagdoll"), behaviour = Array.IndexOf(head, "iBehavior");
        foreach (var line in lines.Skip(1).Where(l => l.Trim().Length > 0))
        {
            var cells = SplitCsv(line);
            rows.Add(cells[prefab], cells[ragdoll], int.Parse(cells[behaviour], System.Globalization.CultureInfo.InvariantCulture));
        }
        return rows;
    }

    /// <summary>
    /// Splits one line, keeping commas inside quotes and turning a doubled quote inside a quoted
    /// cell into one: "a,""b""",2 gives the two cells a,"b" and 2. A cell can't span lines, since
    /// the caller splits the file by line first.
    /// </summary>
    private static string[] SplitCsv(string line)
    {
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c == '"') { if (quoted && i + 1 < line.Length && line[i + 1] == '"') { cell.Append('"'); i++; } else quoted = !quoted; }
            else if (c == ',' && !quoted) { cells.Add(cell.ToString()); cell.Clear(); }
            else cell.Append(c);
        }
        // The last cell has no comma after it and is added here.
        cells.Add(cell.ToString());
        return cells.ToArray();
    }

    private static JsonElement Load(string template) =>
        JsonDocument.Parse(File.ReadAllBytes(Repo("content/" + template + ".json"))).RootElement;

    /// <summary>
    /// A node without "children" counts as a leaf, which ends the recursion in Shape and All.
    /// </summary>
    private static IEnumerable<JsonElement> Children(JsonElement n) =>
        n.TryGetProperty("children", out var c) ? c.EnumerateArray() : Enumerable.Empty<JsonElement>();

    /// <summary>
    /// JsonElement is a struct, so absence is returned as a null JsonElement?; callers that need
    /// the component use .Value, which throws when it is missing.
    /// </summary>
    private static JsonElement? Component(JsonElement n, string type)
    {
        if (!n.TryGetProperty("components", out var cs)) return null;
        foreach (var c in cs.EnumerateArray())
            if (c.GetProperty("type").GetString() == type) return c;
        return null;
    }

    private static string Name(JsonElement n) => n.GetProperty("name").GetString()!;

    /// <summary>
    /// Writes the names below a node as nested brackets: a root with Hips, which holds Spine and
    /// Leg, gives (Hips(Spine(),Leg())). The root's own name is left out, so a figure and its
    /// ragdoll may be named differently, but the order of siblings counts.
    /// </summary>
    private static string Shape(JsonElement n) =>
        "(" + string.Join(",", Children(n).Select(c => (Name(c) + Shape(c)))) + ")";

    /// <summary>
    /// Yields a parent before its children, which the ragdoll check needs to find the topmost body
    /// first.
    /// </summary>
    private static IEnumerable<JsonElement> All(JsonElement n) => new[] { n }.Concat(Children(n).SelectMany(All));

    [Theory]
    [MemberData(nameof(ZombieRows))]
    public void EveryZombieRowHasAFigureAndARagdollOnOneBoneTree(string prefab, string ragdoll, int behaviour)
    {
        var zombie = Load("prefabs/" + prefab);
        var body = Load("prefabs/" + ragdoll);
        Assert.Equal(Shape(zombie), Shape(body));

        // what arrows hit and what the walk moves
        Assert.Equal("Unit1", zombie.GetProperty("layer").GetString());
        Assert.NotNull(Component(zombie, "CapsuleCollider"));
        var rb = Component(zombie, "Rigidbody")!.Value.GetProperty("fields");
        Assert.True(rb.GetProperty("isKinematic").GetBoolean());
        var anim = Component(zombie, "EnemyAnimation")!.Value.GetProperty("fields");
        Assert.Equal(("walk", "damage"), (anim.GetProperty("walkState").GetString(), anim.GetProperty("damageState").GetString()));
        Assert.NotNull(Component(zombie, "Animator"));
        // Behaviours other than 1 and 2 count as BoxEnemy here, while the box fields below are
        // checked for 3 only.
        string kind = behaviour switch { 1 => "CommonEnemy", 2 => "StrollEnemy", _ => "BoxEnemy" };
        Assert.NotNull(Component(zombie, kind));
        if (behaviour == 3)
        {
            var box = Component(zombie, "BoxEnemy")!.Value.GetProperty("fields");
            Assert.True(box.GetProperty("offsetYInBox").GetSingle() < 0f);
            Assert.True(box.GetProperty("nextInBoxTime")[0].GetSingle() > 0f && box.GetProperty("inBoxTime")[0].GetSingle() > 0f);
        }

        // the frozen look and the rabbit's texture find these
        var names = All(zombie).Select(Name).ToList();
        Assert.Contains(names, n => n.EndsWith("Head", StringComparison.Ordinal));
        Assert.Contains(names, n => n.EndsWith("Jaw", StringComparison.Ordinal));
        Assert.Contains(All(zombie), n => Component(n, "SkinnedMeshRenderer") is not null);

        // the ragdoll: every body but the first hangs on a joint, and nothing in it is on the zombies' layer
        Assert.NotNull(Component(body, "EnemyRagdoll"));
        var bodies = All(body).Where(n => Component(n, "Rigidbody") is not null).ToList();
        Assert.True(bodies.Count >= 2, ragdoll + " has a body and at least one limb");
        // The first body in tree order is the one the limbs hang from, so it must have no joint
        // itself.
        Assert.Null(Component(bodies[0], "CharacterJoint"));
        Assert.All(bodies.Skip(1), n => Assert.NotNull(Component(n, "CharacterJoint")));
        // A node without a "layer" entry passes; only an explicit Unit1 fails.
        Assert.DoesNotContain(All(body), n => n.TryGetProperty("layer", out var l) && l.GetString() == "Unit1");
    }

    [Fact]
    public void FourteenBackdropsLoadWithTexturesOfTheirOwn()
    {
        var store = new ContentStore(Path.Combine(AppContext.BaseDirectory, "content"));
        var textures = new HashSet<Texture>();
        for (int n = 1; n <= 14; n++)
        {
            var mat = store.Load<Material>("scene/SceneBG" + n);
            Assert.True(mat is not null, "scene/SceneBG" + n + " is missing");
            Assert.False(mat!.unlit, "the day light reaches the backdrop");
            // Add returns false for a texture already in the set, so two backdrops sharing one
            // fail here.
            Assert.True(textures.Add(mat.mainTexture!), "scene/SceneBG" + n + " repeats a backdrop");
        }
        // Fixes the count: a fifteenth backdrop would fail the test until the numbers here are
        // raised.
        Assert.Null(store.Load<Material>("scene/SceneBG15"));
    }
}
