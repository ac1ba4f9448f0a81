using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Tests.Support;

/// <summary>
/// A canvas kept from frame to frame, as the desktop window keeps its picture, and redrawn only in
/// the areas the player reports; it can be held against a full render on a fresh canvas.
/// </summary>
public sealed class KeptCanvas : IDisposable
{
    private readonly Player _player;
    private readonly int _maxAreaPixels;
    private readonly SKSurface _surface;
    private List<SKRectI> _lastAreas = new();

    /// <summary>Starts from a full render of the player's scene.</summary>
    /// <param name="maxAreaPixels">Redraws in bands of about this many pixels, as the desktop host does.</param>
    public KeptCanvas(Player player, int maxAreaPixels = int.MaxValue)
    {
        _player = player;
        _maxAreaPixels = maxAreaPixels;
        _surface = NewSurface(player);
        player.Render(_surface.Canvas);
    }

    public IReadOnlyList<SKRectI> Redraw()
    {
        _lastAreas = _player.PrepareRender(maxAreaPixels: _maxAreaPixels).ToList();
        foreach (var area in _lastAreas) _player.RenderArea(_surface.Canvas, area);
        return _lastAreas;
    }

    public void AssertEqualsFullRender(string step)
    {
        using var fresh = NewSurface(_player);
        using var renderer = new SceneRenderer();
        renderer.Render(_player.Scene, fresh.Canvas, _player.ScaleFactor, _player.PixelHeight);
        using var keptImage = _surface.Snapshot();
        using var freshImage = fresh.Snapshot();
        using var keptPixels = keptImage.PeekPixels();
        using var freshPixels = freshImage.PeekPixels();
        var kept = keptPixels.GetPixelSpan<uint>();
        var full = freshPixels.GetPixelSpan<uint>();
        if (kept.SequenceEqual(full)) return;
        var differing = 0;
        var first = -1;
        for (var i = 0; i < kept.Length; i++)
        {
            if (kept[i] == full[i]) continue;
            differing++;
            if (first < 0) first = i;
        }
        Assert.Fail($"after {step}: {differing} pixels differ, the first at ({first % _player.PixelWidth}, {first / _player.PixelWidth}); "
            + $"redrawn: {string.Join(", ", _lastAreas)}");
    }

    public void Dispose() => _surface.Dispose();

    private static SKSurface NewSurface(Player player) =>
        SKSurface.Create(new SKImageInfo(player.PixelWidth, player.PixelHeight, SKColorType.Bgra8888, SKAlphaType.Premul));
}
