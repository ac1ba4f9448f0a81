/*
 * Drives the import of a splits file from the drop event to the drawn rows. The test clears the
 * welcome alert, queues a drop event, waits for the segments screen, then checks the stored data
 * and finally the pixels. Each wait must finish before the next step relies on its state.
 */
using System.Runtime.InteropServices;
using Quillrun.Desktop.Tests.Support;

namespace Quillrun.Desktop.Tests;

/// <summary>The whole app in the real window: a splits file dropped on the games screen becomes a category.</summary>
[Collection("Window")]
public class SplitsFileDropTests
{
    [DisplayFact]
    public void A_splits_file_dropped_on_the_games_screen_opens_its_category_with_the_segments()
    {
        using var session = new WindowSession(QuillrunApp.BuildScene);
        var file = Path.Combine(session.DataDirectory, "Lanternfall - Any%.lss");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "SplitsFiles", "plain.lss"), file);
        session.WaitFor(_ => ScreenManager.Instance is { Dialogs.Count: > 0 }, "the welcome alert");
        X11.Xdotool("key", "--window", session.Window, "Escape");
        session.WaitFor(_ => ScreenManager.Instance!.Dialogs.Count == 0, "the alert closed");

        // This only queues the event, which carries the raw pointer. The text must stay allocated
        // until the segments screen shows that the path was read.
        var text = SdlEvents.DropFile(file);
        session.WaitFor(_ => ScreenManager.Instance!.CurScreen == Screens.Segments, "the imported category's segments");
        Marshal.FreeCoTaskMem(text);

        // Single() throws unless the import left exactly one game.
        var (game, names) = session.OnLoop(_ => (UserDataController.Instance!.Userdata.games.Single().name,
            ScreenManager.Instance!.SegsPanel.ContentPanel.Children.Select(r => r.GetComponent<SegListItem>()!.NameText.Value).ToList()));
        Assert.Equal("Lanternfall", game);
        Assert.Equal(["Cellar", "Bell Tower", "Lantern Keeper"], names);
        session.WaitFor(p => !p.NeedsRedraw, "the segments drawn");
        using var shot = X11.Screenshot(session.Window, Path.Combine(AppContext.BaseDirectory, "splits-file-drop-test.png"));
        // Three rows drawn, then the list's background.
        var background = shot.GetPixel(270, 500);
        // Column 270 is sampled at three heights: y 302 must differ from the background taken at y
        // 500, and y 383 must equal it.
        Assert.NotEqual(background, shot.GetPixel(270, 302));
        Assert.Equal(background, shot.GetPixel(270, 383));
    }
}
