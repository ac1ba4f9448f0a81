using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillrun.Benchmarks;

/// <summary>
/// How long a key press takes to reach a window's pixels: the press and release made through XTest
/// (as "xdotool key" makes them), timed from the press, then an area of the window read back from the X server until it changes. Each press
/// waits for the area's own change first (a running timer's segment time at tenths), so that the
/// next one on its own is a tenth of a second away and any change seen sooner is the press's.
/// Usage: keypixels WINDOW X,Y,W,H [PRESSES] [KEYSYM]   (WINDOW: an X window id, as xdotool gives it)
/// </summary>
internal static unsafe partial class KeyToPixels
{
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";

    public static int Run(string[] args)
    {
        var window = (nint)ulong.Parse(args[0]);
        var area = args[1].Split(',').Select(int.Parse).ToArray();
        var presses = args.Length > 2 ? int.Parse(args[2]) : 100;
        var keysym = args.Length > 3 ? args[3] : "space";
        var display = XOpenDisplay(null);
        if (display == 0) throw new InvalidOperationException("no X display");
        var key = XKeysymToKeycode(display, XStringToKeysym(keysym));
        var latencies = new List<double>();
        var missed = 0;
        var random = new Random(27);
        for (var i = 0; i < presses; i++)
        {
            // Just after the area's own change, and once it is drawn whole.
            Changed(display, window, area, Read(display, window, area), TimeSpan.FromMilliseconds(300));
            Thread.Sleep(3);
            var before = Read(display, window, area);
            var start = Stopwatch.GetTimestamp();
            // Down and up at once, as "xdotool key" presses: the timer's touch area acts on the release.
            XTestFakeKeyEvent(display, key, 1, 0);
            XTestFakeKeyEvent(display, key, 0, 0);
            XFlush(display);
            var seen = Changed(display, window, area, before, TimeSpan.FromMilliseconds(90));
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (seen) latencies.Add(ms);
            else missed++;
            Thread.Sleep(20 + random.Next(40));
        }
        XCloseDisplay(display);
        latencies.Sort();
        if (latencies.Count == 0) return Fail("no press changed the area");
        Console.WriteLine($"key to pixels over {latencies.Count} presses: median {Percentile(latencies, 0.5):0.00} ms, p90 {Percentile(latencies, 0.9):0.00} ms, "
            + $"worst {latencies[^1]:0.00} ms, best {latencies[0]:0.00} ms{(missed > 0 ? $"; {missed} presses showed nothing within 90 ms" : "")}");
        return 0;
    }

    private static double Percentile(List<double> sorted, double fraction) => sorted[Math.Min(sorted.Count - 1, (int)(fraction * sorted.Count))];

    private static int Fail(string why)
    {
        Console.Error.WriteLine(why);
        return 1;
    }

    /// <summary>Reads the area until it differs from <paramref name="before"/>; false when it did not within <paramref name="limit"/>.</summary>
    private static bool Changed(nint display, nint window, int[] area, byte[] before, TimeSpan limit)
    {
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start) < limit)
            if (!Read(display, window, area).AsSpan().SequenceEqual(before)) return true;
        return false;
    }

    /// <summary>The area's pixels as the X server holds them, row by row.</summary>
    private static byte[] Read(nint display, nint window, int[] area)
    {
        var image = XGetImage(display, window, area[0], area[1], (uint)area[2], (uint)area[3], ulong.MaxValue, 2);
        if (image == 0) throw new InvalidOperationException("XGetImage failed: is the window on the screen?");
        try
        {
            var data = *(byte**)(image + 16);
            var stride = *(int*)(image + 44);
            var row = area[2] * 4;
            var pixels = new byte[row * area[3]];
            for (var y = 0; y < area[3]; y++) new ReadOnlySpan<byte>(data + y * stride, row).CopyTo(pixels.AsSpan(y * row));
            return pixels;
        }
        finally
        {
            // XDestroyImage is a macro over the image's own destroy function.
            ((delegate* unmanaged<nint, int>)*(nint*)(image + 96))(image);
        }
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(byte* name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XStringToKeysym(string name);
    [LibraryImport(X11)] private static partial byte XKeysymToKeycode(nint display, nint keysym);
    [LibraryImport(X11)] private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [LibraryImport(Xtst)] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
}
