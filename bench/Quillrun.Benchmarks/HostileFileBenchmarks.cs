using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quillrun.Engine;
using Quillrun.Tests.UserDataStore;
using static Quillrun.UserDataSchema;

namespace Quillrun.Benchmarks;

/// <summary>
/// Reading user.dat from disk as the store does: the app's own 250 MB file (12,500 icons) against
/// hostile files of the same length, and the 21 MB file of one segment referred to 4 million times.
/// Allocated is what the read takes from the heap; nothing is freed before a refusal, so it is also
/// the peak.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class HostileFileBenchmarks
{
    private const int Length = 250_000_000;

    private FileStorage _storage = null!;

    [Params("own file, 12,500 icons", "one-character texts", "one-slot arrays", "one segment in 4M slots")]
    public string File { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _storage = new FileStorage(Directory.CreateTempSubdirectory("quillrun-bench-").FullName);
        var bytes = File switch
        {
            "own file, 12,500 icons" => new UserDataWriter().Write(SampleTrees.Large(icons: 12_500)).ToArray(),
            "one-character texts" => Filled(w => w.WriteObjectString(w.Written.Length, "x")),
            "one-slot arrays" => Filled(w =>
            {
                w.WriteBinaryArray(w.Written.Length, 1, GameList.ElementType);
                w.WriteNull();
            }),
            _ => CraftedFiles.SharedSegment(4_000_000),
        };
        _storage.WriteAllBytes("user.dat", bytes);
        Console.WriteLine($"// {File}: {bytes.Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_storage.DataDirectory, recursive: true);

    /// <summary>The games read, or -1 when the file is refused.</summary>
    [Benchmark]
    public int Read()
    {
        try
        {
            using var file = _storage.OpenRead("user.dat");
            return UserDataReader.Read(file).games.Count;
        }
        catch (UnreadableUserDataException)
        {
            return -1;
        }
    }

    /// <summary>A root with a language text, then records nothing refers to until the file is 250 MB long.</summary>
    private static byte[] Filled(Action<NrbfWriter> record) => CraftedFiles.Root(("language", NrbfType.String), w =>
    {
        w.WriteObjectString(3, "x");
        while (w.Written.Length < Length) record(w);
    });
}
