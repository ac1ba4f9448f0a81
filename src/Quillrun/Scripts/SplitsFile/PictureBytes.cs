namespace Quillrun;

/// <summary>Picture files compared by their bytes, so that the same picture is decoded once however often a file repeats it.</summary>
public sealed class PictureBytes : IEqualityComparer<byte[]>
{
    public static readonly PictureBytes Comparer = new();

    public bool Equals(byte[]? x, byte[]? y) => ReferenceEquals(x, y) || (x is not null && y is not null && x.AsSpan().SequenceEqual(y));

    public int GetHashCode(byte[] bytes)
    {
        var hash = new HashCode();
        hash.AddBytes(bytes);
        return hash.ToHashCode();
    }
}
