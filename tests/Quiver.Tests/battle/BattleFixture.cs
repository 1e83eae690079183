/*
 * Supplies the world the battle tests run in. The BattleTest constructor puts recorders and
 * scripted sources in place of input, chance and sound, writes a temporary content folder from the
 * shipped tables plus small templates, and points the global store at it. BuildField then makes
 * the scene and its controller, and BattleDriver passes each frame to the pointer controller and
 * the battle. The store, tables, account and settings are process-wide, so Dispose puts them back
 * or resets them. The remaining helpers spawn zombies, replace waves or tables, step frames and
 * read what was recorded.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.battle;

/// <summary>What the battle showed on its screen, in order.</summary>
public sealed class RecordingPage : IBattlePage
{
    /// <summary>
    /// Each call is kept as its name with the arguments as text, so a test can match the name alone
    /// or one exact call.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<(int coins, EnemyBase enemy)> Coins = new();
    public readonly List<int> DroppedTools = new();

    /// <summary>
    /// A bare name matches whatever the arguments: "ShowWaveEnd" counts wins and losses,
    /// "ShowWaveEnd(True)" only wins. The added bracket keeps a longer name with the same beginning
    /// from matching.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call || c.StartsWith(call + "(", StringComparison.Ordinal));

    public void Init() => Calls.Add("Init");
    public void UpdateCoin() => Calls.Add("UpdateCoin");
    public void UpdateKill(int kills) => Calls.Add("UpdateKill(" + kills + ")");
    public void UpdateTool(IReadOnlyDictionary<int, ArcherDemo.ToolData> tools, ArcherDemo.ToolData? selected) => Calls.Add("UpdateTool");
    public void UpdateWave(int day, bool animate) => Calls.Add("UpdateWave(" + day + "," + animate + ")");
    /// <summary>
    /// Formatted culture-free, so a fraction has a decimal point on every machine.
    /// </summary>
    public void UpdateDayTime(float progress) => Calls.Add(FormattableString.Invariant($"UpdateDayTime({progress})"));
    public void ShowWaveEnd(bool won) => Calls.Add("ShowWaveEnd(" + won + ")");
    public void ShowAddLifeMenu() => Calls.Add("ShowAddLifeMenu");

    public bool ShowDropTool(int toolId, EnemyBase enemy)
    {
        Calls.Add("ShowDropTool(" + toolId + ")");
        DroppedTools.Add(toolId);
        return true;
    }

    public void ShowDropCoin(int coinNum, EnemyBase enemy)
    {
        Calls.Add("ShowDropCoin(" + coinNum + ")");
        Coins.Add((coinNum, enemy));
    }
}

/// <summary>Draws from a script first, then from a seeded source.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<float> mFloats = new();
    private readonly Queue<int> mInts = new();
    /// <summary>
    /// A fixed seed makes the draws after the script the same in each run.
    /// </summary>
    private readonly XorShiftRandom mRest = new(3);

    /// <summary>
    /// Appends to the queue, so several calls play back one after another.
    /// </summary>
    public void Ints(params int[] draws) { foreach (var d in draws) mInts.Enqueue(d); }
    public void Floats(params float[] draws) { foreach (var d in draws) mFloats.Enqueue(d); }

    /// <summary>
    /// Lets a test check that the code drew as many whole numbers as it scripted.
    /// </summary>
    public int PendingInts => mInts.Count;

    /// <summary>
    /// Reseeds only the fallback source; scripted draws still queued stay and come first.
    /// </summary>
    public void InitState(int seed) => mRest.InitState(seed);
    /// <summary>
    /// A scripted number is returned as it is, without a check against the requested range, so the
    /// script has to hold values that fit the call.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) => mInts.Count > 0 ? mInts.Dequeue() : mRest.Range(minInclusive, maxExclusive);
    /// <summary>
    /// Shares one queue with Value, so floats must be scripted in the order of the draws across
    /// both.
    /// </summary>
    public float Range(float minInclusive, float maxInclusive) => mFloats.Count > 0 ? mFloats.Dequeue() : mRest.Range(minInclusive, maxInclusive);
    public float Value => mFloats.Count > 0 ? mFloats.Dequeue() : mRest.Value;
}

/// <summary>Runs the battle the way the battle state does: pointer first, then the tick.</summary>
public sealed class BattleDriver : Component
{
    public ArcherDemo? demo;

    /// <summary>
    /// The pointer is read before the battle ticks, so a press is acted on in the same frame; the
    /// other order would delay each shot by a frame.
    /// </summary>
    protected override void Update()
    {
        Controller.instance.UpdateControl();
        demo?.OnUpdate();
    }
}

/// <summary>
/// A battle field built in code over the shipped tables, with small stand-in templates at every name the
/// tables use: the camera behind the launch point, ground, an aiming wall tagged "Yuanpan" at z = 30 and a
/// plain obstacle box at the left. Frames last 1/60 s unless a test ticks otherwise.
/// </summary>
public abstract class BattleTest : LoopTest
{
    protected static readonly string RuntimeContent = Path.Combine(AppContext.BaseDirectory, "content");
    protected static readonly Vector3 LaunchPoint = new(0f, 1.5f, 0f);

    /// <summary>
    /// A fresh folder name for each test instance keeps one test's files out of another's.
    /// </summary>
    protected readonly string Root = Path.Combine(Path.GetTempPath(), "quiver-battle-tests", Guid.NewGuid().ToString("N"));
    protected readonly ScriptedInput Input = new();
    protected readonly ScriptedRandom Random = new();
    protected readonly RecordingAudioBackend Audio = new();
    protected readonly RecordingPage Page = new();
    /// <summary>
    /// Field initialisers run before any constructor body, the base class's included, so these hold
    /// the global values from before the test changed them.
    /// </summary>
    private readonly ContentStore mOldStore = Resources.Store;
    private readonly RuntimePlatform mPlatform = Application.platform;
    private readonly GameSetting.OptionData mOptions = GameSetting.instance.option;
    private readonly bool mSfxWas;
    protected ArcherDemo Demo = null!;
    protected GameObject Field = null!;

    protected BattleTest()
    {
        // Replaces the engine's sources for input, chance and sound before any field is built, so
        // nothing in the battle sees the real ones.
        Engine.Input.Source = Input;
        Engine.Random = Random;
        Engine.AddSystem(new AudioSystem(Audio));
        Application.platform = RuntimePlatform.LinuxPlayer;
        Screen.width = 1280;
        Screen.height = 720;
        Controller.ResetForTests();
        RegisterComponents();
        // The order counts here: the components are known and the files written before the store
        // opens on them, and the table cache is cleared only afterwards, so the next lookup reads
        // from this store.
        WriteContent();
        Resources.Store = new ContentStore(Root);
        TableDataManager.Reset();
        AccountManager.instance.Reset();
        AccountManager.instance.mMaxToolNum = 20;
        // Saved first and then forced on, because Plays can only count sound effects that are
        // really played.
        mSfxWas = mOptions.enableSfx;
        mOptions.enableSfx = true;
    }

    internal static void RegisterComponents()
    {
        var r = ComponentRegistry.Default;
        GameComponents.RegisterAll(r);
    }

    public override void Dispose()
    {
        GC.SuppressFinalize(this);
        // The base class shuts down first, while this test's store and settings are still in
        // place; the globals are restored after that.
        base.Dispose();
        Resources.Store = mOldStore;
        TableDataManager.Reset();
        AccountManager.instance.Reset();
        Application.platform = mPlatform;
        Controller.ResetForTests();
        mOptions.enableSfx = mSfxWas;
        // Failing to delete the temporary folder, for example because a file is still open, must
        // not fail a test that passed.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    // --- content --------------------------------------------------------------------------------

    private void WriteContent()
    {
        // The tables have to be in the test's root before the store below reads them, because
        // their prefab names decide which templates get written.
        CopyContent("dat", "sfx");
        var store = new ContentStore(Root);
        var zombies = LoadTable(store, new TableZombieInfo());
        foreach (var z in zombies.mData.Values)
        {
            // Rows with behaviour 3 get a template with the BoxEnemy component. Rows that share a
            // prefab name overwrite each other's file, and the last one stays.
            WriteTemplate("prefabs/" + z.mPrefab, ZombieTemplate(z.mBehavior == 3));
            WriteTemplate("prefabs/" + z.mRagdoll, RagdollTemplate());
        }
        var arrows = LoadTable(store, new TableArrowInfo());
        foreach (var a in arrows.mData.Values)
        {
            WriteTemplate("arrows/" + a.mPrefab, ArrowTemplate());
            // An arrow row may name further prefabs besides its main one; each gets the same plain
            // arrow.
            foreach (var p in a.mPrefabs) WriteTemplate("arrows/" + p, ArrowTemplate());
        }
        foreach (var e in new[] { EnemyBase.CriticalEffect, EnemyBase.FrozenEffect })
            WriteTemplate("effects/" + e, EffectTemplate(1f));
        // The bar carries a second bar as a child named "transfer".
        WriteTemplate("prefabs/HpBar", """
        { "name": "HpBar", "components": [ { "type": "UIProgressBar" } ],
          "children": [ { "name": "transfer", "components": [ { "type": "UIProgressBar" } ] } ] }
        """);
    }

    /// <summary>Copies folders of the built content into this test's root (music and backdrops are large: only where needed).</summary>
    protected void CopyContent(params string[] folders)
    {
        // Can be called again later to add folders: files already present are overwritten, and a
        // folder missing from the built content is skipped.
        foreach (var dir in folders) CopyDir(Path.Combine(RuntimeContent, dir), Path.Combine(Root, dir));
    }

    private static T LoadTable<T>(ContentStore store, T table) where T : TableData
    {
        // The table reads through the global store, so that store is swapped for the time of the
        // read and put back even when reading throws.
        var old = Resources.Store;
        Resources.Store = store;
        try
        {
            // Cleared so that the table is loaded through the store just set and not through a
            // custom loader left from elsewhere; it is not put back afterwards.
            ResourceUtil.instance.ExtraLoadMethod = null;
            table.ReadTable();
            table.ParseData();
        }
        finally { Resources.Store = old; }
        return table;
    }

    protected void WriteTemplate(string path, string json)
    {
        // The path has no extension and may contain folders, such as "arrows/Arrow_Plain". An
        // existing template at that path is replaced.
        string full = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }

    protected void WriteTable(string name, params (string Type, object[] Cells)[] columns)
    {
        // New bytes alone would not be noticed: a new store and a table reset follow, so that the
        // next lookup reads the new file. A table object fetched earlier keeps its old rows.
        File.WriteAllBytes(Path.Combine(Root, "dat", name + ".bytes"), TableBytes.Typed(columns));
        Resources.Store = new ContentStore(Root);
        TableDataManager.Reset();
    }

    /// <summary>Replaces the config table with the shipped keys and <paramref name="overrides"/>.</summary>
    protected void Config(params (string key, string value)[] overrides)
    {
        // The whole file is rewritten, so each key the battle needs must be listed here; an
        // override replaces a value or adds a key.
        var map = new Dictionary<string, string>
        {
            ["iAddMoreCoin"] = "300", ["iMaxToolNum"] = "20", ["iOfflineTimes"] = "10", ["iMaxOfflineHours"] = "8",
            ["iCompensateTimes"] = "2", ["iUnlockSpeedUp"] = "150", ["iAddLifeTimes"] = "2", ["fExtraCoin"] = "1",
            ["iCostDiamondForLife"] = "10", ["iAddLifeTool"] = "106", ["fFrozenTimeWhenAddLife"] = "5",
            ["fStunTime"] = "1.5", ["fSpeedUp"] = "2",
        };
        foreach (var (k, v) in overrides) map[k] = v;
        // The first column holds the keys and the second the values. Both come from the same
        // unchanged dictionary, whose keys and values enumerate in matching order, so the rows
        // line up.
        WriteTable("tConfig", TableBytes.Col("String", map.Keys.Cast<object>().ToArray()), TableBytes.Col("String", map.Values.Cast<object>().ToArray()));
    }

    private static void CopyDir(string from, string to)
    {
        // A missing folder is passed over without an error, so a test that depends on it fails
        // later, where the content is used.
        if (!Directory.Exists(from)) return;
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps subfolders intact in the copy.
            string dest = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest, true);
        }
    }

    /// <summary>A zombie: capsule and kinematic body on "Unit1", bones "Hips/Head/Jaw" and two arms.</summary>
    protected static string ZombieTemplate(bool box) => $$"""
    {
      "name": "Zombie", "layer": "Unit1",
      "components": [
        { "type": "CapsuleCollider", "fields": { "radius": 0.4, "height": 1.8, "center": [0, 0.9, 0] } },
        { "type": "Rigidbody", "fields": { "isKinematic": true, "useGravity": false } }
        {{(box ? """, { "type": "BoxEnemy", "fields": { "offsetYInBox": -0.6, "nextInBoxTime": [2, 2], "inBoxTime": [3, 3] } }""" : "")}}
      ],
      "children": [
        { "name": "Hips", "transform": { "position": [0, 1, 0] }, "children": [
          { "name": "Head", "transform": { "position": [0, 0.7, 0] }, "children": [ { "name": "Jaw", "transform": { "position": [0, -0.1, 0.1] } } ] },
          { "name": "ArmL", "transform": { "position": [-0.3, 0.5, 0] } },
          { "name": "ArmR", "transform": { "position": [0.3, 0.5, 0] } }
        ] }
      ]
    }
    """;

    /// <summary>A ragdoll with the zombie's bone tree: hips and head bodies joined by a character joint.</summary>
    protected static string RagdollTemplate() => """
    {
      "name": "Ragdoll",
      "children": [
        { "name": "Hips", "layer": "Ragdoll", "transform": { "position": [0, 1, 0] },
          "components": [ { "type": "BoxCollider", "fields": { "size": [0.5, 0.6, 0.3] } }, { "type": "Rigidbody", "fields": { "mass": 3 } } ],
          "children": [
            { "name": "Head", "layer": "Ragdoll", "transform": { "position": [0, 0.7, 0] },
              "components": [ { "type": "SphereCollider", "fields": { "radius": 0.2 } }, { "type": "Rigidbody", "fields": { "mass": 1 } },
                { "type": "CharacterJoint", "fields": { "anchor": [0, -0.3, 0], "connectedBody": { "ref": "Hips", "component": "Rigidbody" } } } ],
              "children": [ { "name": "Jaw", "transform": { "position": [0, -0.1, 0.1] } } ] },
            { "name": "ArmL", "transform": { "position": [-0.3, 0.5, 0] } },
            { "name": "ArmR", "transform": { "position": [0.3, 0.5, 0] } }
          ] }
      ]
    }
    """;

    /// <summary>
    /// Gravity is off and the speed is 30, so a shot at launch height flies level and covers half a
    /// unit in a frame of 1/60 s.
    /// </summary>
    protected static string ArrowTemplate() => """
    {
      "name": "Arrow", "layer": "Arrow",
      "components": [
        { "type": "SphereCollider", "fields": { "radius": 0.15 } },
        { "type": "Rigidbody", "fields": { "mass": 0.5, "useGravity": false } },
        { "type": "ArrowDemo", "fields": { "speed": 30, "lifeTime": 2, "explosionRadius": 2, "explosionOffset": 0.5 } }
      ]
    }
    """;

    /// <summary>
    /// The effect does not loop, so it ends after the given number of seconds.
    /// </summary>
    protected static string EffectTemplate(float duration) => $$"""
    { "name": "Effect", "components": [ { "type": "ParticleSystem", "fields": { "duration": {{duration}}, "loop": false } } ] }
    """;

    // --- the field --------------------------------------------------------------------------------

    /// <summary>Builds the field and its controller; <paramref name="start"/> also starts a day-1 battle with the recording page.</summary>
    protected ArcherDemo BuildField(bool start = true, bool endless = false)
    {
        Field = new GameObject("Battle");
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.SetParent(Field.transform, false);
        // Above and behind the launch point and tilted down by 24 degrees, so the aiming wall, the
        // block and the ground all lie in view for AimAt.
        cam.transform.position = new Vector3(0f, 7f, -12f);
        cam.transform.eulerAngles = new Vector3(24f, 0f, 0f);
        cam.AddComponent<Camera>().fieldOfView = 55f;

        // The box is 1 thick and centred at -0.5, which puts the ground's surface at exactly y =
        // 0.
        var ground = Child("Ground", new Vector3(0f, -0.5f, 20f));
        ground.layer = LayerMask.NameToLayer("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);

        // The wall is 1 thick, so its near face is at z = 29.5, the depth the aiming tests point
        // at; it spans heights 0 to 20.
        var wall = Child("AimPlane", new Vector3(0f, 10f, 30f));
        wall.layer = LayerMask.NameToLayer("Obstacle");
        wall.tag = ArcherDemo.AimPlaneTag;
        var wc = wall.AddComponent<BoxCollider>();
        wc.size = new Vector3(60f, 20f, 1f);
        wc.isTrigger = true;

        // A cube of side 2 resting on the ground: its top is at y = 2 and its near face at z = 11.
        var block = Child("Block", new Vector3(-6f, 1f, 12f));
        block.layer = LayerMask.NameToLayer("Obstacle");
        var bc = block.AddComponent<BoxCollider>();
        bc.size = new Vector3(2f, 2f, 2f);
        bc.isTrigger = true;

        var enemyRoot = Child("EnemyRoot", Vector3.Zero);
        // The arrow root and the tip share the launch point, which is also the position the
        // zombies walk to.
        var arrowRoot = Child("ArrowRoot", LaunchPoint);
        var tip = Child("ArrowTip", LaunchPoint);
        var hpRoot = Child("HpBarRoot", Vector3.Zero);

        Child("Audio", Vector3.Zero).AddComponent<AudioManager>();
        Demo = Field.AddComponent<ArcherDemo>();
        // The roots, the tip and the bar prefab must be set before OnStart and before the first
        // frame, since the battle works with them from then on.
        Demo.enemyRoot = enemyRoot.transform;
        Demo.arrowRoot = arrowRoot.transform;
        Demo.arrowTip = tip.transform;
        Demo.hpBarRoot = hpRoot.transform;
        // Loads from this test's own content, which the constructor has already written and made
        // current.
        Demo.hpBarPrefab = Resources.Load<Template>("prefabs/HpBar");
        Demo.isEndlessMode = endless;
        // From here each stepped frame also runs the battle; a caller that passes start as false
        // has to call OnStart itself before stepping.
        Field.AddComponent<BattleDriver>().demo = Demo;
        if (start) Demo.OnStart(Page);
        return Demo;
    }

    private GameObject Child(string name, Vector3 position)
    {
        var o = new GameObject(name);
        // Attached without keeping the world position, then placed in world space, so the given
        // position holds wherever the parent is.
        o.transform.SetParent(Field.transform, false);
        o.transform.position = position;
        return o;
    }

    /// <summary>Replaces the battle's waves with <paramref name="rows"/> (started with the battle's own settings).</summary>
    protected WaveController Waves(params WaveData[] rows)
    {
        // Without rows the controller spawns nothing, which leaves the field to the zombies a test
        // makes itself.
        var w = new WaveController(1, rows.ToList());
        // Initialised before the battle gets it, so the next tick finds a controller that is ready
        // to run.
        w.OnInit();
        Demo.mWaveController = w;
        return w;
    }

    /// <summary>A wave row: one zombie of <paramref name="prob"/> at once, then one every <paramref name="interval"/> seconds.</summary>
    protected static WaveData Row(string prob = "1", int time = 0, int duration = 1, float interval = 100f, float hp = 10f,
        float speedScale = 1f, float coinProb = 0f, int coinMin = 0, int coinMax = 0, float toolProb = 0f, int toolMax = -1, int id = 1) => new()
        {
            mId = id, mDay = 1, mTime = time, mDuration = duration, mProb = prob, mBeginNum = 1, fIncreaseTime = 0f,
            fSpawnIntervalMax = interval, fSpawnIntervalMin = interval, fSpawnIntervalChangeTime = 0f,
            fSpeedScale = speedScale, fScale = 1f, fHp = hp, mCoinDropProb = coinProb, mCoinDropMin = coinMin, mCoinDropMax = coinMax,
            mToolDropProb = toolProb, mToopDropMax = toolMax,
        };

    /// <summary>A zombie of row <paramref name="id"/> made the way the waves make them, registered with the battle.</summary>
    protected EnemyBase Spawn(int id = 1, float hp = 10f, float speedScale = 1f, int waveId = 1)
    {
        // Needs a built and started battle and an id present in the zombie table; an unknown id
        // fails here or in the creation below.
        var row = TableDataManager.instance.FindZombieInfoById(id)!;
        var e = EnemyBase.CreateByEnemyData(row, speedScale, hp, Demo.GetEnemyTargetPosition(), waveId, 1f)!;
        // Creation alone does not enter the zombie in the battle; this call does, and the enemy
        // list, the score and the day's end depend on it.
        Demo.EnemyOnCreate(e);
        return e;
    }

    /// <summary>A plain arrow object with the given hit values, outside the pool.</summary>
    protected ArrowDemo TestArrow(int damage, float critical = 0f, float stun = 0f)
    {
        // The template exists only because the arrow table names this prefab and the constructor
        // wrote a file for each name. The values set below replace the component's own.
        var a = Resources.Load<Template>("arrows/Arrow_Plain")!.Instantiate().GetComponent<ArrowDemo>()!;
        a.damage = damage;
        a.criticalPossible = critical;
        a.stunPossible = stun;
        return a;
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Steps frames until <paramref name="done"/>, failing loudly after <paramref name="max"/>.</summary>
    protected int Until(Func<bool> done, int max, string what)
    {
        // The condition is tested before each step, so the result is the number of frames stepped,
        // 0 if it already held. It is not tested again after the last step, so it must come true
        // within max - 1 frames.
        for (int i = 0; i < max; i++)
        {
            if (done()) return i;
            Frame();
        }
        Assert.Fail($"\"{what}\" did not happen within {max} frames");
        // Not reached, as the failure above throws; the compiler still asks for a return value.
        return max;
    }

    /// <summary>Live arrows in flight under the launch point.</summary>
    protected ArrowDemo[] Flying() => Demo.arrowRoot!.GetComponentsInChildren<ArrowDemo>().Where(a => a.isActive).ToArray();

    /// <summary>The screen point of a world point (origin at the bottom left).</summary>
    protected static Vector2 ScreenOf(Vector3 world)
    {
        // The depth is dropped, and the main camera has to exist, so the field must be built
        // first.
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where to put the mouse pointer so the aiming cast passes through <paramref name="world"/>.</summary>
    protected static Vector2 AimAt(Vector3 world) => ScreenOf(world);

    protected int Plays(int soundId)
    {
        var row = TableDataManager.instance.FindSoundInfo(soundId)!;
        // Matches by file name, so two sound ids with the same file would be counted together;
        // music is not counted.
        return Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip == row.mFileName);
    }
}
