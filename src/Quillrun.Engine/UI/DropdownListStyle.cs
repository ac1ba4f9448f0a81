namespace Quillrun.Engine;

/// <summary>The colours of an open option list: the gaps between rows, the rows, their text, and the current option.</summary>
public sealed record DropdownListStyle(Color Gap, Color Row, Color Text, Color Accent)
{
    /// <summary>Greys that read on any background, until an app gives its own.</summary>
    public static readonly DropdownListStyle Plain = new(Color.Black, new Color(0.2f, 0.2f, 0.2f), Color.White, new Color(0.6f, 0.8f, 1f));
}
