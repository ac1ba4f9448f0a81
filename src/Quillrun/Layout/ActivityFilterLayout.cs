using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>The overlay shown while a network request runs: the screen dimmed, a spinner turning in the middle.</summary>
public static class ActivityFilterLayout
{
    public static SceneObject Build(SceneObject parent)
    {
        var filter = Ui.Stretched(parent, "ActivityFilter");
        Ui.AddImage(filter, Theme.Dim); // swallows presses while the request runs
        var spinner = Ui.Box(filter, "Spinner", new Vector2(0.5f), new Vector2(160));
        Ui.Fill(spinner, Color.White).Sprite = UiIcons.Spinner;
        spinner.AddComponent<Spinner>();
        return filter;
    }
}
