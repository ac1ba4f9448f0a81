using System.Reflection;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The composition root. <see cref="BuildScene"/> lays out the whole app on a player; the host then
/// runs the creation step (the three singletons take their Instance) and the first frame runs the
/// screen manager's start. <see cref="ClearInstances"/> lets the next app in the same process begin anew.
/// </summary>
public static class QuillrunApp
{
    /// <summary>The version the user data file is stamped with and the footer shows; the update steps key on it.</summary>
    /// <remarks>The build's Version property is its one home.</remarks>
    public static readonly string Version = typeof(QuillrunApp).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "AppVersion").Value!;

    public static void BuildScene(Player player) => AppLayout.Build(player);

    public static void ClearInstances()
    {
        ScreenManager.ClearInstance();
        UserDataController.ClearInstance();
        TextManager.ClearInstance();
    }
}
