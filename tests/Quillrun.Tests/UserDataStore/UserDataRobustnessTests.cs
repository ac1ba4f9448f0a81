/*
 * Feeds damaged copies of a valid user data file to the controller and checks that each one either
 * loads or is set aside byte for byte. The test writes one sample tree, derives truncated and
 * mutated files from it, and passes them one at a time through a shared temporary platform,
 * counting both outcomes.
 */
namespace Quillrun.Tests.UserDataStore;

public sealed class UserDataRobustnessTests : IDisposable
{
    private readonly StorePlatform _platform = new();

    public UserDataRobustnessTests() => _platform.Files.FlushToDisk = false;

    public void Dispose() => _platform.Dispose();

    [Fact]
    public void Every_truncated_or_mutated_file_either_loads_or_is_reported_unreadable()
    {
        var tree = SampleTrees.Large(games: 3, categories: 2, segments: 5, icons: 0);
        tree.icons.Add(new UserDataIcon { name = "c0ffee00-0000-4000-8000-000000000000", graphic = "iVBORw0KGgo=" });
        tree.games[0].categories[1].srdcSubCatIds = new() { ["a"] = "b" };
        var valid = new UserDataWriter().Write(tree).ToArray();
        // The fixed seed gives the same sequence of mutations on every run, so a failure can be
        // repeated.
        var rng = new Random(7);

        // Prefixes run from 0 bytes to one byte short of the whole, so the intact file is never
        // among them.
        var damaged = Enumerable.Range(0, valid.Length).Select(n => valid[..n])
            .Concat(Enumerable.Range(0, 3000).Select(_ => Mutated(valid, rng)));
        var (loaded, unreadable) = (0, 0);
        foreach (var file in damaged)
        {
            if (LoadsOrIsKept(file)) loaded++;
            else unreadable++;
        }

        // There are exactly valid.Length prefixes, so exceeding that count needs at least one
        // mutated file to be unreadable as well.
        Assert.True(loaded > 100 && unreadable > valid.Length, $"{loaded} loaded, {unreadable} unreadable");
    }

    /// <summary>Loads the file through the controller; false when it was kept aside as unreadable, with its bytes intact.</summary>
    private bool LoadsOrIsKept(byte[] file)
    {
        var files = _platform.Files;
        File.WriteAllBytes(files.PathOf("user.dat"), file);
        // A new controller per file keeps the outcome of one load from reaching the next.
        var controller = new UserDataController();
        controller.Init(_platform);

        controller.Load();

        Assert.NotNull(controller.Userdata);
        if (controller.UnreadableFileName is not { } kept) return true;
        var keptPath = files.PathOf(kept);
        Assert.Equal(file, File.ReadAllBytes(keptPath));
        File.Delete(keptPath);
        return false;
    }

    private static byte[] Mutated(byte[] valid, Random rng)
    {
        // The clone protects the shared valid bytes. Upper bounds are exclusive, so 1 to 4 writes
        // of values 0 to 255 follow; positions may repeat.
        var copy = (byte[])valid.Clone();
        for (var i = rng.Next(1, 5); i > 0; i--) copy[rng.Next(copy.Length)] = (byte)rng.Next(256);
        return copy;
    }
}
