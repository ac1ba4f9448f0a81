using Quillrun.Engine;

namespace Quillrun.Tests.UserDataStore;

/// <summary>
/// The app's file storage in a fresh temporary directory, with failures a test can switch on:
/// writes that stop part way, renames and moves that are refused, reads that throw; and a count of
/// the bytes read.
/// </summary>
public sealed class DirectoryStorage : IStorage, IDisposable
{
    private readonly SteeredFileStorage _files;

    public DirectoryStorage()
    {
        DataDirectory = Directory.CreateTempSubdirectory("quillrun-userdata-").FullName;
        _files = new SteeredFileStorage(DataDirectory, this);
    }

    public string DataDirectory { get; }

    /// <summary>When set, the next writes throw this after <see cref="FailAfterBytes"/> bytes have reached the disk.</summary>
    public Exception? WriteFailure { get; set; }
    public int FailAfterBytes { get; set; }

    /// <summary>When set, the rename that ends a replace throws this.</summary>
    public Exception? RenameFailure { get; set; }

    /// <summary>When set, moves throw this.</summary>
    public Exception? MoveFailure { get; set; }

    /// <summary>When set, reading an opened file throws this.</summary>
    public Exception? ReadFailure { get; set; }

    /// <summary>Off only where thousands of saves would wait for the disk.</summary>
    public bool FlushToDisk { get; set; } = true;

    public int Replacements { get; private set; }
    public long BytesRead { get; private set; }

    public string PathOf(string name) => DataDirectory + "/" + name;

    public bool Exists(string path) => _files.Exists(path);
    public byte[] ReadAllBytes(string path) => _files.ReadAllBytes(path);
    public Stream OpenRead(string path) => new ReadStream(_files.OpenRead(path), this);
    public void WriteAllBytes(string path, byte[] bytes) => _files.WriteAllBytes(path, bytes);
    public void Delete(string path) => _files.Delete(path);
    public IReadOnlyList<string> FindFiles(string pattern) => _files.FindFiles(pattern);
    public bool TryLock(string path) => _files.TryLock(path);

    public void Move(string from, string to)
    {
        if (MoveFailure is { } failure) throw failure;
        File.Move(from, to);
    }

    public void ReplaceAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        if (FlushToDisk || WriteFailure is not null || RenameFailure is not null) _files.ReplaceAtomically(path, bytes);
        else
        {
            File.WriteAllBytes(path + ".tmp", bytes.ToArray());
            File.Move(path + ".tmp", path, overwrite: true);
        }
        Replacements++;
    }

    /// <summary>Lets go of the locks this storage took, as the end of its process would.</summary>
    public void ReleaseLocks() => _files.Dispose();

    public void Dispose()
    {
        _files.Dispose();
        Directory.Delete(DataDirectory, recursive: true);
    }

    /// <summary>The real replace, with the steered failures put into its write and its rename.</summary>
    private sealed class SteeredFileStorage(string directory, DirectoryStorage steer) : FileStorage(directory)
    {
        protected override Stream CreateTemporary(string path)
        {
            var file = base.CreateTemporary(path);
            return steer.WriteFailure is { } failure ? new FailingWriteStream(file, steer.FailAfterBytes, failure) : file;
        }

        protected override void Rename(string from, string to)
        {
            if (steer.RenameFailure is { } failure) throw failure;
            base.Rename(from, to);
        }
    }

    /// <summary>What a full disk or a file-size limit does: some bytes reach the file, then the write throws.</summary>
    private sealed class FailingWriteStream(Stream file, int room, Exception failure) : WrappedStream(file)
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var fits = Math.Max(0, Math.Min(room, buffer.Length));
            file.Write(buffer[..fits]);
            file.Flush();
            room -= fits;
            if (fits < buffer.Length) throw failure;
        }
    }

    private sealed class ReadStream(Stream file, DirectoryStorage steer) : WrappedStream(file)
    {
        public override int Read(Span<byte> buffer)
        {
            if (steer.ReadFailure is { } failure) throw failure;
            var n = file.Read(buffer);
            steer.BytesRead += n;
            return n;
        }
    }

    private abstract class WrappedStream(Stream inner) : Stream
    {
        public override bool CanRead => inner.CanRead;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => inner.CanWrite;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override int Read(Span<byte> buffer) => inner.Read(buffer);
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => inner.SetLength(value);
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
