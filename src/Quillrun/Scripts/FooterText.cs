using Quillrun.Engine;

namespace Quillrun;

/// <summary>Shows the app's name and version on its label: " Quillrun 1.4.1".</summary>
public sealed class FooterText : Behaviour
{
    protected override void Start()
    {
        var device = this.Services().Screens.Platform.Device;
        GetComponent<Text>()!.Value = " " + device.ProductName + " " + device.Version;
    }
}
