/*
 * Runs UserDataController as a component in a real scene, where the static Instance is claimed on
 * waking and given up on destruction. AddController builds the object and sets its platform; Begin
 * must follow before the first controller counts as awake.
 */
using Quillrun.Engine;

namespace Quillrun.Tests.UserDataStore;

[Collection("App")]
public sealed class UserDataControllerSceneTests : IDisposable
{
    private readonly TestPlatform _platform = new();
    private readonly Player _player;

    public UserDataControllerSceneTests() => _player = new Player(_platform, 540, 960);

    /// <summary>
    /// Destroying the scene objects first clears the static Instance for the next test, and only
    /// then does the directory go.
    /// </summary>
    public void Dispose()
    {
        _player.Root.DestroyChildren();
        _platform.Dispose();
    }

    private UserDataController AddController(string name)
    {
        var obj = new SceneObject(name, _player.Root);
        var controller = obj.AddComponent<UserDataController>();
        controller.Platform = _platform;
        return controller;
    }

    [Fact]
    public void TheFirstControllerBecomesTheInstanceAndASecondOneDestroysItself()
    {
        var first = AddController("UserData");
        _player.Begin();
        // Added after Begin, so it needs no second Begin to find the instance taken.
        var second = AddController("UserData 2");

        Assert.Same(first, UserDataController.Instance);
        Assert.True(second.Owner.IsDestroyed);

        first.Load();
        Assert.True(File.Exists(_platform.Files.PathOf(first.Filename)));

        first.Owner.Destroy();
        Assert.Null(UserDataController.Instance);
    }

    [Fact]
    public void TheFileNameCanBeSetBeforeTheControllerWakes()
    {
        var controller = AddController("UserData");
        controller.Filename = "other.dat";
        _player.Begin();

        controller.Load();

        Assert.True(File.Exists(_platform.Files.PathOf("other.dat")));
    }
}
