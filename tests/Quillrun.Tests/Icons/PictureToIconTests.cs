/*
 * Checks how the manager turns a picture into an icon, first as two separate steps (pad to a
 * square, then scale in place) and then through ConvertImageToIcon. Marked puts a green and a blue
 * pixel in opposite corners of a red picture, so a wrong offset, a flip or a blend shows up in
 * exact colour comparisons. The log lines tell which scaling was chosen, which the final size
 * could not.
 */
using Quillrun.Engine;
using static Quillrun.Tests.Support.AppFixture;
using static Quillrun.Tests.Icons.IconFixture;

namespace Quillrun.Tests.Icons;

/// <summary>Pictures of any shape become square 96 by 96 icons: centred on transparent black, then scaled.</summary>
public sealed class PictureToIconTests
{
    /// <summary>A red picture whose upper-left pixel is green and lower-right pixel blue, so placement shows.</summary>
    private static Picture Marked(int w, int h)
    {
        var picture = Solid(w, h, Red);
        picture.SetPixel(0, 0, Green);
        picture.SetPixel(w - 1, h - 1, Blue);
        return picture;
    }

    /// <summary>
    /// The square's side is the longer edge and the offset is half the gap: 50x30 gives (50 - 30) /
    /// 2 = 10. With 31x32 the odd gap of one column goes to the left, so x is 1. A side of 32 fits
    /// into 96 exactly three times and is point scaled, while 50 and 200 do not divide 96 and are
    /// bilinear scaled.
    /// </summary>
    public static TheoryData<int, int, int, int, string> Cases => new()
    {
        // width, height, offset of the picture in the square (x, y), how it is scaled
        { 50, 30, 0, 10, "bilinear scaled" },
        { 31, 32, 1, 0, "point scaled" },
        { 32, 32, 0, 0, "point scaled" },
        { 96, 96, 0, 0, "did not scale" },
        { 200, 100, 0, 50, "bilinear scaled" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void APictureIsCentredInASquareThenScaledTo96(int w, int h, int dx, int dy, string scaling)
    {
        using var host = Start();
        using var image = Marked(w, h);
        var n = Math.Max(w, h);

        using var square = Manager.AddSquareAlphaBackgroundToImage(image);

        Assert.Equal((n, n), (square.Width, square.Height));
        Assert.Equal((Green, Blue), (square.GetPixel(dx, dy), square.GetPixel(dx + w - 1, dy + h - 1)));
        Assert.Equal(Red, square.GetPixel(dx + w / 2, dy + h / 2));
        // Samples the clear rows that touch the picture above and below: for 50x30 these are rows
        // 9 and 40 at column 25. With an offset of 0 they would fall outside the square, hence the
        // condition.
        if (dy > 0) Assert.Equal((Color.Clear, Color.Clear), (square.GetPixel(n / 2, dy - 1), square.GetPixel(n / 2, dy + h)));
        // For 31x32 the one clear column is 0 and the picture reaches the right edge, so just the
        // left side is sampled.
        if (dx > 0) Assert.Equal(Color.Clear, square.GetPixel(dx - 1, n / 2));
        // Padding must leave the input's size and marked corner intact, as the caller still owns
        // and disposes it.
        Assert.Equal((w, h, Green), (image.Width, image.Height, image.GetPixel(0, 0)));

        Manager.ScaleImageToIconSize(square);

        Assert.Equal((96, 96), (square.Width, square.Height));
        Assert.Equal([$"texture is {n} x {n}", scaling], host.LogLines.TakeLast(2));
        var colours = Colours(square);
        // Bilinear scaling mixes neighbours, so a colour outside the four pure ones has to appear;
        // the other two outcomes may add none.
        if (scaling == "bilinear scaled") Assert.Contains(colours, c => !Pure(c));
        else Assert.All(colours, c => Assert.True(Pure(c), $"{c} is blended"));
    }

    [Fact]
    public void PointScalingTurnsEveryPixelIntoAnExactBlock()
    {
        using var host = Start();
        using var image = Marked(31, 32);

        using var icon = Manager.ConvertImageToIcon(image);

        // The square is 32 wide with the picture from column 1, so each pixel is a 3 by 3 block.
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
            {
                // Green sits in column 1 of the square and fills icon columns 3 to 5, and red
                // follows from 6. Blue in column 31 starts at 31 * 3 = 93, the last block.
                Assert.Equal(Color.Clear, icon.GetPixel(x, y));
                Assert.Equal(Green, icon.GetPixel(3 + x, y));
                Assert.Equal(Red, icon.GetPixel(6 + x, y));
                Assert.Equal(Blue, icon.GetPixel(93 + x, 93 + y));
            }
        Assert.Equal((31, 32), (image.Width, image.Height));
    }

    [Fact]
    public void AnIconThatNeedsNoScalingKeepsEveryPixel()
    {
        using var host = Start();
        using var image = Marked(96, 96);

        using var icon = Manager.ConvertImageToIcon(image);

        Assert.Equal(image.GetPixels32(), icon.GetPixels32());
        // The result must be a separate object even when nothing changes, since both pictures are
        // disposed here.
        Assert.NotSame(image, icon);
    }

    private static HashSet<Color> Colours(Picture p)
    {
        var set = new HashSet<Color>();
        for (var y = 0; y < p.Height; y++)
            for (var x = 0; x < p.Width; x++) set.Add(p.GetPixel(x, y));
        return set;
    }

    private static bool Pure(Color c) => c == Red || c == Green || c == Blue || c == Color.Clear;
}
