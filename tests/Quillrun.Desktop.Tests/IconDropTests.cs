/*
 * Drops a PNG on the real window and follows it into the user's icons, the open picker and the
 * log. The test closes the welcome alert, adds a game and then reaches the picker by mouse clicks
 * sent through the X display. State is read and changed on the loop through OnLoop, and WaitFor
 * holds each step back until the one before has taken effect.
 */
using System.Runtime.InteropServices;
using Quillrun.Desktop.Tests.Support;
using Quillrun.Engine;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Quillrun.Desktop.Tests;

/// <summary>The whole app in the real window: a picture file dropped on it becomes an icon in the open picker.</summary>
[Collection("Window")]
public class IconDropTests
{
    [DisplayFact]
    public void A_png_dropped_on_the_window_shows_as_a_new_icon_in_the_picker()
    {
        using var session = new WindowSession(QuillrunApp.BuildScene);
        var png = Path.Combine(session.DataDirectory, "cover.png");
        WritePng(png, 120, 80);
        session.WaitFor(_ => ScreenManager.Instance is { Dialogs.Count: > 0 }, "the welcome alert");
        var games = session.OnLoop(_ =>
        {
            var manager = ScreenManager.Instance!;
            manager.Dialogs[^1].OnClickAndroidBackButton();
            // The picker is opened from a game's entry in the editing list, so there has to be a
            // game.
            UserDataController.Instance!.Userdata.games.Add(new UserDataGame { name = "Celeste" });
            manager.GamesPanel.Show();
            return manager.GamesPanel;
        });
        Click(session, games.EditButton);
        session.WaitFor(_ => games.CurScrollViewState == ScrollViewState.Editing, "the editing list");
        Click(session, session.OnLoop(_ => games.ContentPanel.Children[0].GetComponent<EditListItem>()!.IconImage.Owner));
        var picker = session.OnLoop(_ => ScreenManager.Instance!.IconPicker);
        session.WaitFor(_ => picker.IsShowing, "the icon picker");

        var text = SdlEvents.DropFile(png);
        session.WaitFor(_ => UserDataController.Instance!.UserIcons.Count == 1, "the dropped picture as an icon");
        Marshal.FreeCoTaskMem(text); // the host read it before the icon could exist

        // Read in one loop call, so that the name, the icons shown and the editing state belong to
        // the same moment.
        var (name, shown, editing) = session.OnLoop(_ => (UserDataController.Instance!.Userdata.icons[0].name,
            picker.ContentPanel.Children.Select(c => c.GetComponent<IconButton>()!.IconName).ToList(), picker.IsEditing));
        Assert.Equal([name], shown);
        Assert.True(editing);
        // The log's own thread writes the line out once the frame that logged it is shown.
        var log = Path.Combine(session.DataDirectory, "quillrun.log");
        // The picture is 120 by 80 and the texture 120 by 120: the icon is square, with the longer
        // side as its size.
        session.WaitFor(_ => File.ReadAllText(log).Contains("texture is 120 x 120"), "the picture's size in the log");
        session.WaitFor(p => !p.NeedsRedraw, "the new icon drawn");
        // Kept beside the test binaries, for a person to look at.
        X11.Screenshot(session.Window, Path.Combine(AppContext.BaseDirectory, "icon-drop-test.png")).Dispose();
    }

    private static void Click(WindowSession session, SceneObject obj)
    {
        // The layout is brought up to date first, as an object just shown may not have its place
        // yet. Corners 0 and 2 lie opposite each other, so half their sum is the centre: (10, 20)
        // and (50, 60) give (30, 40). That point is then turned into window coordinates for
        // xdotool.
        var centre = session.OnLoop(player =>
        {
            player.LayoutNow();
            var c = obj.Transform.GetWorldCorners();
            return player.LayoutToWindow((c[0] + c[2]) / 2);
        });
        X11.Xdotool("mousemove", "--window", session.Window, $"{centre.X:0}", $"{centre.Y:0}", "click", "1");
    }

    private static void WritePng(string path, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(0xD8, 0xAF, 0x1F));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
