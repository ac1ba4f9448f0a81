using System.Formats.Nrbf;

namespace Quillrun;

/// <summary>
/// Icons in a splits file: base64 of a binary-formatter stream of one System.Drawing.Bitmap whose
/// member "Data" holds the picture file, or, in some files, of the picture file itself.
/// </summary>
public static class SplitsIcon
{
    private const string BitmapClass = "System.Drawing.Bitmap";
    private const string DrawingLibrary = "System.Drawing, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b03f5f7f11d50a3a";
    private const string DataMember = "Data";
    private const int DrawingLibraryId = 2;

    private static readonly NrbfClass Bitmap = NrbfClass.User(BitmapClass, DrawingLibraryId,
        (DataMember, NrbfType.PrimitiveArray(NrbfPrimitive.Byte)));

    /// <summary>The picture file inside the text, or null with the reason when there is none.</summary>
    public static byte[]? Decode(string base64, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(base64.Trim());
        }
        catch (FormatException)
        {
            problem = "not base64";
            return null;
        }
        if (IsPicture(bytes)) return bytes;
        var data = BitmapData(bytes, out problem);
        if (data is not null && !IsPicture(data))
        {
            problem = "the bitmap holds no PNG or JPEG";
            return null;
        }
        return data;
    }

    /// <summary>The base64 text of the picture file wrapped as the Bitmap record.</summary>
    public static string Encode(ReadOnlySpan<byte> picture)
    {
        var w = new NrbfWriter(picture.Length + 256);
        w.WriteHeader(1);
        w.WriteLibrary(DrawingLibraryId, DrawingLibrary);
        w.WriteClassWithMembersAndTypes(1, Bitmap);
        // The binary formatter reads an array member only as a reference to the array's own record, which follows.
        w.WriteMemberReference(3);
        w.WriteByteArray(3, picture);
        w.WriteMessageEnd();
        return Convert.ToBase64String(w.Written);
    }

    private static byte[]? BitmapData(byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            // The same scan as user.dat: a stream that nests or repeats far beyond one picture is refused before decoding.
            NrbfScan.Check(bytes, ReadBudget.ForLength(bytes.Length));
            if (NrbfDecoder.Decode(new MemoryStream(bytes, writable: false)) is ClassRecord { TypeName.FullName: BitmapClass } bitmap
                && bitmap.HasMember(DataMember) && bitmap.GetRawValue(DataMember) is SZArrayRecord<byte> data)
                return data.GetArray();
            problem = "not a bitmap record";
        }
        catch (Exception e) when (e is UnreadableUserDataException or System.Runtime.Serialization.SerializationException
                                      or NotSupportedException or InvalidOperationException or ArgumentException
                                      or IOException or OverflowException or FormatException or KeyNotFoundException)
        {
            problem = "neither a picture nor a bitmap record: " + e.Message;
        }
        return null;
    }

    private static bool IsPicture(ReadOnlySpan<byte> b) =>
        b.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']) || b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);
}
