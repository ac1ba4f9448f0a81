using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>The overlay shown while a network request runs: the screen dimmed, a spinner turning in the middle above the word for loading.</summary>
public static class ActivityFilterLayout
{
    public static SceneObject Build(SceneObject parent)
    {
        var filter = Ui.Stretched(parent, "ActivityFilter");
        Ui.AddImage(filter, Theme.Dim); // swallows presses while the request runs
        var spinner = Ui.Box(filter, "Spinner", new Vector2(0.5f), new Vector2(160));
        Ui.Fill(spinner, Color.White).Sprite = FrameIcons.Spinner;
        spinner.AddComponent<Spinner>();
        var label = Ui.Box(filter, "LoadingText", new Vector2(0.5f), new Vector2(Theme.DialogWidth, 80), new Vector2(0, -140));
        Ui.Localised(Ui.AddText(label, Theme.BodySize, Theme.PrimaryText, TextAlignment.MiddleCenter), "ACTIVITY_LOADING");
        return filter;
    }
}
