namespace Quillrun.Tests.Icons;

/// <summary>Picture files in formats Skia reads but does not write, built byte by byte.</summary>
public static class PictureBytes
{
    /// <summary>An uncompressed 24-bit BMP of one colour.</summary>
    public static byte[] Bmp24(int width, int height, byte r, byte g, byte b)
    {
        var row = (width * 3 + 3) / 4 * 4;
        var pixels = row * height;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("BM"u8);
        w.Write(54 + pixels);
        w.Write(0);
        w.Write(54);
        w.Write(40);
        w.Write(width);
        w.Write(height);
        w.Write((short)1);
        w.Write((short)24);
        w.Write(0);
        w.Write(pixels);
        w.Write(2835);
        w.Write(2835);
        w.Write(0);
        w.Write(0);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++) w.Write([b, g, r]);
            w.Write(new byte[row - width * 3]);
        }
        return stream.ToArray();
    }

    /// <summary>A 1 by 1 animated GIF: a red first frame, then a blue one.</summary>
    public static byte[] TwoFrameGif() =>
    [
        .."GIF89a"u8, 1, 0, 1, 0, 0x80, 0, 0, // screen 1x1, a global table of 2 colours
        0xFF, 0, 0, 0, 0, 0xFF, // red, blue
        0x21, 0xFF, 0x0B, .."NETSCAPE2.0"u8, 3, 1, 0, 0, 0, // loop for ever
        .. Frame(0x44), // LZW: clear, index 0, end
        .. Frame(0x4C), // LZW: clear, index 1, end
        0x3B,
    ];

    private static byte[] Frame(byte lzw) =>
        [0x21, 0xF9, 4, 0, 10, 0, 0, 0, 0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0, 2, 2, lzw, 1, 0];
}
