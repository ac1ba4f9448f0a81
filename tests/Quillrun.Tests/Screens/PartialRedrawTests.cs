/*
 * Walks the app through a long session and, after every step, compares a picture patched area by
 * area with a full render. Check performs the action, lets the KeptCanvas redraw what the player
 * reported, and then asserts equality under the step's name. One canvas serves the whole session,
 * so an area missed in one step stays wrong in the picture carried into the next. The steps build
 * on one another and cannot be reordered freely.
 */
using System.Numerics;
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

/// <summary>
/// The desktop window keeps its picture and redraws only the areas the player reports. Through the
/// app's own screens (alerts, lists, editing, typing, scrolling, navigation) that picture must stay
/// the one a full render gives.
/// </summary>
public sealed class PartialRedrawTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// Created in the test once the host exists, so Dispose must cope with null if the start fails.
    /// </summary>
    private KeptCanvas _kept = null!;

    public void Dispose()
    {
        _kept?.Dispose();
        _dir.Dispose();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Redrawing_the_reported_areas_keeps_the_window_equal_to_a_full_render(int width, int height)
    {
        Seed(_dir.Path, data => data.games.AddRange(Enumerable.Range(1, 12).Select(i => Game($"Game {i}", 3, "Any%", "100%"))));
        using var host = Start(_dir.Path, width: width, height: height);
        _kept = new KeptCanvas(host.Player, maxAreaPixels: 16_000);
        var games = Manager.GamesPanel;

        Check(host, "the start", h => h.Step());
        Check(host, "the update alert dismissed", h => h.DismissAlerts());
        Check(host, "a press on a row", h => h.PointerDown(Rows(games)[1]));
        Check(host, "the list dragged", h => h.PointerMove(CentreOf(h, Rows(games)[1]) + new Vector2(0, 300)));
        Check(host, "the drag released", h => h.PointerUp(CentreOf(h, Rows(games)[1])));
        Check(host, "the list sprung back", h => h.Advance(TimeSpan.FromSeconds(2)));
        Check(host, "editing mode", h => h.Tap(games.EditButton));
        Check(host, "a name field focused", h => h.Tap(Rows(games)[0].GetComponentsInChildren<InputField>()[0].Owner));
        Check(host, "a name typed", h => h.Type(" and more"));
        // Proves that the typing reached the row; without a change on screen the comparison would
        // show little.
        Assert.Contains("Game 1 and more", Texts(Rows(games)[0]));
        Check(host, "the caret blinking", h => h.Advance(TimeSpan.FromMilliseconds(700)));
        // The first Back leaves the field, and the second one cancels the edit.
        Check(host, "the field left", h => h.PressBack());
        Check(host, "the edit cancelled", h => h.PressBack());
        Check(host, "an alert answered", h => h.DismissAlerts());
        Check(host, "the categories of a game", h => h.Tap(Rows(games)[2]));
        Assert.Equal(Quillrun.Screens.Categories, Manager.CurScreen);
        Check(host, "the segments of a category", h => h.Tap(Rows(Manager.CatsPanel)[0]));
        Assert.Equal(Quillrun.Screens.Segments, Manager.CurScreen);
        Check(host, "back twice", h =>
        {
            h.PressBack();
            h.PressBack();
        });
    }

    private static Vector2 CentreOf(HeadlessHost host, SceneObject obj)
    {
        // Corners 0 and 2 are diagonal, so their mean is the centre: (0, 0) and (100, 40) give
        // (50, 20).
        var c = obj.Transform.GetWorldCorners();
        return (c[0] + c[2]) / 2;
    }

    private void Check(HeadlessHost host, string step, Action<HeadlessHost> act)
    {
        act(host);
        _kept.Redraw();
        _kept.AssertEqualsFullRender(step);
    }
}
