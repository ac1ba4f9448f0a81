using Quillrun.Engine;

namespace Quillrun;

/// <summary>The app's look: a dark, calm screen with one accent colour. Sizes are layout units.</summary>
public static class Theme
{
    // Header and rows read as surfaces on the background (contrast about 1.4:1 and 1.6:1), while
    // secondary text and the accent keep 4.5:1 on a row.
    public static readonly Color Background = Color.FromHex("#0B0E11");
    public static readonly Color Panel = Color.FromHex("#252D36");
    public static readonly Color Row = Color.FromHex("#2E3842");
    public static readonly Color PrimaryText = Color.FromHex("#FFFFFF");
    public static readonly Color SecondaryText = Color.FromHex("#ACACAC");
    public static readonly Color Accent = Color.FromHex("#16A6FF");
    public static readonly Color Divider = Color.FromHex("#3D4754");
    public static readonly Color Dim = Color.FromHex("#000000B3");
    public static readonly Color StatusBar = Color.FromHex("#000000");
    public static readonly Color Caret = PrimaryText;
    public static readonly Color Selection = Accent.WithAlpha(0.4f);

    /// <summary>Open option lists: rows on the panel colour, the current option in the accent.</summary>
    public static readonly DropdownListStyle DropdownList = new(Panel, Row, PrimaryText, Accent);

    public static readonly Color Gold = Color.FromHex("#D8AF1F");
    public static readonly Color AheadGained = Color.FromHex("#00CC36");
    public static readonly Color AheadLost = Color.FromHex("#52CC73");
    public static readonly Color BehindGained = Color.FromHex("#CC5C52");
    public static readonly Color BehindLost = Color.FromHex("#CC1200");
    public static readonly Color Fast = Color.FromHex("#00CC36");
    public static readonly Color Slow = Color.FromHex("#CC1200");
    public static readonly Color MenuBand = Color.FromHex("#2C353F");
    public static readonly Color ResetBand = Color.FromHex("#5C1A12");
    public static readonly Color CurrentRow = Color.FromHex("#1D3A52");

    /// <summary>Actions that cannot be undone, such as deleting all data.</summary>
    public static readonly Color Danger = Color.FromHex("#FF5A4E");

    /// <summary>The width the screens are designed for, the canvas's reference.</summary>
    public const float ScreenWidth = 1080;

    public const float TitleBarHeight = 200;
    public const float TitleSize = 64;
    public const float SubtitleSize = 40;
    public const float BodySize = 44;
    public const float SmallSize = 40;
    public const float RowHeight = 160;
    public const float Separator = 2;
    /// <summary>The bar under the control that the keys have the focus on.</summary>
    public const float FocusMarkHeight = 8;
    public const float Margin = 32;
    public const float IconSize = 96;
    public const float TouchTarget = 144;
    public const float StatusBarHeight = 64;
    public const float ScrollbarWidth = 24;
    public const float DialogWidth = 920;
    public const float DialogBodyHeight = 560;
    public const float DialogButtonHeight = 140;
}
