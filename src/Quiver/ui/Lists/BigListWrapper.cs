/*
 * Init builds the pool, Resize binds it to a data size and SetProgress scrolls to the start
 * position. From then on the panel's clip-move event drives UpdateLines, which works out the first
 * data line in view and gives recycled lines new indices to match. The owner fills items through
 * onItemRefresh, which receives an item and its data index; it should be set before Init, since
 * Resize already calls it. Data line i holds the entries from i * LineCapacity on, and the same
 * rule maps pooled items to lines, so the grid's child order matters.
 */
using System.Globalization;
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// A virtualised list: any number of entries in a scroll view with a pool of items sized to the view, in lines
/// of <see cref="LineCapacity"/>. The first and the last pooled line stay on the first and last data line (so
/// the scroll view's bounds span the whole list); the other pooled lines are recycled in a ring to show the
/// data lines in view. Sits on the object of its <see cref="BigListGrid"/>, below the scroll view.
/// </summary>
[TemplateComponent]
public sealed class BigListWrapper : Component
{
    /// <summary>A pooled line: the data line it shows (-1: none) and its members.</summary>
    public sealed class Line
    {
        public int index = -1;
        /// <summary>
        /// Members from this position on are inactive and are skipped by refreshes and clicks; a
        /// partly filled last line has fewer than LineCapacity.
        /// </summary>
        public int activeCount;
        public List<Transform> members = new();
    }

    public Action<GameObject, int>? onItemRefresh;
    public Action<GameObject, int>? onItemClick;

    private UIScrollView? _scrollView;
    private UIPanel? _panel;
    private BigListGrid? _grid;
    private Template? _prefab;
    private int _dataSize;
    private List<Transform> _items = new();
    private Line? _firstLine;
    private List<Line> _scrollLines = new();
    private Line? _lastLine;
    /// <summary>
    /// First data line the recycled lines cover, -1 before any layout. UpdateLines compares with it
    /// to ignore scrolling that stays within one line.
    /// </summary>
    private int _scrollLinesIndexStart = -1;
    /// <summary>
    /// Recycled lines in use, the leading part of _scrollLines; a short list leaves the others
    /// inactive.
    /// </summary>
    private int _scrollLineSize;
    private bool _forceRefresh;

    /// <summary>
    /// Held in a field because OnDestroy must unsubscribe the very delegate instance that Awake
    /// subscribed.
    /// </summary>
    private Action<UIPanel>? mOnClipMove;
    private Action<GameObject>? mOnClick;
    private readonly Vector3[] mCorners = new Vector3[4];

    public UIScrollView? ScrollView => _scrollView ??= UITools.FindInParents<UIScrollView>(gameObject);
    public UIPanel? Panel => _panel ??= ScrollView?.panel;
    public BigListGrid? Grid => _grid ??= GetComponent<BigListGrid>();
    public int LineCapacity => Grid?.maxPerLine ?? 1;
    public int DataSize => _dataSize;
    /// <summary>
    /// Rounds up so a partial line counts: 10 entries at 3 per line give (10 + 2) / 3 = 4.
    /// </summary>
    public int DataLineSize => _dataSize <= 0 ? 0 : (_dataSize + LineCapacity - 1) / LineCapacity;
    public int ItemSize => _items.Count;
    public int ItemLineSize => _scrollLines.Count + (_firstLine is null ? 0 : 1) + (_lastLine is null ? 0 : 1);

    /// <summary>The recycled lines (for inspection).</summary>
    public IReadOnlyList<Line> ScrollLines => _scrollLines;
    public Line? FirstLine => _firstLine;
    public Line? LastLine => _lastLine;

    private UIScrollView.Movement? Movement => ScrollView?.movement;
    private bool Vertical => Movement == UIScrollView.Movement.Vertical;
    private bool Horizontal => Movement == UIScrollView.Movement.Horizontal;

    protected override void Awake()
    {
        mOnClipMove = _ => UpdateLines();
        mOnClick = OnItemClicked;
        if (Panel is { } p) p.onClipMove += mOnClipMove;
    }

    protected override void OnDestroy()
    {
        if (_panel is not null && mOnClipMove is not null) _panel.onClipMove -= mOnClipMove;
    }

    /// <summary>
    /// The order matters: old items go before the new pool is built, and scrolling comes last
    /// because Resize puts the last line at the end of the list, which fixes the length that the
    /// progress refers to.
    /// </summary>
    public void Init(Template? prefab, int dataSize, float defaultProgress)
    {
        Clear();
        InitItems(prefab);
        Resize(dataSize);
        SetProgress(Math.Clamp(defaultProgress, 0f, 1f));
    }

    private void InitItems(Template? prefab)
    {
        _prefab = prefab;
        var grid = Grid;
        var panel = Panel;
        if (grid is null || panel is null) return;
        int n = 0;
        var view = panel.viewSize;
        // a view that scrolls neither way gets no pool: it shows an empty list
        if (Vertical) n = (int)MathF.Floor(view.Y / MathF.Abs(grid.cellHeight)) + 5;
        else if (Horizontal) n = (int)MathF.Floor(view.X / MathF.Abs(grid.cellWidth)) + 5;
        int cap = LineCapacity;
        int count = n * cap;
        // Pads the numbers to the digit count of the pool size, so sorting by name keeps creation
        // order: 40 items give D2, and 02 sorts before 10.
        string format = "D" + count.ToString(CultureInfo.InvariantCulture).Length;
        for (int i = 0; i < count; i++)
        {
            var go = UITools.AddChild(gameObject, prefab) ?? UITools.AddChild(gameObject, "item");
            go.SetActive(true);
            go.name += i.ToString(format, CultureInfo.InvariantCulture);
            // mOnClick is created in Awake, so Awake must have run before Init for clicks to
            // arrive.
            if (UITools.Live<UIWidget>(go) is { raycastTarget: true }) UIEventListener.Get(go).onClick = mOnClick;
        }
        // Positions must exist before lines are made, because the first line keeps its grid
        // position and SetLinePosition measures the other lines from it.
        grid.Reposition();
        _items = grid.GetChildList();
        if (n >= 1) _firstLine = MakeLine(0, 0);
        if (n >= 2) _lastLine = MakeLine(n - 1, -1);
        for (int l = 1; l <= n - 2; l++) _scrollLines.Add(MakeLine(l, -1));
    }

    private Line MakeLine(int pooledLine, int index)
    {
        var line = new Line { index = index };
        int cap = LineCapacity;
        for (int m = 0; m < cap; m++)
        {
            int i = pooledLine * cap + m;
            if (i < _items.Count) line.members.Add(_items[i]);
        }
        return line;
    }

    /// <summary>
    /// Rebinds the existing pool to a new entry count without creating or destroying items. The end
    /// lines are filled here, as scrolling does not change their data; the recycled ones are left
    /// to UpdateLines.
    /// </summary>
    public void Resize(int dataSize)
    {
        _dataSize = dataSize;
        int L = DataLineSize;
        int cap = LineCapacity;
        if (_firstLine is { } first)
        {
            first.index = L > 0 ? 0 : -1;
            first.activeCount = Math.Clamp(dataSize, 0, cap);
            SetActive(first);
        }
        if (_lastLine is { } last)
        {
            if (L > 1)
            {
                last.index = L - 1;
                // Whatever the full lines before it leave over: 10 entries at 3 per line give 10 -
                // 3 * 3 = 1.
                last.activeCount = dataSize - (L - 1) * cap;
                SetActive(last);
                SetLinePosition(last);
            }
            else
            {
                last.index = -1;
                last.activeCount = 0;
                SetActive(last);
            }
        }
        // The two end lines cover two data lines, so at most L - 2 are left to recycle: with 8
        // recycled lines, L = 5 uses 3 and L = 100 uses 8.
        _scrollLineSize = Math.Min(Math.Max(L - 2, 0), _scrollLines.Count);
        for (int i = 0; i < _scrollLines.Count; i++)
        {
            var line = _scrollLines[i];
            line.index = -1;
            line.activeCount = i < _scrollLineSize ? cap : 0;
            SetActive(line);
        }
        if (onItemRefresh is not null)
        {
            if (_firstLine is { index: >= 0 } f) Refresh(f);
            if (_lastLine is { index: >= 0 } l) Refresh(l);
        }
        // Entries may have changed under the same indices, so the recycled lines must be refilled
        // even where their line numbers stay the same.
        _forceRefresh = true;
        UpdateLines();
    }

    private static void SetActive(Line line)
    {
        for (int m = 0; m < line.members.Count; m++)
        {
            var go = line.members[m].gameObject;
            bool on = m < line.activeCount;
            if (go.activeSelf != on) go.SetActive(on);
        }
    }

    private void Refresh(Line line)
    {
        var cb = onItemRefresh;
        if (cb is null) return;
        int cap = LineCapacity;
        for (int m = 0; m < line.activeCount && m < line.members.Count; m++) cb(line.members[m].gameObject, line.index * cap + m);
    }

    public void SetProgress(float progress)
    {
        var sv = ScrollView;
        if (sv is null) return;
        // Resizing moves the last line and toggles items, so the bounds are invalidated before the
        // progress is applied to them.
        sv.InvalidateBounds();
        sv.SetDragAmount(progress, progress, false);
    }

    public void RefreshAllItems()
    {
        if (onItemRefresh is not null)
        {
            // A line without data has activeCount 0, so Refresh does nothing for it.
            if (_firstLine is not null) Refresh(_firstLine);
            if (_lastLine is not null) Refresh(_lastLine);
        }
        _forceRefresh = true;
        UpdateLines();
    }

    /// <summary>
    /// Updates one entry in place. An entry that no pooled line shows is skipped, as it gets filled
    /// when scrolling brings its line into view.
    /// </summary>
    public void RefreshSpecifiedItem(int dataIndex)
    {
        if (dataIndex < 0 || dataIndex >= _dataSize || onItemRefresh is null) return;
        int cap = LineCapacity;
        int dataLine = dataIndex / cap, pos = dataIndex % cap;
        Line? found = null;
        if (_firstLine is { } f && f.index == dataLine) found = f;
        else if (_lastLine is { } l && l.index == dataLine) found = l;
        else
        {
            for (int i = 0; i < _scrollLineSize; i++)
            {
                if (_scrollLines[i].index != dataLine) continue;
                found = _scrollLines[i];
                break;
            }
        }
        if (found is not null && pos < found.activeCount) onItemRefresh(found.members[pos].gameObject, dataIndex);
    }

    /// <summary>
    /// Tells whether the content reaches across the view along the scroll axis; false when there is
    /// no scroll view or panel, or another movement is set.
    /// </summary>
    public bool IsScrollViewFull()
    {
        var sv = ScrollView;
        var p = Panel;
        if (sv is null || p is null) return false;
        var size = sv.bounds.size;
        if (Vertical) return size.Y >= p.viewSize.Y;
        if (Horizontal) return size.X >= p.viewSize.X;
        return false;
    }

    /// <summary>
    /// Drops the pool and returns to the state before Init. _panel stays cached, since it holds the
    /// clip-move subscription that OnDestroy removes.
    /// </summary>
    public void Clear()
    {
        _scrollView = null;
        _grid = null;
        for (int i = 0; i < _items.Count; i++)
        {
            var go = _items[i].gameObject;
            if (!Exists(go)) continue;
            go.SetActive(false);
            Destroy(go);
        }
        _items.Clear();
        _dataSize = 0;
        _scrollLinesIndexStart = -1;
        _firstLine = null;
        _lastLine = null;
        _scrollLines = new List<Line>();
        _scrollLineSize = 0;
    }

    private void SetLinePosition(Line line)
    {
        var grid = Grid;
        if (grid is null || _firstLine is null) return;
        // Lines are offset from the first line by whole steps, so no error builds up however often
        // a line is recycled.
        var step = Horizontal ? new Vector3(grid.cellWidth, 0f, 0f) : Vertical ? new Vector3(0f, grid.cellHeight, 0f) : Vector3.Zero;
        var first = _firstLine.members;
        for (int m = 0; m < line.members.Count && m < first.Count; m++)
            line.members[m].localPosition = first[m].localPosition + step * line.index;
    }

    /// <summary>Points the recycled lines at the data lines at the view's leading edge.</summary>
    public void UpdateLines()
    {
        if ((!Vertical && !Horizontal) || _scrollLineSize <= 0) return;
        var panel = Panel;
        var grid = Grid;
        if (panel is null || grid is null || _firstLine is null || _lastLine is null) return;
        var wc = panel.worldCorners;
        var me = transform;
        // The corners are brought into this object's local space, where the item positions they
        // are compared with live.
        for (int i = 0; i < 4; i++) mCorners[i] = me.InverseTransformPoint(wc[i]);
        var a3 = _firstLine.members[0].localPosition;
        var b3 = _lastLine.members[0].localPosition;
        float a, b, edge, step;
        if (Vertical)
        {
            a = a3.Y;
            b = b3.Y;
            // The leading edge depends on the direction the list runs in: corner 2 if the last
            // line lies at a lower coordinate than the first, otherwise corner 0.
            edge = b <= a ? mCorners[2].Y : mCorners[0].Y;
            step = grid.cellHeight;
        }
        else
        {
            a = a3.X;
            b = b3.X;
            edge = b <= a ? mCorners[2].X : mCorners[0].X;
            step = grid.cellWidth;
        }
        // Counts whole lines scrolled past the edge. With a = 0, edge = -500 and step = -200 the
        // result is floor(500 / 200) = 2.
        int f = step == 0f ? 1 : (int)MathF.Floor((a - edge) / -step);
        int lineIndex = Math.Clamp(f, 1, Math.Max(1, _lastLine.index - _scrollLineSize));
        if (lineIndex != _scrollLinesIndexStart || _forceRefresh)
        {
            _scrollLinesIndexStart = lineIndex;
            int count = _scrollLines.Count;
            int s = (lineIndex - 1) % count;
            for (int i = 0; i < _scrollLineSize; i++)
            {
                int k = s + i;
                if (k >= _scrollLineSize) k -= _scrollLineSize;
                var line = _scrollLines[k];
                int want = lineIndex + i;
                if (line.index == want && !_forceRefresh) continue;
                line.index = want;
                SetLinePosition(line);
                Refresh(line);
            }
        }
        _forceRefresh = false;
    }

    /// <summary>
    /// Finds the data index by searching the lines for the clicked transform, as recycling changes
    /// which entry an item shows.
    /// </summary>
    private void OnItemClicked(GameObject go)
    {
        if (onItemClick is null) return;
        var t = go.transform;
        int cap = LineCapacity;
        if (Find(_firstLine, t, cap, go)) return;
        if (Find(_lastLine, t, cap, go)) return;
        for (int i = 0; i < _scrollLineSize; i++)
            if (Find(_scrollLines[i], t, cap, go)) return;
    }

    private bool Find(Line? line, Transform t, int cap, GameObject go)
    {
        if (line is null) return false;
        for (int m = 0; m < line.activeCount && m < line.members.Count; m++)
        {
            if (line.members[m] != t) continue;
            // The handler is known to be set here, because OnItemClicked, the only caller, returns
            // early without one.
            onItemClick!(go, line.index * cap + m);
            return true;
        }
        return false;
    }
}
