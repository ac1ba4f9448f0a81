using Quillrun.Engine;

namespace Quillrun;

/// <summary>Turns its object clockwise, one turn a second at 60 frames a second.</summary>
public sealed class Spinner : Behaviour
{
    private const float DegreesPerFrame = 6;

    protected override bool WantsFrames => true;

    protected override void Update() => RectTransform.LocalRotation = (RectTransform.LocalRotation - DegreesPerFrame) % 360;
}
