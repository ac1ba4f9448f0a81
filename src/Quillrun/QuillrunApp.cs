using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The composition root. <see cref="BuildScene"/> lays out the whole app on a player; the host then
/// runs the creation step (the three singletons take their Instance) and the first frame runs the
/// screen manager's start. <see cref="ClearInstances"/> lets the next app in the same process begin anew.
/// </summary>
public static class QuillrunApp
{
    public static void BuildScene(Player player) => AppLayout.Build(player);

    public static void ClearInstances()
    {
        ScreenManager.ClearInstance();
        UserDataController.ClearInstance();
        TextManager.ClearInstance();
    }
}
