using System.Reflection;
using System.Runtime.InteropServices;
using Quillrun.Engine;

namespace Quillrun.Desktop;

internal static class Program
{
    /// <summary>
    /// Builds the app's scene on the desktop player. Until the app's composition root exists, the
    /// canvas stays empty in the background colour.
    /// </summary>
    internal static void BuildScene(Player player) { }

    private static int Main()
    {
        // Ctrl+C and a polite kill close the window the same way the close button does.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        SdlHost? host = null;
        try
        {
            host = new SdlHost(new SdlHostOptions(BuildScene, AppVersion()));
            host.Run();
            return 0;
        }
        catch (Exception e)
        {
            if (host is null) Console.Error.WriteLine($"Quillrun cannot start: {e}");
            else host.Platform.Log.Write($"fatal: {e}");
            return 1;
        }
        finally
        {
            host?.Dispose();
        }
    }

    private static void QuitOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        SdlHost.RequestQuit();
    }

    /// <summary>The informational version without its source revision suffix.</summary>
    private static string AppVersion()
    {
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }
}
