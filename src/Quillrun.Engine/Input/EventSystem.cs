using System.Numerics;

namespace Quillrun.Engine;

/// <summary>Routes pointer, wheel, key and text input to the scene with the semantics of a touch UI toolkit.</summary>
public sealed class EventSystem
{
    private readonly Player _player;

    public EventSystem(Player player) => _player = player;

    /// <summary>Current pointer position in root layout units.</summary>
    public Vector2 PointerPosition { get; private set; }

    internal void Process(List<object> events)
    {
        foreach (var e in events)
            if (e is PointerInput p) PointerPosition = _player.WindowToLayout(p.WindowPixels);
    }
}
