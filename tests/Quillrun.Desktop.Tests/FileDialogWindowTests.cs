/*
 * Opens the image picker, the splits import and the splits export in turn, and cancels each with
 * Escape. Scene calls go through OnLoop, while the dialogs are separate zenity windows, found and
 * driven from outside with xdotool and xprop. Each round checks stacking, a refused second request
 * and a quiet close before the next opener runs. At the end the collected answers and the data
 * folder show that nothing was chosen or written.
 */
using Quillrun.Desktop.Tests.Support;

namespace Quillrun.Desktop.Tests;

/// <summary>The desktop's file dialogs in the real window under a window manager: cancel is cancel, and they open above the window.</summary>
[Collection("Window")]
public class FileDialogWindowTests
{
    [DisplayFact(["zenity", "openbox", "xprop"])]
    public void Cancelling_each_dialog_chooses_nothing_and_each_opens_once_above_an_always_on_top_window()
    {
        using var wm = new WindowManager();
        using var session = new WindowSession(Program.BuildScene);
        try
        {
            session.WaitFor(_ => ScreenManager.Instance is { Dialogs.Count: > 0 }, "the welcome alert");
            session.OnLoop(p =>
            {
                // The welcome alert has to go first, because each round later expects the app to
                // have no dialogs of its own.
                ScreenManager.Instance!.Dialogs[0].OnClickAndroidBackButton();
                p.Platform.Desktop!.AlwaysOnTop = true;
                return 0;
            });

            var answers = new List<string?>();
            var game = new UserDataGame { name = "Celeste" };
            game.categories.Add(new UserDataCategory { name = "Any%" });
            // Only the image picker reports into answers; import and export are judged by the
            // app's dialogs and the files left behind.
            Action<Quillrun.Engine.Player>[] openers =
            [
                p => p.Platform.Gallery.PickImage(answers.Add),
                _ => ScreenManager.Instance!.OnClickImportSplitsFileButton(),
                _ => ScreenManager.Instance!.ExportSplitsFile(game, game.categories[0]),
            ];
            foreach (var open in openers)
            {
                var answered = session.OnLoop(_ => answers.Count);
                session.OnLoop(p =>
                {
                    open(p);
                    return 0;
                });
                var dialog = Dialog();
                // The stacking list runs from the bottom up, so a larger index means nearer the
                // top.
                Assert.True(Stacking().IndexOf(Id(dialog)) > Stacking().IndexOf(Id(session.Window)), "the dialog opens above the window");
                // Modal: a second request while it is open opens nothing.
                session.OnLoop(p =>
                {
                    open(p);
                    return 0;
                });
                // A second dialog would take a moment to appear, so counting at once could miss
                // it.
                Thread.Sleep(500);
                Assert.Single(VisibleDialogs());

                // The key command names no window and goes to whichever has the focus, so the
                // dialog must have it first.
                X11.Xdotool("windowfocus", "--sync", dialog);
                X11.Xdotool("key", "Escape");
                WaitUntil(() => VisibleDialog() is null, "the dialog closed");
                session.WaitFor(_ => true, "a frame after the answer");
                Thread.Sleep(300);
                Assert.Equal(0, session.OnLoop(_ => ScreenManager.Instance!.Dialogs.Count));
                // The count grows only in the picker's round, where the new answer must be null;
                // the other rounds skip this check.
                if (answered < session.OnLoop(_ => answers.Count)) Assert.Null(answers[^1]);
            }
            // Exactly one null: the picker's cancel is reported once, and its refused second
            // request adds no answer.
            Assert.Equal([null], answers);
            Assert.Empty(Directory.EnumerateFiles(session.DataDirectory, "*.lss", SearchOption.AllDirectories));
        }
        finally
        {
            QuillrunApp.ClearInstances();
        }
    }

    private static string Dialog()
    {
        WaitUntil(() => VisibleDialog() is not null, "the file dialog");
        return VisibleDialog()!;
    }

    private static string? VisibleDialog() => VisibleDialogs().LastOrDefault();

    /// <summary>
    /// With no match the output is empty and so is the array, which makes VisibleDialog null, the
    /// state the waits test for.
    /// </summary>
    private static string[] VisibleDialogs() =>
        X11.Run("xdotool", "search", "--onlyvisible", "--class", "zenity").output.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// xdotool prints window ids in decimal and xprop in hexadecimal, so both are parsed to numbers
    /// before comparing.
    /// </summary>
    private static long Id(string window) => long.Parse(window);

    /// <summary>The managed windows from the bottom up, as the window manager stacks them.</summary>
    private static List<long> Stacking()
    {
        var line = X11.Run("xprop", "-root", "_NET_CLIENT_LIST_STACKING").output;
        // Keeps what follows the '#', so "# 0x10, 0x2a" becomes 16 and 42; base 16 parsing accepts
        // the 0x prefix.
        return line[(line.IndexOf('#') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(id => Convert.ToInt64(id, 16)).ToList();
    }

    private static void WaitUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"waited in vain for {what}");
            Thread.Sleep(100);
        }
    }
}
