using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The desktop's stand-in for the platform-side class of the same name: its "GetAutorotateSetting"
/// asks the device, which on the desktop always lets a resized window change orientation.
/// </summary>
public sealed class RotationLockUtil : IDisposable
{
    /// <summary>Opens a handle on the class; released with <see cref="Dispose"/>.</summary>
    public static RotationLockUtil Open() => new();

    public bool GetAutorotateSetting(IDevice activity) => activity.SystemAllowsAutorotation();

    public void Dispose() { }
}
