using System.Buffers.Binary;
using System.Text;

namespace Quillrun;

/// <summary>
/// Appends MS-NRBF records (little-endian) to a buffer that is kept and reused between streams, so a
/// save of a large tree allocates nothing once the buffer has grown to the file's size.
/// </summary>
internal sealed class NrbfWriter
{
    private byte[] _buffer;
    private int _length;

    public NrbfWriter(int initialCapacity = 64 * 1024) => _buffer = new byte[initialCapacity];

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void Reset() => _length = 0;

    public void WriteHeader(int rootId)
    {
        WriteByte((byte)NrbfRecord.SerializedStreamHeader);
        WriteInt32(rootId);
        WriteInt32(-1);
        WriteInt32(1);
        WriteInt32(0);
    }

    public void WriteLibrary(int libraryId, string name)
    {
        WriteByte((byte)NrbfRecord.BinaryLibrary);
        WriteInt32(libraryId);
        WriteString(name);
    }

    /// <summary>A class record with its full member description.</summary>
    public void WriteClassWithMembersAndTypes(int objectId, NrbfClass cls)
    {
        WriteByte((byte)(cls.IsSystemClass ? NrbfRecord.SystemClassWithMembersAndTypes : NrbfRecord.ClassWithMembersAndTypes));
        WriteInt32(objectId);
        WriteBytes(cls.Metadata);
    }

    /// <summary>A class record that reuses the member description of the record <paramref name="metadataId"/>.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        WriteByte((byte)NrbfRecord.ClassWithId);
        WriteInt32(objectId);
        WriteInt32(metadataId);
    }

    /// <summary>The header of a single-dimension, zero-based array; its elements follow as records.</summary>
    public void WriteBinaryArray(int objectId, int length, NrbfType elementType)
    {
        WriteByte((byte)NrbfRecord.BinaryArray);
        WriteInt32(objectId);
        WriteByte(0); // single
        WriteInt32(1);
        WriteInt32(length);
        WriteByte((byte)elementType.Kind);
        elementType.WriteInfo(this);
    }

    public void WriteByteArray(int objectId, ReadOnlySpan<byte> bytes)
    {
        WriteByte((byte)NrbfRecord.ArraySinglePrimitive);
        WriteInt32(objectId);
        WriteInt32(bytes.Length);
        WriteByte((byte)NrbfPrimitive.Byte);
        WriteBytes(bytes);
    }

    public void WriteObjectString(int objectId, string value)
    {
        WriteByte((byte)NrbfRecord.BinaryObjectString);
        WriteInt32(objectId);
        WriteString(value);
    }

    public void WriteMemberReference(int objectId)
    {
        WriteByte((byte)NrbfRecord.MemberReference);
        WriteInt32(objectId);
    }

    public void WriteNull() => WriteByte((byte)NrbfRecord.ObjectNull);

    /// <summary>Nulls as the smallest record that holds them.</summary>
    public void WriteNulls(int count)
    {
        if (count <= 0) return;
        if (count == 1) { WriteNull(); return; }
        if (count < 256)
        {
            WriteByte((byte)NrbfRecord.ObjectNullMultiple256);
            WriteByte((byte)count);
            return;
        }
        WriteByte((byte)NrbfRecord.ObjectNullMultiple);
        WriteInt32(count);
    }

    public void WriteMessageEnd() => WriteByte((byte)NrbfRecord.MessageEnd);

    public void WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteByte(byte value)
    {
        Ensure(1);
        _buffer[_length++] = value;
    }

    public void WriteInt32(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    public void WriteDouble(double value)
    {
        Ensure(8);
        BinaryPrimitives.WriteDoubleLittleEndian(_buffer.AsSpan(_length), value);
        _length += 8;
    }

    /// <summary>UTF-8 bytes after their count in 7-bit groups, as MS-NRBF's LengthPrefixedString.</summary>
    public void WriteString(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        Ensure(5 + count);
        for (var rest = (uint)count; ; rest >>= 7)
        {
            if (rest < 0x80) { _buffer[_length++] = (byte)rest; break; }
            _buffer[_length++] = (byte)(rest | 0x80);
        }
        _length += Encoding.UTF8.GetBytes(value, _buffer.AsSpan(_length));
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    private void Ensure(int more)
    {
        if (_buffer.Length - _length >= more) return;
        var size = Math.Max(_buffer.Length * 2L, (long)_length + more);
        Array.Resize(ref _buffer, (int)Math.Min(size, Array.MaxLength));
    }
}
