/*
 * Runs UserDataController as a component in a Player's scene and checks how it claims the static
 * Instance, gives it up, and honours a file name set before it wakes.
 */
using Quillrun.Engine;

namespace Quillrun.Tests.UserDataStore;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which matters because Instance is
/// static.
/// </summary>
[Collection("App")]
public sealed class UserDataControllerSceneTests : IDisposable
{
    private readonly StorePlatform _platform = new();
    private readonly Player _player;

    public UserDataControllerSceneTests() => _player = new Player(_platform, 540, 960);

    public void Dispose()
    {
        // Destroying the controllers clears Instance for the next test, and happens while their
        // storage still exists.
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
    public void The_first_controller_becomes_the_instance_and_a_second_one_destroys_itself()
    {
        var first = AddController("UserData");
        _player.Begin();
        // No player call follows, so the second controller must give way within AddController.
        var second = AddController("UserData 2");

        Assert.Same(first, UserDataController.Instance);
        Assert.True(second.Owner.IsDestroyed);

        first.Load();
        Assert.True(File.Exists(_platform.Files.PathOf(first.Filename)));

        first.Owner.Destroy();
        Assert.Null(UserDataController.Instance);
    }

    [Fact]
    public void The_file_name_can_be_set_before_the_controller_wakes()
    {
        var controller = AddController("UserData");
        controller.Filename = "other.dat";
        _player.Begin();

        controller.Load();

        Assert.True(File.Exists(_platform.Files.PathOf("other.dat")));
    }
}
