using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// Lets the app turn to every orientation while the system's rotation lock is off and to none while
/// it is on. Checked again whenever the app gains or loses the focus, so that a setting changed
/// meanwhile takes effect on return.
/// </summary>
public sealed class RotationLockTester : Behaviour
{
    protected override void Awake() => InitLandscapeSupport();

    protected override void OnApplicationFocus(bool focused) => InitLandscapeSupport();

    /// <summary>A failing query leaves the permissions as they were; the frame loop logs it.</summary>
    public void InitLandscapeSupport()
    {
        var device = this.Services().Screens.Platform.Device;
        var a = AndroidRotationLockUtil.AllowAutorotation(device);
        device.AutorotateToPortrait = a;
        device.AutorotateToPortraitUpsideDown = a;
        device.AutorotateToLandscapeLeft = a;
        device.AutorotateToLandscapeRight = a;
    }
}
