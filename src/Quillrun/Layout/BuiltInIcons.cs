/*
 * Turns a fixed table of id, glyph and tile colour into a read-only list of sprites. Reading All
 * for the first time runs the lazy factory, which walks the table in order, fetches each glyph's
 * path data and passes it with the tile colour to Render. Render paints the tile and then the
 * glyph on a canvas lent by FrameIcons.Draw, so these icons get the same bitmap size and pixel
 * handling as the frame's own. Later reads return the same list without drawing.
 */
using Material.Icons;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun;

/// <summary>
/// The icons that ship with the app: a white glyph on a rounded tile of a calm colour, 96 by 96.
/// The text ids are what the user data file stores, so an id never changes once shipped; new icons
/// go at the end so that pages keep their order.
/// </summary>
public static class BuiltInIcons
{
    /// <summary>
    /// Tied to FrameIcons.Size because FrameIcons.Draw allocates the bitmap; a different value here
    /// would leave the tile cropped or short of the edges.
    /// </summary>
    private const int Size = FrameIcons.Size;
    private const float Corner = 22;
    /// <summary>
    /// Side of the square the 24-unit glyph is scaled to. On a 96 tile it leaves (96 - 64) / 2 = 16
    /// clear on each side.
    /// </summary>
    private const float GlyphSize = 64;

    // Muted tiles that sit well on the row colour and keep white glyphs readable.
    private static readonly Color Blue = Color.FromHex("#1F7FC4");
    private static readonly Color Gold = Color.FromHex("#B8901A");
    private static readonly Color Red = Color.FromHex("#B5443B");
    private static readonly Color Green = Color.FromHex("#2E8B57");
    private static readonly Color Purple = Color.FromHex("#7552B8");
    private static readonly Color Teal = Color.FromHex("#1E8C8C");
    private static readonly Color Orange = Color.FromHex("#C46A1F");
    private static readonly Color Slate = Color.FromHex("#4F5D6B");

    /// <summary>
    /// Row order is the order of All. Static initialisers run from top to bottom, so the tile
    /// colours must stay declared above this table; a colour moved below it would be copied while
    /// still at its default value. The first row takes its id from UserDataController, so the
    /// default icon follows that constant.
    /// </summary>
    private static readonly (string Id, MaterialIconKind Kind, Color Tile)[] Table =
    [
        (UserDataController.DefaultIconName, MaterialIconKind.GamepadVariant, Blue),
        ("controller", MaterialIconKind.ControllerClassic, Slate),
        ("gamepad", MaterialIconKind.GamepadSquare, Purple),
        ("d20", MaterialIconKind.DiceD20, Red),
        ("trophy", MaterialIconKind.Trophy, Gold),
        ("trophy-cup", MaterialIconKind.TrophyVariant, Gold),
        ("medal", MaterialIconKind.Medal, Gold),
        ("podium", MaterialIconKind.Podium, Gold),
        ("crown", MaterialIconKind.Crown, Gold),
        ("star", MaterialIconKind.Star, Gold),
        ("flag", MaterialIconKind.Flag, Red),
        ("finish-flag", MaterialIconKind.FlagCheckered, Slate),
        ("stopwatch", MaterialIconKind.TimerOutline, Blue),
        ("hourglass", MaterialIconKind.TimerSand, Orange),
        ("speed", MaterialIconKind.Speedometer, Red),
        ("run", MaterialIconKind.Run, Green),
        ("skull", MaterialIconKind.Skull, Slate),
        ("crossbones", MaterialIconKind.SkullCrossbones, Slate),
        ("sword", MaterialIconKind.Sword, Slate),
        ("swords", MaterialIconKind.SwordCross, Red),
        ("shield", MaterialIconKind.Shield, Blue),
        ("axe", MaterialIconKind.AxeBattle, Red),
        ("bow", MaterialIconKind.BowArrow, Green),
        ("wand", MaterialIconKind.MagicStaff, Purple),
        ("wizard", MaterialIconKind.WizardHat, Purple),
        ("potion", MaterialIconKind.Flask, Teal),
        ("heart", MaterialIconKind.Heart, Red),
        ("coin", MaterialIconKind.Coins, Gold),
        ("gem", MaterialIconKind.DiamondStone, Teal),
        ("treasure", MaterialIconKind.TreasureChest, Orange),
        ("key", MaterialIconKind.Key, Gold),
        ("door", MaterialIconKind.Door, Orange),
        ("castle", MaterialIconKind.Castle, Slate),
        ("home", MaterialIconKind.Home, Green),
        ("map", MaterialIconKind.Map, Teal),
        ("compass", MaterialIconKind.Compass, Teal),
        ("rocket", MaterialIconKind.Rocket, Purple),
        ("car", MaterialIconKind.CarSports, Red),
        ("motorbike", MaterialIconKind.Motorbike, Orange),
        ("airplane", MaterialIconKind.Airplane, Blue),
        ("ship", MaterialIconKind.ShipWheel, Blue),
        ("ghost", MaterialIconKind.Ghost, Purple),
        ("alien", MaterialIconKind.Alien, Green),
        ("robot", MaterialIconKind.Robot, Slate),
        ("ninja", MaterialIconKind.Ninja, Slate),
        ("pirate", MaterialIconKind.Pirate, Slate),
        ("fire", MaterialIconKind.Fire, Orange),
        ("water", MaterialIconKind.Water, Blue),
        ("lightning", MaterialIconKind.LightningBolt, Gold),
        ("snow", MaterialIconKind.Snowflake, Teal),
        ("sun", MaterialIconKind.WhiteBalanceSunny, Orange),
        ("moon", MaterialIconKind.MoonWaningCrescent, Purple),
        ("leaf", MaterialIconKind.Leaf, Green),
        ("tree", MaterialIconKind.PineTree, Green),
        ("mushroom", MaterialIconKind.Mushroom, Red),
        ("mountain", MaterialIconKind.Terrain, Green),
        ("planet", MaterialIconKind.Earth, Teal),
        ("bomb", MaterialIconKind.Bomb, Slate),
        ("target", MaterialIconKind.Bullseye, Red),
        ("puzzle", MaterialIconKind.Puzzle, Purple),
        ("dice", MaterialIconKind.DiceMultiple, Slate),
        ("cards", MaterialIconKind.CardsPlaying, Red),
        ("chess", MaterialIconKind.ChessKnight, Slate),
        ("music", MaterialIconKind.MusicNote, Purple),
        ("book", MaterialIconKind.BookOpenVariant, Orange),
        ("cat", MaterialIconKind.Cat, Orange),
        ("dog", MaterialIconKind.Dog, Orange),
        ("fish", MaterialIconKind.Fish, Blue),
        ("bug", MaterialIconKind.Bug, Green),
        ("duck", MaterialIconKind.Duck, Gold),
    ];

    /// <summary>
    /// ToArray draws the whole table at once, so the first reader pays for every icon and later
    /// ones pay nothing. Lazy's default mode lets one thread run the factory while others wait, and
    /// it keeps an exception: if one row fails to draw, each later read of All throws the same
    /// error again. The id doubles as the sprite's name.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Sprite>> Rendered = new(() =>
        Table.Select(e => new Sprite(Render(MaterialIconDataProvider.GetData(e.Kind), e.Tile), e.Id)).ToArray());

    /// <summary>Every built-in icon in picker order, the default ("0") first. Drawn once per process and shared.</summary>
    public static IReadOnlyList<Sprite> All => Rendered.Value;

    /// <summary>
    /// Expects path data laid out in a 24 by 24 box. The path and paints are disposed on return,
    /// which works because FrameIcons.Draw runs the callback before it returns and keeps only
    /// pixels.
    /// </summary>
    private static Engine.Picture Render(string pathData, Color tile)
    {
        using var path = SKPath.ParseSvgPathData(pathData);
        using var tilePaint = new SKPaint { Color = tile.ToSKColor(), IsAntialias = true, Style = SKPaintStyle.Fill };
        using var glyphPaint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };
        return FrameIcons.Draw(canvas =>
        {
            // Drawn before the transforms below, so the tile and its corner radius are in bitmap
            // pixels and cover the full square.
            canvas.DrawRoundRect(new SKRect(0, 0, Size, Size), Corner, Corner, tilePaint);
            // Translate has to come before Scale so that the shift is counted in pixels. Glyph
            // coordinate 0 lands at 16 and 24 lands at 16 + 24 * 64 / 24 = 80, which is centred in
            // 96. In the other order the shift would be scaled too, and 24 would land near 107,
            // outside the bitmap.
            canvas.Translate((Size - GlyphSize) / 2, (Size - GlyphSize) / 2);
            canvas.Scale(GlyphSize / 24f);
            canvas.DrawPath(path, glyphPaint);
        });
    }
}
