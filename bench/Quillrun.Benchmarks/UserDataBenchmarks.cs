using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quillrun.Tests.UserDataStore;

namespace Quillrun.Benchmarks;

/// <summary>
/// Saving and reading a large tree (50 games of 4 categories of 40 segments, 100 user icons of 96 by
/// 96 pixels: about 2.4 MB), against BinaryFormatter on the twin graph. The Ratio column compares
/// each with the formatter within its category.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class UserDataBenchmarks
{
    private StorePlatform _platform = null!;
    private UserDataController _controller = null!;
    private readonly UserDataWriter _writer = new();
    private UserData _tree = null!;
    private global::UserData _twin = null!;
    private byte[] _file = null!;
    private byte[] _formatterFile = null!;
    private readonly MemoryStream _formatterStream = new();

    [GlobalSetup]
    public void Setup()
    {
        // The process BenchmarkDotNet generates does not carry the project's runtime switch.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        _tree = SampleTrees.Large();
        _twin = Twins.Of(_tree);
        _file = new UserDataWriter().Write(_tree).ToArray();
        _formatterFile = Twins.Serialize(_twin);
        _platform = new StorePlatform();
        _controller = new UserDataController();
        _controller.Init(_platform);
        _controller.Userdata = _tree;
        Console.WriteLine($"// file {_file.Length} bytes, BinaryFormatter's {_formatterFile.Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => _platform.Dispose();

    /// <summary>Encoding, the temporary file flushed to disk, and the rename over user.dat.</summary>
    [Benchmark, BenchmarkCategory("save")]
    public void Save() => _controller.Save();

    [Benchmark, BenchmarkCategory("encode")]
    public int Encode() => _writer.Write(_tree).Length;

    [Benchmark(Baseline = true), BenchmarkCategory("encode")]
    public long BinaryFormatterSerialize()
    {
        _formatterStream.Position = 0;
        new BinaryFormatter().Serialize(_formatterStream, _twin);
        return _formatterStream.Position;
    }

    [Benchmark, BenchmarkCategory("decode")]
    public UserData Decode() => UserDataReader.Read(_file);

    [Benchmark(Baseline = true), BenchmarkCategory("decode")]
    public object BinaryFormatterDeserialize() => new BinaryFormatter().Deserialize(new MemoryStream(_formatterFile));
}
