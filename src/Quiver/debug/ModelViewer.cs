/*
 * Lets a developer page through the game's zombie and arrow models in a test scene. Each viewer
 * reads its table once in Start and loads the model for mIndex; the buttons drawn in OnGUI then
 * step the index and rebuild the model, so one model is on show at a time. The base class's Update
 * handles the camera for both, and a subclass that overrides it must call it to keep the mouse
 * control.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>What the two model viewers share: the main camera's orbit and dolly, and their buttons' looks.</summary>
public abstract class ModelViewer : GUIBehaviour
{
    public const float LabelWidth = 200f, ButtonWidth = 100f;
    /// <summary>
    /// Button labels meaning "previous" and "next".
    /// </summary>
    public const string Previous = "前一个", Next = "后一个";

    public float mouseControlSpeed = 10f;
    public float mouseControlSpeed2 = 10f;

    /// <summary>While the primary button is held the camera orbits the origin; the wheel moves it along its forward axis.</summary>
    protected override void Update()
    {
        if (Camera.main is not { } cam) return;
        var t = cam.transform;
        float dt = GameTime.deltaTime;
        if (Input.GetMouseButton(0))
        {
            // The turn about the world's vertical axis comes first, because the tilt below reads
            // t.right after it and so uses the camera's new sideways axis.
            t.RotateAround(Vector3.Zero, Vector3.UnitY, Input.GetAxis("Mouse X") * dt * mouseControlSpeed);
            t.RotateAround(Vector3.Zero, t.right, -(Input.GetAxis("Mouse Y") * dt * mouseControlSpeed2));
        }
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        // The wheel value is used as the distance itself, with neither the frame time nor the
        // speed fields applied.
        if (wheel != 0f) t.Translate(new Vector3(0f, 0f, wheel));
    }

    /// <summary>A row list read straight from its table file; empty (with an error line) when the file is missing or broken.</summary>
    protected static List<TRow> ReadRows<TTable, TRow>(Func<TTable, IEnumerable<TRow>> rows) where TTable : TableData, new()
    {
        // Only a GameDataException from reading or parsing becomes an empty list; any other
        // exception, and whatever the rows callback throws, reaches the caller. The callback runs
        // after ParseData because it picks its rows from the parsed table.
        var table = new TTable();
        try
        {
            table.ReadTable();
            table.ParseData();
        }
        catch (GameDataException e)
        {
            DebugUtils.LogError(e.Message);
            return new List<TRow>();
        }
        return new List<TRow>(rows(table));
    }

    /// <summary>The row index before or after <paramref name="index"/>, wrapping at both ends; 0 for an empty list.</summary>
    public static int Step(int index, int count, int by) => count <= 0 ? 0 : ((index + by) % count + count) % count;

    /// <summary>
    /// GUI.color applies to whatever is drawn next, so it is set to white after the black label; a
    /// tint set before the call is not restored.
    /// </summary>
    protected static void Caption(string text)
    {
        GUI.color = Color.black;
        GUILayout.Label(text, GUILayout.MinWidth(LabelWidth));
        GUI.color = Color.white;
    }

    protected static bool Button(string text) => GUILayout.Button(text, GUILayout.MinWidth(ButtonWidth));
}

/// <summary>
/// A test scene's zombie viewer: every row of the zombie table one at a time, with buttons for its walk
/// poses, a hit, its death (its ragdoll) and its shadow.
/// </summary>
[TemplateComponent]
public sealed class TestAnimation : ModelViewer
{
    /// <summary>
    /// Button labels meaning "switch walk pose", "walk by itself", "hurt", "death" and "shadow".
    /// </summary>
    public const string SwitchWalk = "切换走路姿势", OwnWalk = "自身行走", Hurt = "受伤", Death = "死亡", Shadow = "阴影";

    /// <summary>
    /// Names handed to EnemyAnimation.WalkByName; while the array is empty, NextWalk does nothing.
    /// </summary>
    public string[] allWalkName = Array.Empty<string>();
    [NotInTemplate] public List<TableZombieInfo.Data> mAllZombies = new();
    public int mIndex;
    /// <summary>
    /// The row at mIndex, or null when the index is outside the list. It stays set when the prefab
    /// fails to load, so the caption still names the prefab.
    /// </summary>
    [NotInTemplate] public TableZombieInfo.Data? mCurZombie;
    /// <summary>
    /// The object on show: the walking model, or the ragdoll after Die.
    /// </summary>
    [NotInTemplate] public GameObject? zombie;
    public int mWalkIndex;
    /// <summary>
    /// Kept across models: CreateZombie applies it again to each one it loads.
    /// </summary>
    public bool mShowShadow = true;

    protected override void Start()
    {
        mAllZombies = ReadRows<TableZombieInfo, TableZombieInfo.Data>(t => t.mData.Values);
        CreateZombie();
    }

    /// <summary>
    /// The old model is destroyed and its field cleared first, so an index out of range or a failed
    /// load leaves nothing on show and zombie null.
    /// </summary>
    public void CreateZombie()
    {
        if (zombie is not null) Destroy(zombie);
        zombie = null;
        mCurZombie = mIndex >= 0 && mIndex < mAllZombies.Count ? mAllZombies[mIndex] : null;
        if (mCurZombie is null) return;
        zombie = ResourceLibrary.instance.LoadObject("prefabs/" + mCurZombie.mPrefab);
        if (zombie is null) return;
        zombie.transform.position = Vector3.Zero;
        ApplyShadow();
    }

    private void ApplyShadow()
    {
        // A model without a "shadow" child, or whose child has no MeshRenderer, is left as it is.
        if (zombie?.transform.Find("shadow")?.GetComponent<MeshRenderer>() is { } shadow) shadow.enabled = mShowShadow;
    }

    /// <summary>
    /// Looked up on each use because the model keeps being replaced. It is null when the object on
    /// show has no EnemyAnimation, and the walk and hurt buttons then do nothing.
    /// </summary>
    private EnemyAnimation? Driver => zombie is null || !EngineObject.Exists(zombie) ? null : zombie.GetComponent<EnemyAnimation>();

    public void ShowPrevious()
    {
        // From row 0 of 5, Step gives ((0 - 1) % 5 + 5) % 5 = 4, the last row. An empty table
        // gives 0, which CreateZombie finds out of range.
        mIndex = Step(mIndex, mAllZombies.Count, -1);
        CreateZombie();
    }

    public void ShowNext()
    {
        mIndex = Step(mIndex, mAllZombies.Count, 1);
        CreateZombie();
    }

    public void NextWalk()
    {
        if (Driver is not { } driver || allWalkName.Length == 0) return;
        // The index moves before it is used: with three names and a start at 0, successive presses
        // play 1, 2, 0.
        mWalkIndex = Step(mWalkIndex, allWalkName.Length, 1);
        driver.WalkByName(allWalkName[mWalkIndex]);
    }

    public string WalkName => mWalkIndex >= 0 && mWalkIndex < allWalkName.Length ? allWalkName[mWalkIndex] : "";

    public void Die()
    {
        if (zombie is null || mCurZombie is null) return;
        var at = zombie.transform;
        // The pose is read before the model is destroyed, so the ragdoll appears where the zombie
        // stood. mCurZombie does not change, so another press swaps in a fresh ragdoll, and
        // stepping to another row loads a walking model again.
        var (pos, rot) = (at.position, at.rotation);
        Destroy(zombie);
        zombie = ResourceLibrary.instance.LoadObject("prefabs/" + mCurZombie.mRagdoll);
        zombie?.transform.SetPositionAndRotation(pos, rot);
    }

    public void ToggleShadow()
    {
        mShowShadow = !mShowShadow;
        ApplyShadow();
    }

    public override void OnGUI()
    {
        GUILayout.BeginVertical();
        Caption(mCurZombie?.mPrefab ?? "");
        if (Button(Previous)) ShowPrevious();
        if (Button(Next)) ShowNext();
        if (Button(SwitchWalk)) NextWalk();
        Caption(WalkName);
        if (Button(OwnWalk)) Driver?.OnBeginWalk();
        if (Button(Hurt)) Driver?.OnDamage();
        if (Button(Death)) Die();
        if (Button(Shadow)) ToggleShadow();
        GUILayout.EndVertical();
    }
}

/// <summary>A test scene's arrow viewer: the show model of every row of the arrow table, one at a time, standing still.</summary>
[TemplateComponent]
public sealed class TestDromelka : ModelViewer
{
    /// <summary>
    /// Read each time an arrow is created, so a change shows from the next model on.
    /// </summary>
    public Vector3 spawnPosition = new(0f, 0.1f, 0f);
    [NotInTemplate] public List<TableArrowInfo.Data> mAllArrows = new();
    public int mIndex;
    [NotInTemplate] public TableArrowInfo.Data? mCurArrow;
    [NotInTemplate] public GameObject? arrow;

    protected override void Start()
    {
        mAllArrows = ReadRows<TableArrowInfo, TableArrowInfo.Data>(t => t.mDataList);
        CreateArrow();
    }

    /// <summary>
    /// Works like CreateZombie: the old model goes first, and arrow stays null when there is no row
    /// or the load fails.
    /// </summary>
    public void CreateArrow()
    {
        if (arrow is not null) Destroy(arrow);
        arrow = null;
        mCurArrow = mIndex >= 0 && mIndex < mAllArrows.Count ? mAllArrows[mIndex] : null;
        if (mCurArrow is null) return;
        arrow = ResourceLibrary.instance.LoadObject("arrows/" + mCurArrow.mShowPrefab);
        if (arrow is null) return;
        arrow.transform.position = spawnPosition;
        // The ArrowDemo component is switched off so that it does not run on the displayed model;
        // a prefab without one is shown as loaded.
        if (arrow.GetComponent<ArrowDemo>() is { } flight) flight.enabled = false;
    }

    public void ShowPrevious()
    {
        mIndex = Step(mIndex, mAllArrows.Count, -1);
        CreateArrow();
    }

    public void ShowNext()
    {
        mIndex = Step(mIndex, mAllArrows.Count, 1);
        CreateArrow();
    }

    public override void OnGUI()
    {
        GUILayout.BeginVertical();
        Caption(mCurArrow?.mShowPrefab ?? "");
        if (Button(Previous)) ShowPrevious();
        if (Button(Next)) ShowNext();
        GUILayout.EndVertical();
    }
}
