using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillrun.Engine;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>
/// One request to an SDL file dialog; answered once, by the dialog or by a drop, whichever comes
/// first, on the thread whose context asked.
/// </summary>
internal sealed unsafe class SdlDialogAnswer(Action<string?> callback, SynchronizationContext context, ILog log, Action<string>? failed = null)
{
    private int _answered;

    public bool IsOpen => Volatile.Read(ref _answered) == 0;

    /// <summary>The dialog's callback, with the answer as its user data.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, byte**, int, void> Callback => &OnDialogClosed;

    /// <summary>Keeps the answer alive until SDL calls back; pass the result as the dialog's user data.</summary>
    public IntPtr Pin() => GCHandle.ToIntPtr(GCHandle.Alloc(this));

    /// <param name="failed">Hears why the dialog could not be shown; without it that is logged and answered as a cancel.</param>
    public static SdlDialogAnswer ForCaller(Action<string?> callback, ILog log, Action<string>? failed = null) =>
        new(callback, SynchronizationContext.Current ?? throw new InvalidOperationException("dialogs are opened on the frame loop's thread"), log, failed);

    /// <summary>Without a <c>failed</c> of the caller's, a dialog that could not be shown is logged and answered as a cancel.</summary>

    public void Answer(string? path)
    {
        if (Interlocked.Exchange(ref _answered, 1) == 0) context.Post(_ => callback(path), null);
    }

    private void Failed(string error)
    {
        if (failed is null)
        {
            log.Write($"file dialog failed: {error}");
            Answer(null);
        }
        else if (Interlocked.Exchange(ref _answered, 1) == 0) context.Post(_ => failed(error), null);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnDialogClosed(IntPtr userdata, byte** files, int filter)
    {
        var handle = GCHandle.FromIntPtr(userdata);
        var answer = (SdlDialogAnswer)handle.Target!;
        handle.Free();
        if (files == null) answer.Failed(SDL_GetError() ?? "?");
        // zenity's cancel comes back as one empty path: that is no file chosen, not a file named "".
        else answer.Answer(files[0] == null ? null : Marshal.PtrToStringUTF8((IntPtr)files[0]) is { Length: > 0 } path ? path : null);
    }

    /// <summary>A filter that SDL reads until its dialog closes; made once per kind and kept for the process.</summary>
    public static SDL.SDL_DialogFileFilter* Filter(string name, string pattern)
    {
        var filter = (SDL.SDL_DialogFileFilter*)NativeMemory.Alloc((nuint)sizeof(SDL.SDL_DialogFileFilter));
        filter->name = (byte*)Marshal.StringToCoTaskMemUTF8(name);
        filter->pattern = (byte*)Marshal.StringToCoTaskMemUTF8(pattern);
        return filter;
    }
}
