using System.Runtime.InteropServices;
using Quillrun.Engine;

namespace Quillrun.Desktop;

internal static class Program
{
    /// <summary>Builds the app's scene on the desktop player, with the desktop's key bindings.</summary>
    internal static void BuildScene(Player player, IKeyBindings bindings) => QuillrunApp.BuildDesktopScene(player, bindings);

    private static int Main()
    {
        // On other cores while SDL opens the window; a failure there shows again on first use, where it is handled.
        _ = QuillrunApp.WarmUp();
        // Ctrl+C and a polite kill close the window the same way the close button does.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        SdlHost? host = null;
        try
        {
            host = new SdlHost(new SdlHostOptions(BuildScene, QuillrunApp.Version));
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
}
