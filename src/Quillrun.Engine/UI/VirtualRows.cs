namespace Quillrun.Engine;

/// <summary>
/// Rows of one height over a count that may be far larger than the view: only the rows in the
/// viewport and <see cref="Overscan"/> beyond each end exist, children of the content in the order
/// of the indices they show, and scrolling binds them to other indices. The content's vertical
/// layout group stacks them as usual; its top and bottom padding stand for the rows not made, so the
/// content keeps the whole list's height and the scroll bar its meaning. A list shorter than the
/// view has every row, as a plain list.
/// </summary>
public sealed class VirtualRows : Behaviour
{
    private readonly List<SceneObject> _rows = new();
    private Func<SceneObject, SceneObject>? _make;
    private Action<SceneObject, int>? _bind;
    private int _count, _first = -1;
    private float _viewHeight = -1;

    public ScrollRect Scroll = null!;

    /// <summary>The height of each row, in layout units, without the group's spacing.</summary>
    public float RowHeight { get; set; } = 160;

    /// <summary>Rows made past each end of the view, so a quick scroll or a frame's lag shows no gap.</summary>
    public int Overscan { get; set; } = 3;

    public int Count => _count;

    /// <summary>The index the first made row shows.</summary>
    public int First => Math.Max(0, _first);

    /// <summary>The rows made, in the order of their indices: row k shows index <see cref="First"/> + k.</summary>
    public IReadOnlyList<SceneObject> Rows => _rows;

    public bool IsShowing => _make is not null;

    private VerticalLayoutGroup Group => Owner.GetComponent<VerticalLayoutGroup>()!;
    private float Pitch => RowHeight + Group.Spacing;

    /// <summary>Shows <paramref name="count"/> rows: <paramref name="make"/> makes a row under the content, <paramref name="bind"/> shows an index in it.</summary>
    public void Show(int count, Func<SceneObject, SceneObject> make, Action<SceneObject, int> bind)
    {
        Stop();
        (_count, _make, _bind) = (count, make, bind);
        Refresh(force: true);
    }

    /// <summary>Shows every made row again (the state behind them changed); rows stay where they are.</summary>
    public void Rebind()
    {
        if (_bind is null) return;
        for (var k = 0; k < _rows.Count; k++) _bind(_rows[k], _first + k);
    }

    /// <summary>Shows index <paramref name="index"/> again if a row shows it now.</summary>
    public void Rebind(int index)
    {
        if (RowFor(index) is { } row) _bind!(row, index);
    }

    /// <summary>The row that shows <paramref name="index"/>, or null while it lies outside the made rows.</summary>
    public SceneObject? RowFor(int index)
    {
        var k = index - _first;
        return _make is null || k < 0 || k >= _rows.Count ? null : _rows[k];
    }

    /// <summary>Forgets the rows (their objects are the caller's to destroy) and gives the group its padding back.</summary>
    public void Stop()
    {
        _rows.Clear();
        (_make, _bind, _count, _first, _viewHeight) = (null, null, 0, -1, -1);
        var group = Group;
        if (group.Padding.Top != 0 || group.Padding.Bottom != 0) group.Padding = group.Padding with { Top = 0, Bottom = 0 };
    }

    /// <summary>Moves the content the least that shows row <paramref name="index"/> whole, then makes the rows for it.</summary>
    public void ScrollToShow(int index)
    {
        if (Scroll.Content is not { } content || index < 0 || index >= _count) return;
        var view = Scroll.Viewport.Rect.Height;
        var top = index * Pitch;
        var bottom = top + RowHeight;
        var y = content.AnchoredPosition.Y;
        if (bottom > y + view) y = bottom - view;
        if (top < y) y = top;
        var most = Math.Max(0, _count * Pitch - Group.Spacing - view);
        y = Math.Clamp(y, 0, most);
        if (y != content.AnchoredPosition.Y)
        {
            Scroll.StopMovement();
            content.AnchoredPosition = new(content.AnchoredPosition.X, y);
        }
        Refresh(force: false);
    }

    protected internal override void Update() => Refresh(force: false);

    private void Refresh(bool force)
    {
        if (_make is null || Scroll.Content is not { } content) return;
        var view = Scroll.Viewport.Rect.Height;
        var pitch = Pitch;
        var capacity = Math.Min(_count, (int)Math.Ceiling(Math.Max(view, RowHeight) / pitch) + 1 + 2 * Overscan);
        var first = Math.Clamp((int)Math.Floor(content.AnchoredPosition.Y / pitch) - Overscan, 0, Math.Max(0, _count - capacity));
        if (!force && first == _first && capacity == _rows.Count && view == _viewHeight) return;
        if (!force && capacity == _rows.Count && view == _viewHeight && _first >= 0 && Math.Abs(first - _first) < capacity)
            Shift(first);
        else Remake(first, capacity, view);
        var group = Group;
        var padding = group.Padding with { Top = first * pitch, Bottom = Math.Max(0, _count - first - capacity) * pitch };
        if (padding != group.Padding) group.Padding = padding;
    }

    /// <summary>The rows made again for <paramref name="capacity"/> and every one bound anew.</summary>
    private void Remake(int first, int capacity, float view)
    {
        _viewHeight = view;
        while (_rows.Count > capacity)
        {
            _rows[^1].Destroy();
            _rows.RemoveAt(_rows.Count - 1);
        }
        while (_rows.Count < capacity) _rows.Add(_make!(Owner));
        _first = first;
        // Row k shows index first + k: the rows keep their places among the children and change what they show.
        Rebind();
    }

    /// <summary>
    /// A scroll of fewer rows than are made: the rows that still show their index keep it, and those
    /// that scrolled out move to the other end to show the indices that came in. A split that scrolls
    /// the list by a row binds one row, not every row in view.
    /// </summary>
    private void Shift(int first)
    {
        var shift = first - _first;
        var start = _rows[0].SiblingIndex;
        var last = start + _rows.Count - 1;
        for (var n = 0; n < Math.Abs(shift); n++)
        {
            if (shift > 0)
            {
                var row = _rows[0];
                _rows.RemoveAt(0);
                _rows.Add(row);
                row.SiblingIndex = last;
            }
            else
            {
                var row = _rows[^1];
                _rows.RemoveAt(_rows.Count - 1);
                _rows.Insert(0, row);
                row.SiblingIndex = start;
            }
        }
        _first = first;
        var (from, to) = shift > 0 ? (_rows.Count - shift, _rows.Count) : (0, -shift);
        for (var k = from; k < to; k++) _bind!(_rows[k], _first + k);
    }
}
