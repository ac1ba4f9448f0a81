/*
 * Opens alerts through Manager.ShowAlert in a headless app and checks their layout, their answers
 * and how they stack. Most tests first call DismissAlerts, so that alerts from the start of the
 * app do not disturb the counts of Manager.Dialogs. A tap or the back key then closes the alert,
 * and the callback, where one is given, receives the index of the button. The helpers pick buttons
 * and dividers out of the shared ButtonPanel, which holds both side by side.
 */
using System.Numerics;
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

public sealed class AlertDialogTests
{
    /// <summary>
    /// Dividers are children of the same panel, so buttons are told apart by their Button
    /// component.
    /// </summary>
    private static List<SceneObject> Buttons(AlertDialog alert) =>
        alert.ButtonPanel.Children.Where(c => c.GetComponent<Button>() is not null).ToList();

    private static List<SceneObject> Separators(AlertDialog alert) =>
        alert.ButtonPanel.Children.Where(c => c.Name == "SeparatorPanel").ToList();

    private static Text Label(SceneObject button) => button.FindChild("LabelText")!.GetComponent<Text>()!;

    /// <summary>
    /// The edges of the bands from left to right, one more than there are buttons. Both null and an
    /// empty array give a single button over the whole row.
    /// </summary>
    public static TheoryData<string[]?, float[]> Bands => new()
    {
        { null, [0f, 1f] },
        { [], [0f, 1f] },
        { ["Yes", "No"], [0f, 0.5f, 1f] },
        { ["A", "B", "C"], [0f, 1f / 3, 2f / 3, 1f] },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Buttons_split_the_row_into_equal_bands_with_a_divider_before_each_but_the_first(string[]? labels, float[] edges)
    {
        using var host = Start();
        host.DismissAlerts();
        var alert = Manager.ShowAlert("Header", "Body", labels);
        host.Step();
        var buttons = Buttons(alert);
        var n = edges.Length - 1;
        Assert.Equal(n, buttons.Count);
        for (var i = 0; i < n; i++)
        {
            // Buttons are named by their index, which lets other tests find one with
            // FindChild("0").
            Assert.Equal(i.ToString(), buttons[i].Name);
            Assert.Equal(edges[i], buttons[i].Transform.AnchorMin.X, 5);
            Assert.Equal(edges[i + 1], buttons[i].Transform.AnchorMax.X, 5);
            Assert.Equal(i == 0 ? alert.DefaultButtonTextColor : Theme.PrimaryText, Label(buttons[i]).Color);
        }
        // Without labels the one button takes the translated OK text.
        Assert.Equal(labels is { Length: > 0 } ? labels : [AppFixture.Strings.GetString("BUTTON_OK")], buttons.Select(b => Label(b).Value));
        // Dividers stand on the inner edges: for three buttons at 1/3 and 2/3, with none at 0 or
        // 1. Equal minimum and maximum anchors mean a divider takes no share of the row.
        Assert.Equal(edges[1..^1], Separators(alert).Select(s => s.Transform.AnchorMin.X));
        Assert.All(Separators(alert), s => Assert.Equal(s.Transform.AnchorMin.X, s.Transform.AnchorMax.X));
        // Were the two colours equal, the check in the loop could not tell the first button from
        // the others.
        Assert.NotEqual(Theme.PrimaryText, alert.DefaultButtonTextColor);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_pressed_button_reports_its_index_and_closes_the_alert(int pressed)
    {
        using var host = Start();
        host.DismissAlerts();
        var answers = new List<int>();
        var alert = Manager.ShowAlert("Header", "Body", ["A", "B", "C"], answers.Add);
        host.Tap(Buttons(alert)[pressed]);
        Assert.Equal([pressed], answers);
        Assert.Empty(Manager.Dialogs);
        Assert.True(alert.Owner.IsDestroyed);
    }

    [Fact]
    public void Without_a_callback_an_alert_just_closes_by_button_or_back_key()
    {
        using var host = Start();
        host.DismissAlerts();
        var first = Manager.ShowAlert("One", "Body");
        // The first alert goes by its button and the second by the back key, so both ways out are
        // run without a callback.
        host.Tap(Buttons(first)[0]);
        Manager.ShowAlert("Two", "Body", ["A", "B"]);
        host.PressBack();
        Assert.Empty(Manager.Dialogs);
    }

    [Fact]
    public void A_short_body_is_static_and_a_long_one_scrolls()
    {
        using var host = Start();
        host.DismissAlerts();
        var shortAlert = Manager.ShowAlert("Header", "One line.");
        Assert.True(shortAlert.StaticBodyText.Owner.ActiveSelf);
        Assert.False(shortAlert.ScrollView.ActiveSelf);
        host.PressBack();

        // Forty lines are more than the dialog can show, so the text must end up taller than its
        // viewport, as the last check confirms.
        var longBody = string.Join("\n", Enumerable.Range(1, 40).Select(i => "Line " + i));
        var longAlert = Manager.ShowAlert("Header", longBody);
        host.Step();
        Assert.False(longAlert.StaticBodyText.Owner.ActiveSelf);
        Assert.True(longAlert.ScrollView.ActiveSelf);
        Assert.Equal(longBody, longAlert.ScrollingBodyText.Value);
        Assert.True(longAlert.ScrollingBodyText.RectTransform.Rect.Height > longAlert.ScrollView.Transform.Rect.Height);
    }

    [Fact]
    public void An_alert_opened_by_a_callback_lands_on_top_and_stays_after_the_first_closes()
    {
        using var host = Start();
        host.DismissAlerts();
        var order = new List<string>();
        // Declared outside the callback, because the second alert does not exist until the tap
        // runs it.
        AlertDialog? second = null;
        var first = Manager.ShowAlert("First", "Body", ["Go", "Stay"], i =>
        {
            // The count is taken before the second alert opens. It reads 1, so the first is still
            // listed while its callback runs, and closing it afterwards must remove that alert and
            // not simply the top one.
            order.Add("first " + i + " open=" + Manager.Dialogs.Count);
            second = Manager.ShowAlert("Second", "Body", null, j => order.Add("second " + j));
        });
        host.Tap(Buttons(first)[0]);
        Assert.Equal(["first 0 open=1"], order);
        Assert.Same(second, Assert.Single(Manager.Dialogs));
        host.PressBack();
        // The back key on an alert with a single button reports index 0, as a tap on it would.
        Assert.Equal(["first 0 open=1", "second 0"], order);
        Assert.Empty(Manager.Dialogs);
    }

    [Fact]
    public void An_alert_covers_every_screen_and_takes_the_presses_meant_for_them()
    {
        using var dir = new TempDirectory();
        Seed(dir.Path, data => data.games.Add(Game("Alpha")));
        using var host = Start(dir.Path);
        Manager.ShowAlert("Header", "Body");
        var row = Rows(Manager.GamesPanel)[0];
        // The tap aims at the row under the alert. If it got through, the app would leave the
        // Games screen.
        host.Tap(row);
        Assert.Equal(Quillrun.Screens.Games, Manager.CurScreen);
        // The alert hangs from the player's root and not from a screen, so it does not depend on
        // which screen is showing.
        Assert.Same(host.Player.Root, ((AlertDialog)Manager.Dialogs[0]).Owner.Parent);
        var panel = Manager.Dialogs[0].Owner.FindChild("Panel")!;
        var centre = panel.Transform.WorldRect.Center;
        Assert.Equal(Manager.Owner.Scene!.Root.Transform.Rect.Center, centre, new Vector2Tolerance(1));
    }

    /// <summary>
    /// Compares positions by distance, so rounding in the layout does not fail the test. Nearly
    /// equal points must not differ in hash, hence the constant.
    /// </summary>
    private sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
