/*
 * Checks how RectTransform turns anchors, offsets, pivot and rotation into world corners, and how
 * the player's scaler relates layout units to window pixels. Each test builds a SceneFixture for a
 * window size, places objects under its root and compares the results with coordinates worked out
 * by hand. Layout has its origin at the lower left with y running up.
 */
using System.Numerics;
using Quillrun.Engine;

namespace Quillrun.Tests.Engine;

public class RectTransformTests
{
    /// <summary>Anchors, offsets, pivot and rotation of one object.</summary>
    public sealed record Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 OffsetMin, Vector2 OffsetMax, Vector2 Pivot, float Rotation = 0)
    {
        /// <summary>
        /// Used for the parent and the child alike, so both are placed by the same steps.
        /// </summary>
        public void ApplyTo(RectTransform rt)
        {
            rt.Pivot = Pivot;
            rt.Set(AnchorMin, AnchorMax, OffsetMin, OffsetMax);
            rt.LocalRotation = Rotation;
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);
    private static readonly Vector2 Centre = V(0.5f, 0.5f);

    /// <summary>
    /// Corners are listed lower left, upper left, upper right, lower right, as seen before
    /// rotation. In the first case the right edge is 1080 - 30 = 1050 and the top is 1920 - 40 =
    /// 1880. A 540x960 window has the same layout size at scale 0.5, hence the same corners. A
    /// positive quarter turn takes (x, y) to (-y, x) about the pivot: (-100, -50) becomes (50,
    /// -100), which from the centre (540, 960) gives (590, 860).
    /// </summary>
    public static TheoryData<string, int, int, Placement?, Placement, Vector2[]> Cases => new()
    {
        { "stretched with margins, phone window", 1080, 1920, null,
            new(V(0, 0), V(1, 1), V(10, 20), V(-30, -40), Centre),
            [V(10, 20), V(10, 1880), V(1050, 1880), V(1050, 20)] },
        { "same layout in a half-size window", 540, 960, null,
            new(V(0, 0), V(1, 1), V(10, 20), V(-30, -40), Centre),
            [V(10, 20), V(10, 1880), V(1050, 1880), V(1050, 20)] },
        { "landscape window stretches the canvas to 1920x1080", 1280, 720, null,
            new(V(0, 0), V(1, 1), V(0, 0), V(0, 0), Centre),
            [V(0, 0), V(0, 1080), V(1920, 1080), V(1920, 0)] },
        { "centre anchors with a size and an anchored position", 1080, 1920, null,
            new(Centre, Centre, V(-90, -30), V(110, 70), Centre),
            [V(450, 930), V(450, 1030), V(650, 1030), V(650, 930)] },
        { "upper-right corner anchor", 1080, 1920, null,
            new(V(1, 1), V(1, 1), V(-110, -60), V(-10, -10), V(1, 1)),
            [V(970, 1860), V(970, 1910), V(1070, 1910), V(1070, 1860)] },
        { "rotated a quarter turn about its centre", 1080, 1920, null,
            new(Centre, Centre, V(-100, -50), V(100, 50), Centre, 90),
            [V(590, 860), V(490, 860), V(490, 1060), V(590, 1060)] },
        { "child at the upper-right of a parent with an odd pivot", 1080, 1920,
            new(V(0, 0), V(0, 0), V(100, 200), V(500, 600), V(0.2f, 0.7f)),
            new(V(1, 1), V(1, 1), V(-50, -50), V(0, 0), V(0, 0)),
            [V(450, 550), V(450, 600), V(500, 600), V(500, 550)] },
        { "child of a parent turned about its lower-left corner", 1080, 1920,
            new(V(0, 0), V(0, 0), V(100, 200), V(500, 600), V(0, 0), 90),
            new(V(1, 0), V(1, 0), V(0, 0), V(10, 20), V(0, 0)),
            [V(100, 600), V(80, 600), V(80, 610), V(100, 610)] },
    };

    /// <summary>
    /// In the last case the parent's lower-right corner, 400 to the right of its pivot (100, 200),
    /// turns to (100, 600). The child's height of 20 then points left, to x = 80, and its width of
    /// 10 points up, to y = 610.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void World_corners_follow_anchors_offsets_pivot_and_rotation(
        string name, int windowWidth, int windowHeight, Placement? parentPlacement, Placement placement, Vector2[] expected)
    {
        using var fixture = new SceneFixture(windowWidth, windowHeight);
        var parent = fixture.Root;
        // Without a parent placement the object hangs directly under the root, so its anchors
        // refer to the whole canvas.
        if (parentPlacement is not null)
        {
            parent = new SceneObject("Parent", parent);
            parentPlacement.ApplyTo(parent.Transform);
        }
        var obj = new SceneObject(name, parent);
        placement.ApplyTo(obj.Transform);

        var corners = obj.Transform.GetWorldCorners();
        // Compared by index, so the order of the corners counts too. Two decimals absorb the
        // rounding of the rotation.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i].X, corners[i].X, 2);
            Assert.Equal(expected[i].Y, corners[i].Y, 2);
        }
    }

    /// <summary>
    /// The landscape window has a layout of 1920x1080, and 1280 / 1920 = 720 / 1080 ≈ 0.6667.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(2160, 3840, 2f)]
    [InlineData(1280, 720, 0.6667f)]
    public void The_scaler_maps_layout_to_window_pixels(int width, int height, float scale)
    {
        using var fixture = new SceneFixture(width, height);
        Assert.Equal(scale, fixture.Player.ScaleFactor, 3);
        var root = fixture.Root.Transform.Rect;
        Assert.Equal(width, root.Width * fixture.Player.ScaleFactor, 1);
        Assert.Equal(height, root.Height * fixture.Player.ScaleFactor, 1);
        // Window y runs down, so the layout origin at the bottom maps to y = height.
        Assert.Equal(new Vector2(0, height), fixture.Player.LayoutToWindow(Vector2.Zero));
        var back = fixture.Player.WindowToLayout(fixture.Player.LayoutToWindow(new Vector2(10, 20)));
        Assert.Equal(10, back.X, 3);
        Assert.Equal(20, back.Y, 3);
    }

    [Fact]
    public void Size_delta_and_anchored_position_keep_each_other_with_an_off_centre_pivot()
    {
        using var fixture = new SceneFixture();
        var rt = new SceneObject("Box", fixture.Root).Transform;
        // Both anchors sit at the middle of the top edge, (540, 1920) on the 1080x1920 canvas, and
        // the rect starts with no size.
        rt.Set(V(0.5f, 1), V(0.5f, 1), V(0, 0), V(0, 0));
        rt.Pivot = V(0, 1);
        rt.AnchoredPosition = V(20, -30);
        // The size is set after the position, so it must grow away from the upper-left pivot:
        // right from 20 to 320 and down from -30 to -130. In world units the lower-left corner is
        // 540 + 20 = 560 and 1920 - 130 = 1790.
        rt.SizeDelta = V(300, 100);

        Assert.Equal(V(20, -30), rt.AnchoredPosition);
        Assert.Equal(V(20, -130), rt.OffsetMin);
        Assert.Equal(V(320, -30), rt.OffsetMax);
        Assert.Equal(new Rect(560, 1790, 300, 100), rt.WorldRect);
    }

    [Fact]
    public void A_rotated_rect_contains_points_of_its_turned_shape_only()
    {
        using var fixture = new SceneFixture();
        var rt = new SceneObject("Bar", fixture.Root).Transform;
        // A bar 400 wide and 20 high; after the quarter turn it reaches 200 up and down but only
        // 10 to each side. A point 150 above the centre is therefore inside and one 150 to the
        // right is not, the reverse of the unrotated bar.
        rt.Set(Centre, Centre, V(-200, -10), V(200, 10));
        rt.LocalRotation = 90;

        Assert.True(rt.ContainsWorldPoint(V(540, 960 + 150)));
        Assert.False(rt.ContainsWorldPoint(V(540 + 150, 960)));
    }
}
