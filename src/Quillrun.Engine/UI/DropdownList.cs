using System.Numerics;

namespace Quillrun.Engine;

/// <summary>
/// The open option list of a <see cref="Dropdown"/>, built in code: a full-screen blocker that
/// closes it on a tap outside, and a scrolling panel of rows with the current option in the accent colour.
/// </summary>
internal sealed class DropdownList : Behaviour, ISelectHandler, IKeyHandler
{
    private const float Gap = 2;
    private const float MarkerWidth = 8;
    private const float TextInset = 32;
    private const float ScrollbarWidth = 12;

    private Dropdown _dropdown = null!;
    private readonly List<Image> _rows = new();
    private ScrollRect _scroll = null!;
    // The option the arrows are on; Enter chooses it.
    private int _cursor;

    private DropdownListStyle Style => _dropdown.ListStyle;

    public static DropdownList Open(Dropdown dropdown, SceneObject root)
    {
        var blocker = new SceneObject("Dropdown List");
        blocker.Transform.Stretch();
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(dropdown.Hide);
        var list = blocker.AddComponent(new DropdownList { _dropdown = dropdown, _cursor = dropdown.Value });
        var scroll = list._scroll = list.BuildPanel(blocker, root.Transform.Rect);
        blocker.SetParent(root);
        list.ScrollToCurrent(scroll);
        return list;
    }

    public void OnSelect(BaseEventData eventData) { }

    /// <summary>Up and Down move over the options, Enter chooses, Escape closes without a choice.</summary>
    public void OnKey(KeyEventData eventData)
    {
        var step = eventData.Key switch { Key.Down => 1, Key.Up => -1, _ => 0 };
        if (step == 0 && eventData.Key is not (Key.Escape or Key.Enter)) return;
        eventData.Use();
        if (!eventData.Down) return;
        if (eventData.Key == Key.Escape) _dropdown.Hide();
        else if (eventData.Key == Key.Enter) _dropdown.Choose(_cursor);
        else MoveCursor(Math.Clamp(_cursor + step, 0, _rows.Count - 1));
    }

    private void MoveCursor(int to)
    {
        _rows[_cursor].Color = Style.Row;
        _cursor = to;
        _rows[to].Color = Style.Accent.WithAlpha(0.3f);
        Owner.Scene?.Player?.LayoutNow();
        _scroll.ScrollToShow(_rows[to].Owner.Transform);
    }

    private ScrollRect BuildPanel(SceneObject blocker, Rect screen)
    {
        var options = _dropdown.Options;
        var rowHeight = _dropdown.ItemHeight;
        var contentHeight = options.Count * (rowHeight + Gap) - Gap;

        var panel = Child(blocker, "Panel");
        panel.AddComponent<Image>().Color = Style.Gap;
        var viewport = Child(panel, "Viewport");
        viewport.Transform.Stretch();
        viewport.AddComponent<RectMask>();
        var content = Child(viewport, "Content");
        content.Transform.Pivot = new Vector2(0.5f, 1);
        content.Transform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, -contentHeight), Vector2.Zero);
        var labels = new List<Text>();
        for (var i = 0; i < options.Count; i++) labels.Add(AddRow(content, i, i * (rowHeight + Gap), rowHeight));

        // An option wider than the dropdown widens the list into the room beside it; past the screen's width it ends in "…".
        var widest = labels.Max(l => l.PreferredWidth) + 2 * TextInset;
        var place = Placement(_dropdown.RectTransform.WorldRect, screen, Math.Min(contentHeight, _dropdown.MaxListHeight), widest);
        panel.Transform.Set(Vector2.Zero, Vector2.Zero, place.Min, place.Max);
        foreach (var label in labels) label.Ellipsis = true;

        var scroll = panel.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Transform;
        scroll.Content = content.Transform;
        scroll.MovementType = MovementType.Clamped;
        scroll.VerticalScrollbar = BuildScrollbar(panel);
        scroll.VerticalScrollbarVisibility = ScrollbarVisibility.AutoHide;
        return scroll;
    }

    /// <summary>A thin bar over the rows' right edge, shown only when the list scrolls: it tells that there is more.</summary>
    private Scrollbar BuildScrollbar(SceneObject panel)
    {
        var bar = Child(panel, "Scrollbar");
        bar.Transform.Set(new Vector2(1, 0), Vector2.One, new Vector2(-ScrollbarWidth, 0), Vector2.Zero);
        var handle = Child(bar, "Handle");
        handle.Transform.Stretch();
        var image = handle.AddComponent<Image>();
        image.Color = Style.Text.WithAlpha(0.35f);
        image.CornerRadius = ScrollbarWidth / 2;
        var scrollbar = bar.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle.Transform;
        scrollbar.TargetGraphic = image;
        return scrollbar;
    }

    /// <summary>Scrolls so that the current option's row is at the top, or as near as the list allows.</summary>
    private void ScrollToCurrent(ScrollRect scroll)
    {
        var hidden = scroll.Content!.Rect.Height - scroll.Viewport.Rect.Height;
        if (hidden > 0) scroll.VerticalNormalizedPosition = 1 - Math.Clamp(_dropdown.Value * (_dropdown.ItemHeight + Gap) / hidden, 0, 1);
    }

    private Text AddRow(SceneObject content, int index, float top, float height)
    {
        var current = index == _dropdown.Value;
        var row = Child(content, $"Item {index}");
        row.Transform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, -top - height), new Vector2(0, -top));
        var back = row.AddComponent<Image>();
        back.Color = Style.Row;
        _rows.Add(back);
        row.AddComponent<Button>().OnClick.AddListener(() => _dropdown.Choose(index));
        if (current)
        {
            var marker = Child(row, "Marker");
            marker.Transform.Set(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(MarkerWidth, 0));
            var bar = marker.AddComponent<Image>();
            bar.Color = Style.Accent;
            bar.RaycastTarget = false;
        }
        var label = Child(row, "Text");
        label.Transform.Stretch(left: TextInset, right: TextInset);
        var text = label.AddComponent<Text>();
        text.Value = _dropdown.Options[index];
        text.FontSize = _dropdown.ItemFontSize;
        text.Color = current ? Style.Accent : Style.Text;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Below the dropdown when the list fits there, else on the roomier side, shortened to fit; at least
    /// as wide as the dropdown and as wide as <paramref name="width"/> allows within the screen, keeping
    /// the dropdown's left edge unless that would run off the screen.
    /// </summary>
    private static Rect Placement(Rect dropdown, Rect screen, float height, float width)
    {
        width = Math.Min(Math.Max(width, dropdown.Width), screen.Width);
        var x = dropdown.X + width <= screen.XMax ? dropdown.X : Math.Max(screen.XMin, Math.Min(dropdown.XMax, screen.XMax) - width);
        var below = dropdown.YMin - screen.YMin;
        var above = screen.YMax - dropdown.YMax;
        if (height <= below || below >= above)
        {
            height = Math.Min(height, below);
            return new Rect(x, dropdown.YMin - height, width, height);
        }
        return new Rect(x, dropdown.YMax, width, Math.Min(height, above));
    }

    private static SceneObject Child(SceneObject parent, string name) => new(name, parent);
}
