using Quillrun.Engine;

namespace Quillrun;

/// <summary>The bridge to the platform-side class that reads the system's auto-rotate setting.</summary>
public static class AndroidRotationLockUtil
{
    /// <summary>True when the system lets the screen turn by itself (the rotation lock is off).</summary>
    /// <remarks>A failing platform call is not caught here: the caller keeps the permissions it had.</remarks>
    public static bool AllowAutorotation(IDevice device)
    {
        using var util = RotationLockUtil.Open();
        return util.GetAutorotateSetting(CurrentActivity(device));
    }

    /// <summary>On the desktop the device itself is the activity the query is asked about.</summary>
    private static IDevice CurrentActivity(IDevice device) => device;
}
