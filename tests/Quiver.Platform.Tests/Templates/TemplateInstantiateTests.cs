/*
 * Follows a template from JSON to live objects: each test compiles or loads one, instantiates it
 * and inspects the copy. Together they pin the order of creation (fields first, then Awake and
 * OnEnable, with Start at the next tick), the independence of copies from each other, and the way
 * references, poses and inactive objects are treated. An EngineLoop must be alive while objects
 * are made, which is why each test holds one, and the last test disposes it early to see the
 * refusal.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.Templates;

// swaps the global EngineLog sink, so it must not run beside other tests that do
[Collection(Animation.EngineLogCollection.Name)]
public sealed class TemplateInstantiateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the loop and the content folder
    /// are never carried over from one test to the next.
    /// </summary>
    private readonly EngineLoop mLoop = new();
    private readonly ContentRoot mContent = new();

    public void Dispose()
    {
        mLoop.Dispose();
        mContent.Dispose();
    }

    /// <summary>
    /// References are paths from the template's root, whichever object holds them: Head's 'partner'
    /// of '.' means the Zombie, not Head itself. The empty path in 'bones' names the root as well.
    /// 'Hidden' starts inactive to show that building an object and waking it are separate steps.
    /// </summary>
    private const string Zombie = @"{
      'name': 'Zombie', 'layer': 'Unit1', 'tag': 'Enemy',
      'transform': { 'position': [1, 2, 3], 'euler': [0, 90, 0], 'scale': [2, 2, 2] },
      'components': [
        { 'type': 'Probe', 'fields': {
            'speed': 1.5, 'head': { 'ref': 'Body/Head' }, 'body': { 'ref': 'Body' },
            'partner': { 'ref': 'Body/Head', 'component': 'Probe' },
            'bones': [ { 'ref': '' }, { 'ref': 'Body' }, { 'ref': 'Body/Head' } ] } }
      ],
      'children': [ { 'name': 'Body', 'children': [
          { 'name': 'Head', 'components': [ { 'type': 'Probe', 'fields': { 'speed': 7, 'partner': { 'ref': '.' } } } ] } ] },
        { 'name': 'Hidden', 'active': false, 'components': [ { 'type': 'Marker', 'fields': { 'note': 'off' } } ] } ]
    }";

    [Fact]
    public void FieldsAreSetBeforeAwakeAndOnEnableAndStartIsDeferred()
    {
        var t = mContent.CompileOk(Zombie);
        var go = t.Instantiate();
        var p = go.GetComponent<Probe>()!;
        Assert.Equal(1.5f, p.SpeedInAwake);
        Assert.Equal(1.5f, p.SpeedInEnable);
        Assert.Same(go.transform.Find("Body/Head"), p.HeadInAwake);
        // Instantiate has already run Awake and OnEnable when it returns, but Start waits for the
        // loop's next tick.
        Assert.Equal((1, 1, 0), (p.Awakes, p.Enables, p.Starts));

        mLoop.Tick(0.016f);
        Assert.Equal(1, p.Starts);
    }

    [Fact]
    public void ObjectSettingsAndPoseComeFromTheTemplate()
    {
        var go = mContent.CompileOk(Zombie).Instantiate();
        Assert.Equal("Zombie", go.name);
        Assert.Equal(LayerMask.NameToLayer("Unit1"), go.layer);
        Assert.Equal("Enemy", go.tag);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        // Compared to three decimals because the angle is read back from a rotation and may not
        // return as exactly 90.
        Assert.Equal(90f, go.transform.localEulerAngles.Y, 3);
        Assert.Equal(new[] { "Body", "Hidden" }, new[] { go.transform.GetChild(0).name, go.transform.GetChild(1).name });
        Assert.Same(go, GameObject.Find("Zombie"));
    }

    [Fact]
    public void InternalReferencesPointIntoEachCopy()
    {
        var t = mContent.CompileOk(Zombie);
        var a = t.Instantiate();
        // Two copies are needed here: with one, a reference resolved once and then shared by the
        // whole template would go unnoticed.
        var b = t.Instantiate();
        foreach (var go in new[] { a, b })
        {
            var p = go.GetComponent<Probe>()!;
            var head = go.transform.Find("Body/Head")!;
            Assert.Same(head, p.head);
            Assert.Same(go.transform.Find("Body")!.gameObject, p.body);
            Assert.Same(head.gameObject.GetComponent<Probe>(), p.partner);
            Assert.Same(p, p.partner!.partner); // "." is the copy's own root
            Assert.Equal(new[] { go.transform, go.transform.GetChild(0), head }, p.bones);
        }
        // Equal contents are not enough; a shared list would let one copy's change show up in the
        // other.
        Assert.NotSame(a.GetComponent<Probe>()!.bones, b.GetComponent<Probe>()!.bones);
    }

    [Fact]
    public void InactiveChildrenAreBuiltButNotAwakenedUntilActivated()
    {
        var go = mContent.CompileOk(Zombie).Instantiate();
        var hidden = go.transform.Find("Hidden")!.gameObject;
        Assert.False(hidden.activeSelf);
        Assert.False(hidden.activeInHierarchy);
        var marker = hidden.GetComponent<Marker>()!;
        Assert.Equal("off", marker.note);
        Assert.False(marker.isActiveAndEnabled);

        // The marker becomes active and enabled only now, although its fields were already filled
        // while it was inactive.
        hidden.SetActive(true);
        Assert.True(marker.isActiveAndEnabled);
    }

    [Fact]
    public void AnInactiveRootCopyWakesWhenActivated()
    {
        var go = mContent.CompileOk("{ 'active': false, 'components': [ { 'type': 'Probe', 'fields': { 'speed': 3 } } ] }").Instantiate();
        var p = go.GetComponent<Probe>()!;
        // Awake is held back for as long as the root is inactive, and when it does run it must
        // still see the speed of 3.
        Assert.Equal(0, p.Awakes);
        go.SetActive(true);
        Assert.Equal((1, 3f), (p.Awakes, p.SpeedInAwake));
    }

    [Fact]
    public void DisabledComponentsAwakeWithoutEnable()
    {
        var go = mContent.CompileOk("{ 'components': [ { 'type': 'Probe', 'enabled': false } ] }").Instantiate();
        var p = go.GetComponent<Probe>()!;
        // 'enabled': false suppresses OnEnable but not Awake; only an inactive object holds back
        // both.
        Assert.Equal((1, 0), (p.Awakes, p.Enables));
        Assert.False(p.enabled);
    }

    [Fact]
    public void ParentAndWorldPoseOverloads()
    {
        var t = mContent.CompileOk("{ 'transform': { 'position': [1, 0, 0] } }");
        var parent = new GameObject("P");
        parent.transform.position = new Vector3(10, 0, 0);

        // The template's position counts as local here: parent at x = 10 plus 1 gives 11 in the
        // world.
        var local = t.Instantiate(parent.transform);
        Assert.Equal(new Vector3(11, 0, 0), local.transform.position);
        // With worldPositionStays the same position counts as a world position, so x stays 1 in
        // spite of the parent at 10.
        var world = EngineObject.Instantiate(t, parent.transform, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 0, 0), world.transform.position);
        // The pose passed in is in world space and replaces the template's own, so neither the
        // parent's 10 nor the template's 1 shows in the result.
        var posed = t.Instantiate(new Vector3(0, 5, 0), MathEx.FromEuler(0, 45, 0), parent.transform);
        Assert.Same(parent.transform, posed.transform.parent);
        Assert.Equal(new Vector3(0, 5, 0), posed.transform.position);
        Assert.Equal(45f, posed.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void EveryValueKindIsRead()
    {
        // Must exist before the compile below, which resolves the 'data' reference against the
        // store; the reference leaves out the extension.
        mContent.Write("dat/tTest.bytes", new byte[] { 1, 2, 3 });
        var go = mContent.CompileOk(@"{ 'components': [ { 'type': 'Probe', 'fields': {
            'flag': true, 'count': -4, 'big': 9000000000, 'speed': 0.25, 'precise': 0.1, 'label': 'hi',
            'gait': 'eRunner', 'marks': 'Red, Blue', 'v2': [1, 2], 'v3': [1, 2, 3], 'v4': [1, 2, 3, 4],
            'turn': [0, 90, 0], 'tint': '#FF000080', 'ids': [3, 1, 2], 'points': [[0, 0, 0], [1, 0, 0]],
            'stats': { 'hp': 5, 'armour': 0.5, 'size': [1, 2] }, 'range': { 'min': 1, 'max': 2 },
            'waves': [ { 'hp': 1 }, { 'hp': 2 } ], 'data': { 'asset': 'dat/tTest' },
            'Speed2': 8, 'mSecret': 42 } } ] }").Instantiate();
        var p = go.GetComponent<Probe>()!;
        Assert.True(p.flag);
        // 9000000000 does not fit in 32 bits, so it also proves that 'big' is read as a long.
        Assert.Equal((-4, 9000000000L, 0.25f, 0.1, "hi"), (p.count, p.big, p.speed, p.precise, p.label));
        Assert.Equal((Gait.eRunner, Marks.Red | Marks.Blue), (p.gait, p.marks));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (p.v2, p.v3, p.v4));
        Assert.Equal(90f, MathEx.ToEuler(p.turn).Y, 3);
        // The last two hex digits are alpha: 0x80 is 128, and 128 / 255 is about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal(new[] { 3, 1, 2 }, p.ids);
        Assert.Equal(new[] { Vector3.Zero, Vector3.UnitX }, p.points);
        Assert.Equal((5, 0.5f, new Vector2(1, 2)), (p.stats!.hp, p.stats.armour, p.stats.size));
        Assert.Equal((1f, 2f), (p.range.min, p.range.max));
        Assert.Equal(new[] { 1, 2 }, Array.ConvertAll(p.waves, w => w.hp));
        Assert.Equal(new byte[] { 1, 2, 3 }, p.data!.bytes);
        // Covers a property with a setter and a private field marked for serialization, besides
        // the public fields above.
        Assert.Equal((8f, 42), (p.Speed2, p.Secret));
    }

    [Fact]
    public void CopiesGetTheirOwnMutableValues()
    {
        var t = mContent.CompileOk("{ 'components': [ { 'type': 'Probe', 'fields': { 'ids': [1], 'stats': { 'hp': 1 }, 'tint': [1, 1, 1] } } ] }");
        var a = t.Instantiate().GetComponent<Probe>()!;
        var b = t.Instantiate().GetComponent<Probe>()!;
        // Writes through the first copy's array and object; had the template handed out one
        // instance, the second copy would read 99.
        a.ids[0] = 99;
        a.stats!.hp = 99;
        Assert.Equal((1, 1), (b.ids[0], b.stats!.hp));
        // Three numbers leave alpha at 1, so [1, 1, 1] is opaque white.
        Assert.Equal(Color.white, b.tint);
    }

    [Fact]
    public void NestedTemplateFieldsLoadThroughTheStoreAndInstantiate()
    {
        mContent.Write("arrows/Arrow.json", "{ \"name\": \"Arrow\", \"components\": [ { \"type\": \"Marker\", \"fields\": { \"note\": \"tip\" } } ] }");
        mContent.Write("prefabs/Bow.json", "{ \"components\": [ { \"type\": \"Probe\", \"fields\": { \"spawn\": { \"asset\": \"arrows/Arrow\" } } } ] }");
        var bow = mContent.Store.Load<Template>("prefabs/Bow")!;
        var probe = bow.Instantiate().GetComponent<Probe>()!;
        // The field holds the very instance the store returns for that path, not a second compile
        // of it.
        Assert.Same(mContent.Store.Load<Template>("arrows/Arrow"), probe.spawn);
        var arrow = probe.spawn!.Instantiate(probe.transform);
        Assert.Equal(("Arrow", "tip"), (arrow.name, arrow.GetComponent<Marker>()!.note));
        Assert.Same(probe.transform, arrow.transform.parent);
    }

    [Fact]
    public void ASetterRefusingItsValueIsLoggedAndTheRestIsSet()
    {
        var t = mContent.CompileOk("{ 'name': 'M', 'components': [ { 'type': 'Marker', 'fields': { 'positive': -1, 'note': 'kept' } } ] }");
        var lines = new List<string>();
        var old = EngineLog.Sink;
        // The lock guards the list in case a line is logged from another thread; the old sink is
        // put back in the finally block below, even when a copy throws.
        EngineLog.Sink = (_, line) => { lock (lines) lines.Add(line); };
        // the first copies set their fields by reflection, later ones through a compiled setter: both alike
        var copies = new List<GameObject>();
        try
        {
            for (int i = 0; i < 20; i++) copies.Add(t.Instantiate());
        }
        finally { EngineLog.Sink = old; }
        // 'note' comes after the refused 'positive', so the refusal must skip one field and not
        // end the component's setup.
        Assert.All(copies, go => Assert.Equal("kept", go.GetComponent<Marker>()!.note));
        lock (lines)
            Assert.Equal(20, lines.Count(l => l.StartsWith("prefabs/Test.json: Marker.positive on \"M\" refused its value: must not be negative", StringComparison.Ordinal)));
    }

    [Fact]
    public void InstantiateWithoutALoopSaysWhatToDo()
    {
        var t = mContent.CompileOk("{ }");
        // Compiling comes first because it needs no loop. The loop is disposed again after the
        // test, so a second Dispose must be harmless.
        mLoop.Dispose();
        var e = Assert.Throws<InvalidOperationException>(() => t.Instantiate());
        Assert.Contains("EngineLoop", e.Message);
    }
}
