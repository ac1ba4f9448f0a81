using Quillrun.Engine;

namespace Quillrun;

/// <summary>Gives the <see cref="Text"/> on its object the localised text of <see cref="TextTag"/>.</summary>
public sealed class LocalisedText : Behaviour
{
    /// <summary>The key of the label's text, set per label by the screen layout.</summary>
    public string TextTag = "";

    /// <summary>
    /// The first activation. A label woken before the text manager in the creation step gets its text
    /// from the language switch that follows at start.
    /// </summary>
    protected override void Awake() => InitString();

    public void InitString()
    {
        if (this.FindServices()?.Texts is not { } texts || GetComponent<Text>() is not { } label) return;
        label.Value = texts.GetString(TextTag);
    }
}
