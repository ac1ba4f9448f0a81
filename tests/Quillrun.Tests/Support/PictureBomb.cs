using System.Buffers.Binary;
using Quillrun.Engine;

namespace Quillrun.Tests.Support;

/// <summary>A real PNG of one pixel whose header says it is far larger: what a decoder would hand gigabytes to.</summary>
public static class PictureBomb
{
    public static byte[] Make(int side)
    {
        using var pixel = new Picture(1, 1);
        var png = pixel.EncodePng();
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), side);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), side);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32(png.AsSpan(12, 17)));
        return png;
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
