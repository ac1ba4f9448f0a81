using Quillrun.Engine;

namespace Quillrun;

/// <summary>One layer of what the window shows, as keys and the back key see it.</summary>
public interface IInputLayer
{
    /// <summary>True while the layer shows and covers everything under it: no key, back press or timer command passes it.</summary>
    bool Covers { get; }

    /// <summary>A key event of the frame; true when the layer used it, which ends its way down.</summary>
    bool OnKey(KeyInput key);

    /// <summary>The back key; true when the layer answered it.</summary>
    bool OnBack();
}
