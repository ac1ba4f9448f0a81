/*
 * Opens a separate Xlib connection with one window and counts the key presses delivered to it. The
 * constructor returns once the window is mapped and a background thread has taken over the event
 * queue. Tests read the count from their own thread while the pump raises it. Dispose stops the
 * pump before it tears down the window and connection.
 */
using System.Runtime.InteropServices;

namespace Quillrun.Desktop.Tests.Support;

/// <summary>
/// A second X client: a plain window of its own that takes the focus and counts the key presses
/// it receives (xdotool may press a modifier with a key), as a game beside the timer would.
/// </summary>
public sealed unsafe partial class BareWindow : IDisposable
{
    /// <summary>
    /// The masks select what the server sends; the constants below are the type numbers those
    /// events arrive with.
    /// </summary>
    private const long KeyPressMask = 1, StructureNotifyMask = 1 << 17;
    private const int KeyPress = 2, MapNotify = 19;

    private readonly nint _display;
    private readonly Thread _thread;
    private volatile bool _stop;
    private int _keyPresses;

    public BareWindow(string title)
    {
        _display = XOpenDisplay(null);
        if (_display == 0) throw new InvalidOperationException("no X display");
        var root = XDefaultRootWindow(_display);
        Id = XCreateSimpleWindow(_display, root, 600, 100, 400, 300, 0, 0, 0x203040);
        // Selected before mapping, otherwise the MapNotify awaited below could be missed and the
        // loop would block.
        XSelectInput(_display, Id, KeyPressMask | StructureNotifyMask);
        XStoreName(_display, Id, title);
        XMapRaised(_display, Id);
        // Focus can only go to a window that is on the screen.
        var e = stackalloc long[24];
        // XEvent is a union padded to 24 longs, and its first int is the event type, hence the
        // cast of e[0].
        do XNextEvent(_display, e);
        while ((int)e[0] != MapNotify);
        // Started after the constructor's last Xlib call, so the two threads do not compete for
        // events.
        _thread = new Thread(Pump) { IsBackground = true, Name = "bare window" };
        _thread.Start();
    }

    public nint Id { get; }

    public int KeyPresses => Volatile.Read(ref _keyPresses);

    public void Dispose()
    {
        _stop = true;
        // The pump must be out of Xlib before the display is closed; the join waits at most two
        // seconds for it.
        _thread.Join(TimeSpan.FromSeconds(2));
        XDestroyWindow(_display, Id);
        XCloseDisplay(_display);
    }

    private void Pump()
    {
        var e = stackalloc long[24];
        while (!_stop)
        {
            // XNextEvent blocks on an empty queue, which would keep the loop from seeing _stop.
            // Polling rechecks it about every 5 ms.
            if (XPending(_display) == 0)
            {
                Thread.Sleep(5);
                continue;
            }
            XNextEvent(_display, e);
            if ((int)e[0] == KeyPress) Interlocked.Increment(ref _keyPresses);
        }
    }

    private const string X11 = "libX11.so.6";
    [LibraryImport(X11)] private static partial nint XOpenDisplay(byte* name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);
    [LibraryImport(X11)] private static partial int XSelectInput(nint display, nint window, long mask);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial int XStoreName(nint display, nint window, string name);
    [LibraryImport(X11)] private static partial int XMapRaised(nint display, nint window);
    [LibraryImport(X11)] private static partial int XDestroyWindow(nint display, nint window);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, long* e);
}
