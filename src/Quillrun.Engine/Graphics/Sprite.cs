using System.Numerics;

namespace Quillrun.Engine;

/// <summary>A drawable picture with a name and a pivot (fractions of its size).</summary>
public sealed class Sprite
{
    public string Name { get; set; }
    public Picture Picture { get; }
    public Vector2 Pivot { get; }

    public Sprite(Picture picture, string name, Vector2? pivot = null)
    {
        Picture = picture;
        Name = name;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public int Width => Picture.Width;
    public int Height => Picture.Height;
}
