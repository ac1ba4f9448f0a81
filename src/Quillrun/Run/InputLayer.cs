using Quillrun.Engine;

namespace Quillrun;

/// <summary>An input layer made of its three answers; a layer that does not cover passes what it does not use.</summary>
public sealed class InputLayer : IInputLayer
{
    private readonly Func<bool> _covers;
    private readonly Func<KeyInput, bool> _onKey;
    private readonly Func<bool> _onBack;

    public InputLayer(Func<bool>? covers = null, Func<KeyInput, bool>? onKey = null, Func<bool>? onBack = null)
    {
        _covers = covers ?? (() => false);
        _onKey = onKey ?? (_ => false);
        _onBack = onBack ?? (() => false);
    }

    public bool Covers => _covers();

    public bool OnKey(KeyInput key) => _onKey(key);

    public bool OnBack() => _onBack();
}
