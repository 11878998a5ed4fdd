using Pelloran.Bramble;
using System.Collections;
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Loomkit;

/// <summary>
/// A long list over a scroll area with a list or grid layout that keeps only the cells near the
/// view: cells leaving one end move to the other and are refilled through the cell callback, and
/// the layout's padding stands in for the rows that are not there. A release pulled beyond either
/// end, or a wheel turn past it, is reported as a new-loading request.
/// </summary>
public class UITableView : Component, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// When false, there is one cell per data row, the window stays at 0 and Refresh leaves the
    /// padding alone.
    /// </summary>
    public bool useLoopItems = true;

    /// <summary>
    /// List order has to match sibling order, because recycling picks the end cells by list
    /// position and the layout places them by sibling position.
    /// </summary>
    private readonly List<UITableViewCell> m_items = new();
    private RectTransform? _content;
    private LayoutGroup? _LayoutGroup;
    private RectOffset _oldPadding;
    private ScrollRect? _scrollRect;
    private RectTransform? _tranScrollRect;
    private int _itemSpace;
    private int _viewItemCount;
    private bool _isVertical;
    /// <summary>
    /// Data index of the first live cell; a multiple of ConstraintCount, so that a grid window
    /// begins at the start of a line.
    /// </summary>
    private int _startIndex;
    private int _dataCount;
    private float _newLoadingLen;
    /// <summary>
    /// Set when a pull has been reported; blocks further reports until SetNewLoadingState clears
    /// it.
    /// </summary>
    private bool _newLoadingState;
    private float _scrollRectTopY;
    private float _scrollRectEndY;
    private SceneObject? _itemSkin;
    /// <summary>Called when a cell shows a row: the cell, the row index, and whether the cell is new.</summary>
    public delegate void TableCellWithShowedDelegate(UITableViewCell cell, int index, bool isNew);

    /// <summary>Called when the list is pulled past an end: true at the top, false at the bottom.</summary>
    public delegate void NewLoadingDelegate(bool isTop);

    private TableCellWithShowedDelegate? m_pTableCellWithShowedDelegate;
    private NewLoadingDelegate? m_newLoadingDelegate;
    /// <summary>
    /// Non-null means the listener is registered, so calling CreateTableView again on the same
    /// object does not add it twice.
    /// </summary>
    private Action<Vector2>? _onScroll;

    /// <summary>
    /// Makes (or finds) the table view of <paramref name="scrollView"/>: an object inside a scroll area
    /// (the scroll area is its nearest parent with a scroll rect, its rows are laid out by the first list
    /// or grid layout among its children). <paramref name="itemHeight"/> is one row's size along the
    /// scrolling axis in design pixels, the layout's spacing added to it; <paramref name="newLoadingLen"/>
    /// is how many design pixels the list must be pulled past an end before the release is reported to
    /// the new-loading callback (0: any pull); <paramref name="useLoopItems"/> true keeps only the cells
    /// near the view and refills them as they scroll, false makes a cell for every row. Then call
    /// <c>SetItemSkin</c>, <c>setTableCellWithShowedDelegate</c>, <c>SetItemCount</c> and <c>UpdateView</c>.
    /// </summary>
    public static UITableView CreateTableView(SceneObject scrollView, float itemHeight, float newLoadingLen = 0, bool useLoopItems = true)
    {
        var view = scrollView.GetComponent<UITableView>() ?? scrollView.AddComponent<UITableView>();
        view._newLoadingLen = newLoadingLen;
        view.useLoopItems = useLoopItems;
        view._LayoutGroup = scrollView.GetComponentInChildren<LayoutGroup>(true);
        if (view._LayoutGroup != null)
        {
            view._content = view._LayoutGroup.RectTransform;
            view._oldPadding = view._LayoutGroup.Padding;
        }
        view._scrollRect = scrollView.GetComponentInParent<ScrollRect>();
        // The view is still returned when a part is missing, but before it listens or measures, so
        // the log is the only sign of failure.
        if (view._scrollRect == null || view._LayoutGroup == null)
        {
            EngineConsole.Error("scrollRect is null or verticalLayoutGroup is null");
            return view;
        }
        view._scrollRect.DecelerationRate = 0.2f;
        view._tranScrollRect = view._scrollRect.SceneObject.RectTransform;
        view._isVertical = view._scrollRect.Vertical;
        // Also without recycling: the pull distances come from here.
        if (view._onScroll == null)
        {
            view._onScroll = view.OnScroll;
            view._scrollRect.OnValueChanged.AddListener(view._onScroll);
        }
        // Has to come last: the pitch needs _LayoutGroup and _isVertical, and the visible count
        // needs _tranScrollRect.
        view.SetItemHeight(itemHeight);
        return view;
    }

    // ---- derived quantities ----

    private int ConstraintCount => _LayoutGroup is GridLayoutGroup g ? Math.Max(1, g.ConstraintCount) : 1;

    /// <summary>
    /// Lines along the scroll axis, with a partly filled one counted whole: 10 rows in 3 columns
    /// make 4.
    /// </summary>
    private int DataUnitCount => _LayoutGroup == null ? _dataCount : (int)MathF.Ceiling(_dataCount / (float)ConstraintCount);

    /// <summary>
    /// Spare lines beyond the visible ones: 1 when the last line is full, otherwise 2. With 3
    /// columns, 99 rows give ceil(3/3) = 1 and 100 rows give ceil(4/3) = 2.
    /// </summary>
    private int CacheUnitCount
    {
        get
        {
            if (_LayoutGroup == null) return 1;
            int c = ConstraintCount;
            return (int)MathF.Ceiling((c + _dataCount % c) / (float)c);
        }
    }

    private int CacheCount => ConstraintCount + _dataCount % ConstraintCount;

    private int CellCount
    {
        get
        {
            if (!useLoopItems) return _dataCount;
            int c = ConstraintCount;
            // One extra line covers a partly scrolled one, and the remainder lets the last window
            // end exactly on the data. With 3 columns, 4 visible lines and 100 rows this is 3 + 12
            // + 1 = 16.
            return Math.Min(c + _viewItemCount * c + _dataCount % c, _dataCount);
        }
    }

    private float ViewSpace
    {
        get
        {
            var rt = _tranScrollRect;
            if (rt == null) return 0;
            // With vertical anchors at 0 and 1 the length is the design size less both offsets,
            // which presumes a parent that fills the design area. Offsets of -100 and 80 take off
            // 180.
            if (rt.AnchorMin.Y == 0 && rt.AnchorMax.Y == 1)
            {
                return _isVertical
                    ? AppConst.DesignHeight - MathF.Abs(rt.OffsetMax.Y) - MathF.Abs(rt.OffsetMin.Y)
                    : AppConst.DesignWidth - MathF.Abs(rt.OffsetMin.X) - MathF.Abs(rt.OffsetMax.X);
            }
            return _isVertical ? rt.Rect.Height : rt.Rect.Width;
        }
    }

    private float ContentSpace
    {
        get
        {
            if (_content == null) return 0;
            // Layout is requested before the rect is read, since cells or padding may just have
            // changed.
            _content.SceneObject.GetComponentInParent<Canvas>()?.EnsureLayout();
            return _isVertical ? _content.Rect.Height : _content.Rect.Width;
        }
    }

    // ---- settings ----

    /// <summary>
    /// The object each cell is copied from, usually a child of the window such as "Cell": the
    /// cells are copies of it placed under the layout, named after it with their number, each with a
    /// <c>UITableViewCell</c> whose <c>GetChild(NAME)</c> finds the copy's children by name. Its own
    /// size does not set the row height (that is <c>CreateTableView</c>'s item height).
    /// </summary>
    public void SetItemSkin(SceneObject go) => _itemSkin = go;

    /// <summary>
    /// Only stores the count. Cells follow at the next forced UpdateView; an unforced one moves
    /// existing cells but does not correct how many there are.
    /// </summary>
    public void SetItemCount(int count) => _dataCount = Math.Max(0, count);

    public void SetItemHeight(float itemHeight)
    {
        float spacing = _LayoutGroup switch
        {
            HorizontalOrVerticalLayoutGroup list => list.Spacing,
            // A grid's gap along the scrolling axis, as a list's spacing would be.
            GridLayoutGroup grid => _isVertical ? grid.Spacing.Y : grid.Spacing.X,
            _ => 0,
        };
        // Truncated to a whole number so that the integer padding adds up: spacing 4.5 and height
        // 60.7 give 64. A view of 600 then shows ceil(9.375) = 10 lines. A pitch of zero or less
        // gives no visible lines and makes OnScroll return early.
        _itemSpace = (int)((int)spacing + itemHeight);
        _viewItemCount = _itemSpace > 0 ? (int)MathF.Ceiling(ViewSpace / _itemSpace) : 0;
    }

    public void setTableCellWithShowedDelegate(TableCellWithShowedDelegate? callback) => m_pTableCellWithShowedDelegate = callback;

    public TableCellWithShowedDelegate? getTableCellWithShowedDelegate() => m_pTableCellWithShowedDelegate;

    public void setNewLoadingDelegate(NewLoadingDelegate? callback) => m_newLoadingDelegate = callback;

    /// <summary>
    /// Clears the flag despite its name; call it once loading has finished, or no later pull is
    /// reported.
    /// </summary>
    public void SetNewLoadingState() => _newLoadingState = false;

    public ScrollRect? GetScrollRect => _scrollRect;

    public float verticalPos
    {
        get => _scrollRect?.VerticalNormalizedPosition ?? 0;
        set { if (_scrollRect != null) _scrollRect.VerticalNormalizedPosition = value; }
    }

    public float horizonPos
    {
        get => _scrollRect?.HorizontalNormalizedPosition ?? 0;
        set { if (_scrollRect != null) _scrollRect.HorizontalNormalizedPosition = value; }
    }

    /// <summary>The live cells in data order (for tests and tools).</summary>
    internal IReadOnlyList<UITableViewCell> Cells => m_items;

    internal int StartIndex => _startIndex;

    internal bool NewLoadingPending => _newLoadingState;

    // ---- scrolling ----

    private const float RowTolerance = 1e-3f;

    private void OnScroll(Vector2 p)
    {
        if (m_items.Count == 0 || _itemSpace <= 0) return;
        float l = ContentSpace, w = ViewSpace;
        float e = (l - w) * (_isVertical ? p.Y : 1 - p.X);
        float t = l - e - w;
        _scrollRectTopY = t;
        _scrollRectEndY = e;
        if (!useLoopItems) return;
        // The normalized position is a float: a row boundary comes back a hair short (999.99 for
        // 1000), which must still count as that row.
        int start = Math.Max(0, (int)MathF.Floor(t / _itemSpace + RowTolerance) * ConstraintCount);
        if (start != _startIndex)
        {
            _startIndex = start;
            Refresh(false);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_newLoadingState) return;
        bool? top = _scrollRectTopY < -_newLoadingLen ? true : _scrollRectEndY < -_newLoadingLen ? false : null;
        if (top == null) return;
        NewLoading(top.Value);
    }

    /// <summary>
    /// The wheel: the scroll area, an earlier component of this object, has moved the content by now.
    /// A turn that carries the list past the end it turns towards is a pull there: a wheel has no
    /// release to wait for, and its elastic overshoot is smaller than a drag's pull distance.
    /// </summary>
    [ScriptHidden]
    public void OnScroll(PointerEventData eventData)
    {
        if (_newLoadingState || _scrollRect == null || m_items.Count == 0) return;
        // The scroll area's own turn of the wheel into a move of the content.
        var d = eventData.ScrollDelta;
        d.Y = -d.Y;
        float towardsEnd;
        if (_isVertical)
        {
            if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
            towardsEnd = d.Y; // the content moves up: later rows come into view
        }
        else
        {
            if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y;
            towardsEnd = -d.X;
        }
        if (towardsEnd == 0) return;
        OnScroll(_scrollRect.NormalizedPosition);
        if (towardsEnd > 0 && _scrollRectEndY < -0.5f) NewLoading(false);
        else if (towardsEnd < 0 && _scrollRectTopY < -0.5f) NewLoading(true);
    }

    private void NewLoading(bool top)
    {
        if (m_newLoadingDelegate == null) return;
        _newLoadingState = true;
        try { m_newLoadingDelegate(top); }
        catch (Exception ex) { DebugManager.Instance.LogError("TableView NewLoading Error:" + ex.Message); }
    }

    // ---- updates ----

    public void UpdateView(bool forceUpdate = true, int posIndex = 0) => Refresh(forceUpdate);

    /// <summary>The first data index a window may start at, for a wanted start.</summary>
    private int ClampedStart(int wanted)
    {
        if (!useLoopItems) return 0;
        int c = ConstraintCount;
        // Rounds down to a line, then stops where the window meets the end of the data. With 100
        // rows, 3 columns and 4 visible lines the limit is 34 - 4 - 2 = 28, so the start is at
        // most 84, and 84 + 16 cells = 100. Short data would give a negative limit, hence the 0.
        int a = Math.Max(0, Math.Min(wanted / c, DataUnitCount - _viewItemCount - CacheUnitCount));
        return a * c;
    }

    private void Refresh(bool force)
    {
        if (_itemSkin == null)
        {
            DebugManager.Instance.LogError("TableView UpdateView Error:itemSkin is null.");
            return;
        }
        if (_content == null || _LayoutGroup == null) return;
        if (useLoopItems)
        {
            _startIndex = ClampedStart(_startIndex);
            int a = _startIndex / ConstraintCount;
            int leading = a * _itemSpace;
            // Leading padding, live lines and trailing padding together keep the full length. For
            // 100 list rows at pitch 64, 10 visible and start 20: 1280 + 11 * 64 + 4416 = 6400, so
            // the scroll bar does not jump as the window moves.
            int trailing = Math.Max(0, (DataUnitCount - CacheUnitCount) * _itemSpace - a * _itemSpace - _viewItemCount * _itemSpace);
            var old = _oldPadding;
            var padding = _isVertical ? new RectOffset(old.Left, old.Right, leading, trailing) : new RectOffset(leading, trailing, old.Top, old.Bottom);
            var now = _LayoutGroup.Padding; // compared field by field: RectOffset.Equals(object) would box
            if (now.Left != padding.Left || now.Right != padding.Right || now.Top != padding.Top || now.Bottom != padding.Bottom) _LayoutGroup.Padding = padding;
        }
        else
        {
            _startIndex = 0;
        }

        // With no data, n is 0 and last is -1: nothing is created, and a forced refresh removes
        // every live cell.
        int n = Math.Min(CellCount, _dataCount);
        // Never past the data: index D does not exist.
        int last = Math.Min(n + _startIndex - 1, _dataCount - 1);

        if (m_items.Count == 0)
        {
            for (int i = _startIndex; i <= last && m_items.Count < _dataCount; i++)
            {
                var cell = NewCell(i, rename: true);
                m_items.Add(cell);
            }
            return;
        }

        if (force)
        {
            // A cell added here is shown twice: first as new under its list position, then by the
            // loop below under its real index. With 5 cells and start 20, the sixth is shown as 5,
            // then as 25.
            while (m_items.Count < n)
            {
                var cell = NewCell(m_items.Count, rename: false);
                cell.Transform.SetAsLastSibling();
                m_items.Add(cell);
            }
            while (m_items.Count > n)
            {
                var cell = m_items[^1];
                m_items.RemoveAt(m_items.Count - 1);
                // Disposed before destruction so that its click events are removed while its
                // objects still exist.
                cell.Dispose();
                SceneObject.Destroy(cell.SceneObject);
            }
            for (int k = 0; k < m_items.Count && _startIndex + k <= last; k++)
            {
                var cell = m_items[k];
                cell.SceneObject.Name = _itemSkin.Name + k;
                cell.CellIndex = _startIndex + k;
                Show(cell, cell.CellIndex, false);
            }
            return;
        }

        var first = m_items[0];
        var lastCell = m_items[^1];
        if (first.CellIndex < _startIndex)
        {
            // A jump past every live cell refills them all in place, in order.
            if (_startIndex - first.CellIndex >= m_items.Count) { Reindex(); return; }
            // Cells 0 to 10 with start 2 become 2 to 12: cell 0 is refilled as 11 and cell 1 as
            // 12. The moves counter ends the loop after one pass at most.
            for (int moves = m_items.Count; moves > 0 && m_items[0].CellIndex < _startIndex; moves--)
            {
                var cell = m_items[0];
                m_items.RemoveAt(0);
                cell.CellIndex = m_items.Count > 0 ? m_items[^1].CellIndex + 1 : _startIndex;
                cell.Transform.SetAsLastSibling();
                Show(cell, cell.CellIndex, false);
                m_items.Add(cell);
            }
        }
        else if (lastCell.CellIndex > last)
        {
            if (lastCell.CellIndex - last >= m_items.Count) { Reindex(); return; }
            for (int moves = m_items.Count; moves > 0 && m_items[^1].CellIndex > last; moves--)
            {
                var cell = m_items[^1];
                m_items.RemoveAt(m_items.Count - 1);
                // The mirror case counts down from the first cell: 5 to 15 with start 3 and last
                // 13 turns 15 into 4, then 14 into 3.
                cell.CellIndex = m_items.Count > 0 ? m_items[0].CellIndex - 1 : _startIndex;
                cell.Transform.SetAsFirstSibling();
                Show(cell, cell.CellIndex, false);
                m_items.Insert(0, cell);
            }
        }
    }

    /// <summary>
    /// Gives cells consecutive indexes from _startIndex without touching sibling order, which
    /// already matches the list.
    /// </summary>
    private void Reindex()
    {
        for (int k = 0; k < m_items.Count; k++)
        {
            var cell = m_items[k];
            cell.CellIndex = _startIndex + k;
            Show(cell, cell.CellIndex, false);
        }
    }

    private UITableViewCell NewCell(int index, bool rename)
    {
        var go = SceneObject.Instantiate(_itemSkin!);
        var cell = go.GetComponent<UITableViewCell>() ?? go.AddComponent<UITableViewCell>();
        // Must precede Show, whose callback may look up children; the call does nothing if the
        // index was already built.
        cell.BuildChildIndex();
        if (rename) go.Name = _itemSkin!.Name + m_items.Count;
        go.Transform.SetParent(_content, false);
        if (!go.ActiveSelf) go.SetActive(true); // the template itself is usually kept hidden
        // Set before Show, because click bindings made in the callback build their event ids from
        // it.
        cell.CellIndex = index;
        Show(cell, index, true);
        return cell;
    }

    private void Show(UITableViewCell cell, int index, bool isNew)
    {
        if (m_pTableCellWithShowedDelegate == null) return;
        // Exceptions stop here because Refresh calls this while a recycled cell is out of m_items;
        // one escaping would lose that cell.
        try { m_pTableCellWithShowedDelegate(cell, index, isNew); }
        catch (Exception e) { DebugManager.Instance.LogError("TableView CellShowed Error:" + e.Message); }
    }

    /// <summary>
    /// Takes a place in the window, not a data row: with start 20, rowIndex 3 refills the third
    /// live cell with data index 22.
    /// </summary>
    public void UpdateRow(int rowIndex)
    {
        _startIndex = ClampedStart(_startIndex);
        // rowIndex counts the live cells from 1; the cell at that place shows data index r.
        int r = rowIndex + _startIndex - 1;
        int position = rowIndex - 1;
        if (position < 0 || position >= m_items.Count || r >= _dataCount)
        {
            DebugManager.Instance.LogWarning("TableView UpdateRow Warning:无效的行.");
            return;
        }
        Show(m_items[position], r, false);
    }

    /// <summary>
    /// For the bottom, _dataCount lies one past the last row on purpose; ResetLater clamps it and
    /// pins the view to the end.
    /// </summary>
    public void ResetScrollPosition(bool top = true) => ResetScrollPosition(top ? 0 : _dataCount);

    public void ResetScrollPosition(int index)
    {
        if (m_items.Count == 0 || !SceneObject.ActiveInHierarchy) return;
        StartTask(ResetLater(index));
    }

    /// <summary>
    /// Waits one step before measuring, then checks the cells again because Clear may have run
    /// meanwhile.
    /// </summary>
    private IEnumerator ResetLater(int index)
    {
        yield return null;
        if (_scrollRect == null || m_items.Count == 0) yield break;
        index = Math.Max(0, index);
        int c = ConstraintCount;
        int wanted = index / c;
        int u = Math.Clamp(wanted, 0, Math.Max(0, DataUnitCount - _viewItemCount));
        float l = ContentSpace, w = ViewSpace;
        float v = Math.Clamp(u * _itemSpace / MathF.Max(w, l - w), 0, 1);
        // A clamped target means the end was wanted, and the quotient alone can fall short. With
        // 100 rows at pitch 64 and view 600, index 100 clamps to 90 and gives 5760 / 5800 = 0.993,
        // so 1 is forced.
        if (u != wanted) v = 1;
        if (_isVertical) _scrollRect.VerticalNormalizedPosition = 1 - v;
        else _scrollRect.HorizontalNormalizedPosition = v;
        // Clamped as an update would, so that no cell is handed an index past the data.
        _startIndex = ClampedStart(u * c);
        // Reindex refills every cell at the new start; Refresh then mainly updates the padding, as
        // the cells are already in place.
        Reindex();
        Refresh(false);
    }

    /// <summary>
    /// Keeps the skin and callbacks, so the table can be filled again with SetItemCount and
    /// UpdateView. Each cell has its own try, so one failure does not keep the others alive.
    /// </summary>
    public void Clear()
    {
        _dataCount = 0;
        if (_LayoutGroup != null) _LayoutGroup.Padding = _oldPadding;
        foreach (var cell in m_items)
        {
            try
            {
                cell.Dispose();
                SceneObject.Destroy(cell.SceneObject);
            }
            catch (Exception e)
            {
                DebugManager.Instance.LogError("TableView Clear Error:" + e.Message);
            }
        }
        m_items.Clear();
        _startIndex = 0;
    }

    protected override void OnDestroy()
    {
        Clear();
        if (_scrollRect != null && _onScroll != null) _scrollRect.OnValueChanged.RemoveListener(_onScroll);
        // The skin is only let go, not destroyed; it belongs to the caller.
        _itemSkin = null;
        m_pTableCellWithShowedDelegate = null;
        m_newLoadingDelegate = null;
    }
}
