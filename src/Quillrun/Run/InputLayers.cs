using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The layers of the window in drawing order. Each key event of a frame, and the back key, goes from
/// the top down until a layer uses it or covers what lies under it; so no layer guards itself against
/// what is above it, and what wins no longer depends on which script's update runs first.
/// </summary>
public sealed class InputLayers
{
    private readonly SortedList<InputLayerOrder, IInputLayer> _layers = new();

    /// <summary>Puts <paramref name="layer"/> at <paramref name="order"/>, replacing any layer there.</summary>
    public void Set(InputLayerOrder order, IInputLayer layer) => _layers[order] = layer;

    public void Remove(InputLayerOrder order) => _layers.Remove(order);

    /// <summary>True while a layer above <paramref name="order"/> covers it.</summary>
    public bool IsCovered(InputLayerOrder order)
    {
        foreach (var (at, layer) in _layers)
        {
            if (at >= order) return false;
            if (layer.Covers) return true;
        }
        return false;
    }

    /// <summary>Routes a frame's key events, then its back press.</summary>
    public void Route(IReadOnlyList<KeyInput> keys, bool back)
    {
        foreach (var key in keys) RouteKey(key);
        if (back) RouteBack();
    }

    /// <summary>Offers one key event to the layers from the top; true when one used it or covered the rest.</summary>
    public bool RouteKey(KeyInput key)
    {
        foreach (var layer in _layers.Values)
            if (layer.OnKey(key) || layer.Covers) return true;
        return false;
    }

    /// <summary>Offers the back key to the layers from the top; true when one answered or covered the rest.</summary>
    public bool RouteBack()
    {
        foreach (var layer in _layers.Values)
            if (layer.OnBack() || layer.Covers) return true;
        return false;
    }
}
