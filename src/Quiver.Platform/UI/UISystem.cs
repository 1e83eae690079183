/*
 * Keeps the loop's roots, panels and widgets and turns them into one ordered list of draw calls.
 * EndFrame runs in a fixed order: roots, anchors and panel membership are settled first, then
 * UpdatePanel sorts a panel's widgets, compares them with the values cached at their last change,
 * regroups them into calls if needed, sets the clip and refills the dirty calls. Only then are the
 * panels sorted and their calls numbered. Raycast works on demand from the same lists and ranks
 * widgets as the drawing does. Call objects are pooled across panels, so one may serve another
 * panel after a rebuild.
 */
using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// The widget toolkit's part of the frame. At the end of each frame it fits the roots to the window, places
/// anchored widgets, and brings every panel's draw calls up to date: only widgets whose quads, pose, alpha
/// or tint changed are written again, and a steady screen allocates nothing. Headless, the draw calls are
/// built all the same and simply not drawn.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<UIRoot> mRoots = new();
    private readonly List<UIPanel> mPanels = new();
    private readonly List<UIWidget> mWidgets = new();
    private readonly List<UIDrawCall> mOrdered = new();
    /// <summary>
    /// Calls given up by BuildCalls, waiting for Take to hand them to whichever panel needs one
    /// next.
    /// </summary>
    private readonly List<UIDrawCall> mFree = new();
    private bool mPanelOrderDirty = true;
    /// <summary>
    /// Only grows, so a panel that is unregistered and registered again gets a higher number and
    /// goes behind its equals.
    /// </summary>
    private int mSequence;
    /// <summary>
    /// The glyph atlas generation at the last check; a different number makes EndFrame mark the
    /// labels again.
    /// </summary>
    private int mGlyphGeneration;

    public static UISystem For(EngineLoop loop) => loop.GetSystem<UISystem>() ?? loop.AddSystem(new UISystem());

    internal UIPointerState Pointer { get; } = new();

    /// <summary>The keyboard, the interface sounds and the running callbacks of this loop's controls.</summary>
    internal UILoopState State { get; } = new();

    public IReadOnlyList<UIRoot> Roots => mRoots;
    public IReadOnlyList<UIPanel> Panels => mPanels;
    public IReadOnlyList<UIWidget> Widgets => mWidgets;

    /// <summary>Every draw call of the last frame in draw order: world-space roots first, then by root order and panel depth.</summary>
    public IReadOnlyList<UIDrawCall> DrawCalls => mOrdered;

    /// <summary>Vertices written again in the last frame (0 on a steady screen).</summary>
    public int VerticesWritten { get; private set; }

    internal void Register(UIRoot r) { if (!mRoots.Contains(r)) mRoots.Add(r); mPanelOrderDirty = true; }
    internal void Unregister(UIRoot r) { mRoots.Remove(r); mPanelOrderDirty = true; }
    internal void Register(UIWidget w) { if (!mWidgets.Contains(w)) mWidgets.Add(w); }
    internal void Unregister(UIWidget w) => mWidgets.Remove(w);

    internal void Register(UIPanel p)
    {
        if (mPanels.Contains(p)) return;
        p.Order = mSequence++;
        mPanels.Add(p);
        mPanelOrderDirty = true;
        // widgets enabled before their panel pick it up at the next refresh
    }

    /// <summary>
    /// The panel's calls need no clean-up in the ordered list, as Collect refills it from the
    /// registered panels only.
    /// </summary>
    internal void Unregister(UIPanel p)
    {
        mPanels.Remove(p);
        mPanelOrderDirty = true;
    }

    /// <summary>
    /// Panels are sorted only when this flag is up, so a change to anything ComparePanels reads has
    /// to raise it to show.
    /// </summary>
    internal void PanelsMoved() => mPanelOrderDirty = true;

    /// <summary>Brings the whole toolkit up to date now (the loop does so at the end of every frame).</summary>
    public void Refresh() => EndFrame();

    public override void EndFrame()
    {
        bool rescaled = false;
        // The |= operator does not short-circuit, so every root is fitted even after one has
        // reported a change.
        for (int i = 0; i < mRoots.Count; i++) rescaled |= mRoots[i].Fit();
        // anchors twice, so a widget anchored to another follows it in the same frame
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < mWidgets.Count; i++) mWidgets[i].UpdateAnchors();
        // Must precede UpdatePanel, which sees only the widgets in each panel's own list.
        for (int i = 0; i < mWidgets.Count; i++) mWidgets[i].RefreshPanel();
        // a glyph atlas that started again holds none of the places the labels wrote, and a root that changed
        // scale wants its glyphs at another size
        int generation = UIFontSet.Current?.Atlas.Generation ?? 0;
        // Labels are marked before the panels are updated, so their new quads can go out in this
        // same frame.
        if (generation != mGlyphGeneration || rescaled)
        {
            mGlyphGeneration = generation;
            for (int i = 0; i < mWidgets.Count; i++)
                if (mWidgets[i] is UILabel label) label.MarkAsChanged();
        }
        int written = 0;
        for (int i = 0; i < mPanels.Count; i++) written += UpdatePanel(mPanels[i]);
        VerticesWritten = written;
        // Updating a panel does not depend on its place among the others, but Collect does, so
        // sorting can wait until here.
        if (mPanelOrderDirty) SortPanels();
        Collect();
    }

    /// <summary>
    /// An insertion sort in place: it allocates nothing and costs little on a list that is already
    /// nearly in order.
    /// </summary>
    private void SortPanels()
    {
        mPanelOrderDirty = false;
        for (int i = 1; i < mPanels.Count; i++)
        {
            var p = mPanels[i];
            int j = i - 1;
            while (j >= 0 && ComparePanels(mPanels[j], p) > 0) { mPanels[j + 1] = mPanels[j]; j--; }
            mPanels[j + 1] = p;
        }
    }

    /// <summary>
    /// A negative result draws a first, and so underneath. A panel without a root counts as screen
    /// space with order 0. The registration number settles the remaining ties, so equal panels do
    /// not swap between sorts.
    /// </summary>
    private static int ComparePanels(UIPanel a, UIPanel b)
    {
        var ra = a.root; var rb = b.root;
        bool wa = ra?.worldSpace ?? false, wb = rb?.worldSpace ?? false;
        if (wa != wb) return wa ? -1 : 1;
        int oa = ra?.order ?? 0, ob = rb?.order ?? 0;
        if (oa != ob) return oa.CompareTo(ob);
        if (a.depth != b.depth) return a.depth.CompareTo(b.depth);
        return a.Order.CompareTo(b.Order);
    }

    private void Collect()
    {
        mOrdered.Clear();
        // The number runs on across all panels, so it follows the list exactly: three calls get
        // 3000, 3001 and 3002.
        int queue = 3000;
        for (int i = 0; i < mPanels.Count; i++)
        {
            var p = mPanels[i];
            for (int c = 0; c < p.Calls.Count; c++)
            {
                var call = p.Calls[c];
                call.renderQueue = queue++;
                mOrdered.Add(call);
            }
        }
    }

    private int UpdatePanel(UIPanel p)
    {
        if (p.SortDirty)
        {
            p.SortDirty = false;
            SortWidgets(p.Widgets);
            // Calls hold their members in widget order, so a new order means grouping them again.
            p.Rebuild = true;
        }
        var list = p.Widgets;
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            // Read before UpdateGeometry, which may add or remove the vertices this is compared
            // with.
            bool hadVerts = w.geometry.hasVertices;
            var tex = w.mainTexture;
            bool changed = w.UpdateGeometry();
            // Gaining or losing vertices, or changing texture, can alter which call a widget
            // belongs to, so the whole panel is regrouped. Other changes only dirty the widget's
            // own call.
            if (w.geometry.hasVertices != hadVerts || tex != w.CachedTextureRef) p.Rebuild = true;
            w.CachedTextureRef = tex;
            // Comparing versions spares fetching the matrix of a widget that has not moved. The
            // matrix, alpha and tint cached here are the ones Fill reads.
            int version = w.transform.Version;
            if (version != w.CachedTransformVersion)
            {
                w.CachedTransformVersion = version;
                w.CachedMatrix = w.transform.localToWorldMatrix;
                changed = true;
            }
            float alpha = UITools.InheritedAlpha(w);
            if (alpha != w.CachedAlpha) { w.CachedAlpha = alpha; changed = true; }
            var add = UITools.SumAddColor(w.gameObject);
            if (add != w.CachedAdd) { w.CachedAdd = add; changed = true; }
            // Also runs when the widget is already known to have changed, because the call stores
            // the centre's new values as well.
            changed |= PerspectiveChanged(w);
            // The index is -1 for a widget that is in no call, and the upper test rejects an index
            // beyond this panel's list.
            if (changed && w.DrawCallIndex >= 0 && w.DrawCallIndex < p.Calls.Count) p.Calls[w.DrawCallIndex].Dirty = true;
        }
        // Regrouping comes first: new calls start dirty and without this panel's clip, so the clip
        // and the fill have to follow.
        if (p.Rebuild) BuildCalls(p);
        // Runs each time, whether or not a call is dirty, so a moved clip takes effect without any
        // vertex being written again.
        UpdateClip(p);

        int written = 0;
        for (int c = 0; c < p.Calls.Count; c++)
        {
            var call = p.Calls[c];
            if (!call.Dirty) continue;
            call.Dirty = false;
            written += Fill(call);
        }
        return written;
    }

    /// <summary>Whether the widget's perspective centre was set, changed, moved or changed its distance since its last fill.</summary>
    private static bool PerspectiveChanged(UIWidget w)
    {
        var c = w.perspectiveCenter;
        if (c is IUIPerspectiveCenter pc && EngineObject.Exists(c))
        {
            var pos = pc.transform.position;
            float dist = pc.cameraDistance;
            // All three must match. Swapping in another centre at the same place and distance
            // still counts as a change.
            if (ReferenceEquals(c, w.CachedCentre) && pos == w.CachedCentrePosition && dist == w.CachedCentreDistance) return false;
            w.CachedCentre = c;
            w.CachedCentrePosition = pos;
            w.CachedCentreDistance = dist;
            return true;
        }
        // A centre that was removed or destroyed is reported once, so the widget is written flat
        // again; after that the cache is null and this returns false.
        if (w.CachedCentre is null) return false;
        w.CachedCentre = null;
        return true;
    }

    /// <summary>
    /// The strict comparison leaves widgets of equal depth in their list order, which Raycast uses
    /// as its last tie-break.
    /// </summary>
    private static void SortWidgets(List<UIWidget> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var w = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].depth > w.depth) { list[j + 1] = list[j]; j--; }
            list[j + 1] = w;
        }
    }

    private void BuildCalls(UIPanel p)
    {
        p.Rebuild = false;
        for (int c = 0; c < p.Calls.Count; c++)
        {
            p.Calls[c].Members.Clear();
            // Old calls go back to the pool before any are taken, so a rebuild that needs no more
            // calls than before creates none.
            mFree.Add(p.Calls[c]);
        }
        p.Calls.Clear();
        UIDrawCall? current = null;
        var list = p.Widgets;
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            w.DrawCallIndex = -1;
            if (w.isEffect)
            {
                var fx = Take(p);
                fx.isEffect = true;
                fx.Members.Add(w);
                w.DrawCallIndex = p.Calls.Count;
                p.Calls.Add(fx);
                // An effect has a call to itself and closes the current one. Otherwise a later
                // widget could join a call drawn before the effect and end up beneath it.
                current = null;
                continue;
            }
            // A widget with nothing to draw keeps index -1 and does not interrupt the current
            // call.
            if (!w.hasVertices) continue;
            var tex = w.mainTexture;
            // Only neighbours in depth order share a call. Textures A, none, A, B, A give three
            // calls: the first three widgets, then B, then A again, since joining the last A to
            // the first call would draw it under B.
            bool fits = current is not null && (tex is null || current.texture is null || current.texture == tex);
            if (!fits)
            {
                current = Take(p);
                p.Calls.Add(current);
            }
            // A call opened by a widget without a texture adopts the first one that joins it.
            if (tex is not null) current!.texture = tex;
            current!.Members.Add(w);
            w.DrawCallIndex = p.Calls.Count - 1;
        }
    }

    /// <summary>
    /// Members were cleared when the call was pooled, and UpdateClip sets the clip fields
    /// afterwards. The revision is left alone, so it goes on rising when a call is reused.
    /// </summary>
    private UIDrawCall Take(UIPanel p)
    {
        UIDrawCall call;
        if (mFree.Count > 0)
        {
            call = mFree[^1];
            mFree.RemoveAt(mFree.Count - 1);
            call.panel = p;
        }
        else call = new UIDrawCall(p);
        call.texture = null;
        call.isEffect = false;
        call.Dirty = true;
        call.vertexCount = 0;
        return call;
    }

    private static void UpdateClip(UIPanel p)
    {
        var root = p.root;
        bool world = root?.worldSpace ?? false;
        bool clipped = false;
        // Starts unbounded and is narrowed by the panel and each clipping panel above it, so what
        // remains is their common rectangle.
        float x0 = float.MinValue, y0 = float.MinValue, x1 = float.MaxValue, y1 = float.MaxValue;
        Vector2 soft = Vector2.Zero;
        bool first = true;
        for (var q = p; q is not null; q = q.parentPanel)
        {
            if (!q.hasClipping) continue;
            var c = q.worldCorners;
            // Corners 0 and 2 are opposite; taking the smaller and larger value keeps the range in
            // order even if a negative scale mirrors the panel.
            float minX = MathF.Min(c[0].X, c[2].X), maxX = MathF.Max(c[0].X, c[2].X);
            float minY = MathF.Min(c[0].Y, c[2].Y), maxY = MathF.Max(c[0].Y, c[2].Y);
            x0 = MathF.Max(x0, minX); x1 = MathF.Min(x1, maxX);
            y0 = MathF.Max(y0, minY); y1 = MathF.Min(y1, maxY);
            // Softness comes from the nearest clipping panel alone, scaled to world units; those
            // further up only narrow the rectangle.
            if (first)
            {
                var scale = q.transform.lossyScale;
                soft = new Vector2(q.clipSoftness.X * MathF.Abs(scale.X), q.clipSoftness.Y * MathF.Abs(scale.Y));
                first = false;
            }
            clipped = true;
        }
        // Stored as centre and half size: 0 to 100 met by 60 to 200 leaves 60 to 100, so centre 80
        // and half size 20. Rectangles that do not meet get half size 0, and the clipped flag
        // tells that apart from no clipping.
        var range = clipped ? new Vector4((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, MathF.Max(0, (x1 - x0) * 0.5f), MathF.Max(0, (y1 - y0) * 0.5f)) : Vector4.Zero;
        for (int c = 0; c < p.Calls.Count; c++)
        {
            var call = p.Calls[c];
            call.clipped = clipped;
            call.clipRange = range;
            call.clipSoftness = soft;
            call.worldSpace = world;
            call.root = root;
        }
    }

    private static int Fill(UIDrawCall call)
    {
        int total = 0;
        for (int m = 0; m < call.Members.Count; m++) total += call.Members[m].geometry.count;
        call.EnsureVertices(total);
        // Taken only after EnsureVertices, so that it is the array with room for the new total.
        var d = call.Data;
        int o = 0;
        for (int m = 0; m < call.Members.Count; m++)
        {
            var w = call.Members[m];
            var g = w.geometry;
            var mat = w.CachedMatrix;
            float alpha = w.CachedAlpha;
            var add = w.CachedAdd;
            float glyph = w.drawsText ? 1f : 0f;
            var pc = w.perspectiveCenter as IUIPerspectiveCenter;
            Vector3 centre = default;
            float dist = 0f;
            if (pc is not null && EngineObject.Exists(w.perspectiveCenter)) { centre = pc.transform.position; dist = pc.cameraDistance; }
            else pc = null;
            for (int v = 0; v < g.count; v++)
            {
                var p = Vector3.Transform(g.verts[v], mat);
                if (pc is not null && p.Z != centre.Z)
                {
                    // Points further along Z are drawn in towards the centre. With a distance of
                    // 10 and a point 10 beyond the centre, den is 20 and f is 0.5, so an offset of
                    // 40 becomes 20. Z itself is kept, and a den of 0 leaves the point where it
                    // was.
                    float den = (p.Z - centre.Z) + dist;
                    if (den != 0f)
                    {
                        float f = dist / den;
                        p.X = centre.X + (p.X - centre.X) * f;
                        p.Y = centre.Y + (p.Y - centre.Y) * f;
                    }
                }
                var uv = g.uvs[v];
                var col = g.cols[v];
                // Writes offsets 0 to 13, which must agree with FloatsPerVertex, the step to the
                // next vertex. Inherited alpha is multiplied into the colour, while the added tint
                // keeps its own four floats.
                d[o] = p.X; d[o + 1] = p.Y; d[o + 2] = p.Z;
                d[o + 3] = uv.X; d[o + 4] = uv.Y; d[o + 5] = glyph;
                d[o + 6] = col.r; d[o + 7] = col.g; d[o + 8] = col.b; d[o + 9] = col.a * alpha;
                d[o + 10] = add.r; d[o + 11] = add.g; d[o + 12] = add.b; d[o + 13] = add.a;
                o += UIDrawCall.FloatsPerVertex;
            }
        }
        call.vertexCount = total;
        call.revision++;
        return total;
    }

    // --- hit testing ---------------------------------------------------------------------------

    /// <summary>
    /// The topmost widget that takes pointer events under a window point (pixels, origin bottom left):
    /// screen-space roots above world-space ones, then root order, panel depth and widget depth.
    /// </summary>
    public UIWidget? Raycast(Vector2 screen)
    {
        UIWidget? best = null;
        bool bestWorld = true;
        int bestOrder = int.MinValue, bestPanel = int.MinValue, bestPanelSeq = int.MinValue, bestDepth = int.MinValue, bestSeq = int.MinValue;
        for (int i = 0; i < mWidgets.Count; i++)
        {
            var w = mWidgets[i];
            if (!w.raycastTarget || !w.isActiveAndEnabled) continue;
            // Without this, a widget made since the last refresh could not be hit until the next
            // one.
            if (w.panel is null) w.RefreshPanel();   // made this frame: not placed by the end of a frame yet
            if (w.panel is null) continue;
            var root = w.panel.root;
            if (root is null) continue;
            bool world = root.worldSpace;
            // Tested before the rank is worked out, so only widgets under the point pay for the
            // IndexOf search.
            if (!Hits(w, root, screen)) continue;
            // ties broken as the drawing breaks them: panels of equal depth by the order they came in, then
            // widgets of equal depth by their place in the panel
            int order = root.order, pd = w.panel.depth, ps = w.panel.Order, wd = w.depth;
            int seq = w.panel.Widgets.IndexOf(w);
            // Each level counts only when those before it are equal. A screen-space widget beats a
            // world-space one whatever their orders, and under one root a widget of depth 0 in a
            // panel of depth 2 beats one of depth 50 in a panel of depth 1.
            bool better = best is null
                || (bestWorld && !world)
                || (bestWorld == world && (order > bestOrder
                    || (order == bestOrder && (pd > bestPanel
                        || (pd == bestPanel && (ps > bestPanelSeq
                            || (ps == bestPanelSeq && (wd > bestDepth || (wd == bestDepth && seq > bestSeq)))))))));
            if (!better) continue;
            best = w; bestWorld = world; bestOrder = order; bestPanel = pd; bestPanelSeq = ps; bestDepth = wd; bestSeq = seq;
        }
        return best;
    }

    private static bool Hits(UIWidget w, UIRoot root, Vector2 screen)
    {
        Vector3 world;
        if (root.worldSpace)
        {
            // In world space the pointer is a ray met with the widget's own plane. No camera, a
            // ray nearly parallel to the plane, or a plane behind the ray's origin all mean no
            // hit.
            var cam = root.worldCamera ?? Camera.main;
            if (cam is null) return false;
            var ray = cam.ScreenPointToRay(new Vector3(screen, 0));
            var n = w.transform.forward;
            float den = Vector3.Dot(ray.direction, n);
            if (MathF.Abs(den) < 1e-6f) return false;
            float t = Vector3.Dot(w.transform.position - ray.origin, n) / den;
            if (t < 0f) return false;
            world = ray.origin + ray.direction * t;
        }
        else world = root.ScreenToWorldPoint(new Vector3(screen, 0));
        // Testing in the widget's own space lets the plain box comparison hold for rotated and
        // scaled widgets; points exactly on an edge count as inside.
        var local = Vector3.Transform(world, w.transform.worldToLocalMatrix);
        var c = w.localCorners;
        if (local.X < c[0].X || local.X > c[2].X || local.Y < c[0].Y || local.Y > c[2].Y) return false;
        // Every panel up the chain must show the point, so a widget scrolled out of an outer view
        // cannot be hit through an inner one.
        for (var p = w.panel; p is not null; p = p.parentPanel)
            if (!p.IsVisible(world)) return false;
        return true;
    }
}
