using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>Fitting the screens to the display, turning with it, and keeping it awake.</summary>
public partial class ScreenManager
{
    private DeviceOrientation _deviceOrientation;

    /// <summary>
    /// Fits a screen into the part of the display that the width and height settings leave it. They
    /// make room for a phone's rounded corners and status bar; a desktop window is sized by its user,
    /// and a band of it left black would only waste it, so there the screen keeps the whole window.
    /// </summary>
    public void ResizePanel(SceneObject panelGO)
    {
        if (Platform.Desktop is not null)
        {
            StatusBarPanel.SetActive(false);
            StatusBarPanel.Transform.OffsetMax = Vector2.Zero;
            panelGO.Transform.OffsetMax = Vector2.Zero;
            return;
        }
        try
        {
            var a = WidthOffset(Store.WidthOverride);
            StatusBarPanel.SetActive(false);
            var b = HeightOffset(Store.HeightOverride);
            StatusBarPanel.Transform.OffsetMax = new(a, 0);
            panelGO.Transform.OffsetMax = new(a, b);
        }
        catch (ArgumentOutOfRangeException e)
        {
            // A bad stored setting leaves the screen as it was; the app goes on.
            Log.Write(e.Message);
        }
    }

    private float WidthOffset(int widthOverride)
    {
        var w = Owner.Scene!.Root.Transform.Rect.Width;
        return widthOverride switch
        {
            0 => 0,
            1 => -0.1f * w,
            2 => -0.2f * w,
            3 => -0.3f * w,
            _ => throw new ArgumentOutOfRangeException(null, "unknown WidthOverride: " + widthOverride),
        };
    }

    private float HeightOffset(int heightOverride)
    {
        var h = Owner.Scene!.Root.Transform.Rect.Height;
        switch (heightOverride)
        {
            case 0: return 0;
            case 1:
                StatusBarPanel.SetActive(true);
                return -StatusBarPanel.Transform.Rect.Height;
            case 2: return -0.1f * h;
            case 3: return -0.2f * h;
            case 4: return -0.3f * h;
            default: throw new ArgumentOutOfRangeException(null, "unknown HeightOverride: " + heightOverride);
        }
    }

    /// <summary>The desktop's text size, a zoom over the whole layout; a phone keeps the layout as designed.</summary>
    public void ApplyTextSize()
    {
        if (Platform.Desktop is { } desktop) Player.Zoom = desktop.TextSize / 100f;
    }

    public void OnCanvasDimensionsChanged(object? sender, EventArgs e)
    {
        var orientation = Platform.Device.Orientation;
        if (orientation == _deviceOrientation) return;
        _deviceOrientation = orientation;
        Log.Write("orientation changed");
        ResizePanel(ScreenPanels[_curScreen].Owner);
    }

    /// <summary>Keeps the display awake while a category is open, when the user asked for that.</summary>
    public void SetMobileScreenLockDisabled(bool isDisabled)
    {
        if (!Store.DisableScreenlock) return;
        Platform.Device.SleepTimeout = isDisabled ? SleepTimeout.NeverSleep : SleepTimeout.SystemSetting;
    }
}
