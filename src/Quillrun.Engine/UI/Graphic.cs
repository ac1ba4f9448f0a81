namespace Quillrun.Engine;

/// <summary>Base of everything that draws: a tint colour and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private Color _tint = Color.White;

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Invalidate(); } }
    }

    /// <summary>Multiplies <see cref="Color"/> when drawn; a selectable shows its state (pressed, disabled...) through it.</summary>
    public Color Tint
    {
        get => _tint;
        set { if (_tint != value) { _tint = value; Invalidate(); } }
    }

    /// <summary>Whether the pointer can hit this graphic (and so the objects it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Lists what this graphic will draw in <paramref name="frame"/> with <see cref="SceneRenderer.Add"/>.</summary>
    internal abstract void CollectDrawItems(SceneRenderer renderer, in GraphicFrame frame);

    /// <summary>Whether an item it listed in the last frame still draws the same, its object unchanged since.</summary>
    internal virtual bool StillDraws(in DrawItem item) => true;

    /// <summary>Draws one item it listed, on the renderer's canvas.</summary>
    internal abstract void Draw(SceneRenderer renderer, in DrawItem item);
}
