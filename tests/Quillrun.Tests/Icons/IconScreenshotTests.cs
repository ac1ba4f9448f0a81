/*
 * Drives one app host through the icon screens and hands each to Shot under a name that carries
 * the window size, so the sizes stay apart. The data is seeded into a temporary directory before
 * the host starts, with icons at game, category and segment level. The walk is one continuous
 * session: a tap relies on the screen the previous step left open, so a step moved or dropped
 * affects the later shots too. Cover draws the user icons, held as PNG data in Base64 text.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using SkiaSharp;
using static Quillrun.Tests.Support.AppFixture;
using static Quillrun.Tests.Icons.IconFixture;

namespace Quillrun.Tests.Icons;

/// <summary>The lists with icons and the picker in both modes, at the two window shapes.</summary>
public sealed class IconScreenshotTests : ScreenshotTestBase
{
    private static void SeedWithIcons(string dir) => Seed(dir, data =>
    {
        data.hasSeenScreenlockWarning = true;
        data.icons.AddRange([Cover("#F2994A", "#EB5757"), Cover("#56CCF2", "#2F80ED"), Cover("#6FCF97", "#219653")]);
        data.games.AddRange([
            Game("Celeste", 3, "Any%", "100%", "All Red Berries"),
            Game("Super Metroid", 2, "Any%"),
            Game("Hollow Knight", 1, "Any%"),
            Game("A game whose icon is lost"),
        ]);
        data.games[0].icon = "mountain";
        // Cover names its icon with a fresh GUID, so the name has to be read back from data.icons
        // after the icons were added.
        data.games[1].icon = data.icons[1].name;
        data.games[2].icon = "sword";
        // The seeded icons have GUID names, so this one matches none of them and the row keeps a
        // reference without a user icon behind it.
        data.games[3].icon = "no-such-icon";
        var celeste = data.games[0].categories;
        celeste[0].icon = "stopwatch";
        celeste[1].icon = "trophy";
        celeste[2].icon = "heart";
        var segs = celeste[0].segments;
        (segs[0].icon, segs[1].icon, segs[2].icon) = ("flag", data.icons[0].name, "star");
    });

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Lists_with_icons_and_the_picker_in_both_modes(int width, int height)
    {
        using var dir = new TempDirectory();
        SeedWithIcons(dir.Path);
        using var host = Start(dir.Path, width: width, height: height);
        Shot(host, $"icons-games-{width}x{height}.png");
        host.Tap(Rows(Manager.GamesPanel)[0]);
        Shot(host, $"icons-categories-{width}x{height}.png");
        host.Tap(Rows(Manager.CatsPanel)[0]);
        host.DismissAlerts();
        Shot(host, $"icons-segments-{width}x{height}.png");
        // Two steps back, from segments to categories to games, since the edit button tapped next
        // belongs to the games panel.
        host.Tap(Manager.SegsPanel.BackButton);
        host.Tap(Manager.CatsPanel.BackButton);
        host.Tap(Manager.GamesPanel.EditButton);
        Shot(host, $"icons-games-editing-{width}x{height}.png");
        host.Tap(Manager.GamesPanel.FooterPanel.FindChild("CancelButton")!);

        var picker = host.OpenPicker(Manager.GamesPanel, 1);
        Shot(host, $"iconpicker-{width}x{height}.png");
        host.Tap(picker.EditButton);
        Shot(host, $"iconpicker-editing-{width}x{height}.png");
    }

    /// <summary>A user icon that looks like a picture made into one: a sunset of two colours over a dark hill.</summary>
    private static UserDataIcon Cover(string top, string bottom)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(96, 96, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The canvas is disposed at the end of this block, so drawing is finished before the
        // bitmap is encoded.
        using (var canvas = new SKCanvas(bitmap))
        {
            using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 96), [SKColor.Parse(top), SKColor.Parse(bottom)], SKShaderTileMode.Clamp) };
            canvas.DrawRect(0, 0, 96, 96, sky);
            using var sun = new SKPaint { Color = new SKColor(255, 244, 214), IsAntialias = true };
            canvas.DrawCircle(62, 40, 16, sun);
            using var hill = new SKPaint { Color = new SKColor(20, 24, 32, 220), IsAntialias = true };
            // The oval runs past the left and bottom edges. Its centre is (30, 99), below the
            // 96-pixel bitmap, so just its upper part shows, with the crest at y 58. The sun ends
            // at 40 + 16 = 56, so the two do not overlap.
            canvas.DrawOval(new SKRect(-30, 58, 90, 140), hill);
        }
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return new UserDataIcon { name = Guid.NewGuid().ToString("D"), graphic = Convert.ToBase64String(png.ToArray()) };
    }
}
