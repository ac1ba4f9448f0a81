using Quillrun.Engine;
using Quillrun.Tests.Support;
using SkiaSharp;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Icons;

/// <summary>Pictures, picture files and user icons for the icon tests, and the steps that open the picker.</summary>
public static class IconFixture
{
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);

    /// <summary>A picture of one opaque colour.</summary>
    public static Picture Solid(int width, int height, Color color)
    {
        var picture = new Picture(width, height);
        var rgba = new byte[width * height * 4];
        var c = color.ToSKColor();
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.Red, c.Green, c.Blue, c.Alpha);
        picture.SetPixels32(rgba);
        return picture;
    }

    /// <summary>A user icon entry as the phone build stores it: a 96 by 96 PNG in base64, under a fresh name.</summary>
    public static UserDataIcon Entry(Color color)
    {
        using var picture = Solid(96, 96, color);
        return new UserDataIcon { name = Guid.NewGuid().ToString("D"), graphic = Convert.ToBase64String(picture.EncodePng()) };
    }

    /// <summary>Writes a picture file in the given format (as far as Skia encodes it) and returns its path.</summary>
    public static string WriteFile(string path, int width, int height, Color color, SKEncodedImageFormat format = SKEncodedImageFormat.Png)
    {
        using var picture = Solid(width, height, color);
        using var image = SKImage.FromBitmap(picture.Bitmap);
        using var data = image.Encode(format, 100) ?? throw new InvalidOperationException($"Skia cannot write {format}");
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, giving work off the loop time to finish.</summary>
    public static void StepUntil(this HeadlessHost host, Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("waited in vain for " + what);
            Thread.Sleep(2);
            host.Step();
        }
    }

    /// <summary>Puts the screen into editing mode and taps the icon of row <paramref name="row"/>.</summary>
    public static IconPicker OpenPicker(this HeadlessHost host, PanelController panel, int row)
    {
        host.Tap(panel.EditButton);
        var icon = Rows(panel)[row].GetComponent<EditListItem>()!.IconImage.Owner;
        panel.ScrollToShowAtBottom(icon);
        host.Step();
        host.Tap(icon);
        Assert.True(Manager.IconPicker.IsShowing);
        return Manager.IconPicker;
    }

    public static List<IconButton> Buttons(IconPicker picker) =>
        picker.ContentPanel.Children.Select(c => c.GetComponent<IconButton>()!).ToList();

    /// <summary>What the icon of a viewing or an editing row shows.</summary>
    public static Sprite? Shown(SceneObject row) =>
        (row.GetComponent<EditListItem>()?.IconImage ?? row.GetComponent<ListItem>()!.IconImage).Sprite;
}
