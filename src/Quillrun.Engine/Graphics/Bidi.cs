using System.Globalization;
using System.Runtime.InteropServices;

namespace Quillrun.Engine;

/// <summary>
/// The Unicode bidirectional algorithm, from the ICU library that .NET already loads for its
/// globalisation (its symbols carry the library's major version, found at run time). Without ICU
/// every text is laid out left to right. Callers hold <see cref="TextLayout.Gate"/>.
/// </summary>
internal static unsafe class Bidi
{
    /// <summary>ICU's "default LTR" paragraph level: each paragraph takes the direction of its first strong character.</summary>
    private const byte DefaultLtr = 0xFE;

    private static readonly Api? Icu = Api.Load();
    private static nint _bidi;
    private static int[] _map = new int[64];

    /// <summary>
    /// The embedding level of each UTF-16 unit of <paramref name="text"/> (odd is right to left) and,
    /// for each unit, whether its paragraph (lines end at '\n') runs right to left. False when the
    /// whole text is plainly left to right and nothing was written.
    /// </summary>
    public static bool Resolve(string text, Span<byte> levels, Span<bool> rtlParagraph)
    {
        if (Icu is not { } icu || !MayHoldRightToLeft(text)) return false;
        if (_bidi == 0) _bidi = icu.Open();
        var error = 0;
        fixed (char* chars = text)
        {
            icu.SetPara(_bidi, chars, text.Length, DefaultLtr, null, &error);
            if (error > 0) return false;
            var resolved = icu.GetLevels(_bidi, &error);
            if (error > 0 || resolved == null) return false;
            new ReadOnlySpan<byte>(resolved, text.Length).CopyTo(levels);
            for (var start = 0; start < text.Length;)
            {
                int paraStart, paraLimit;
                byte paraLevel;
                icu.GetParagraph(_bidi, start, &paraStart, &paraLimit, &paraLevel, &error);
                if (error > 0 || paraLimit <= start) return false;
                rtlParagraph[start..paraLimit].Fill((paraLevel & 1) != 0);
                start = paraLimit;
            }
        }
        return true;
    }

    /// <summary>Visual order of items with these levels: map[visual] is the logical index (rule L2).</summary>
    public static ReadOnlySpan<int> VisualOrder(ReadOnlySpan<byte> levels)
    {
        if (_map.Length < levels.Length) _map = new int[Math.Max(levels.Length, _map.Length * 2)];
        var map = _map.AsSpan(0, levels.Length);
        var mixed = false;
        foreach (var level in levels) mixed |= level != 0;
        if (!mixed || Icu is not { } icu)
        {
            for (var i = 0; i < map.Length; i++) map[i] = i;
            return map;
        }
        fixed (byte* l = levels)
        fixed (int* m = map)
            icu.ReorderVisual(l, levels.Length, m);
        return map;
    }

    /// <summary>Only Hebrew, Arabic and their neighbours (and the explicit marks) can turn a text around.</summary>
    private static bool MayHoldRightToLeft(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (IsRightToLeftBlock(rune.Value) || rune.Value is 0x200F or 0x202B or 0x202E or 0x2067 or 0x061C) return true;
        return false;
    }

    private static bool IsRightToLeftBlock(int c) =>
        c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF
            or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF;

    private sealed class Api
    {
        public delegate* unmanaged<int*, nint> OpenRaw;
        public delegate* unmanaged<nint, char*, int, byte, byte*, int*, void> SetPara;
        public delegate* unmanaged<nint, int*, byte*> GetLevels;
        public delegate* unmanaged<nint, int, int*, int*, byte*, int*, int> GetParagraph;
        public delegate* unmanaged<byte*, int, int*, void> ReorderVisual;

        public nint Open()
        {
            var error = 0;
            return OpenRaw(&error);
        }

        public static Api? Load()
        {
            try
            {
                // Asking for a culture's sorting makes .NET load its ICU, if it uses one.
                _ = CultureInfo.GetCultureInfo("he-IL").CompareInfo.Compare("a", "b");
                foreach (var (path, suffix) in Candidates())
                {
                    if (!NativeLibrary.TryLoad(path, out var library)) continue;
                    if (NativeLibrary.TryGetExport(library, "ubidi_open" + suffix, out var open))
                        return new Api
                        {
                            OpenRaw = (delegate* unmanaged<int*, nint>)open,
                            SetPara = (delegate* unmanaged<nint, char*, int, byte, byte*, int*, void>)Export(library, "ubidi_setPara" + suffix),
                            GetLevels = (delegate* unmanaged<nint, int*, byte*>)Export(library, "ubidi_getLevels" + suffix),
                            GetParagraph = (delegate* unmanaged<nint, int, int*, int*, byte*, int*, int>)Export(library, "ubidi_getParagraph" + suffix),
                            ReorderVisual = (delegate* unmanaged<byte*, int, int*, void>)Export(library, "ubidi_reorderVisual" + suffix),
                        };
                }
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or CultureNotFoundException or BadImageFormatException)
            {
            }
            return null;
        }

        private static nint Export(nint library, string name) => NativeLibrary.GetExport(library, name);

        /// <summary>The libicuuc this process mapped (its version is the symbols' suffix), then unversioned names.</summary>
        private static IEnumerable<(string path, string suffix)> Candidates()
        {
            if (File.Exists("/proc/self/maps"))
            {
                var mapped = File.ReadLines("/proc/self/maps")
                    .Select(line => line[(line.IndexOf('/') is var slash and >= 0 ? slash : line.Length)..])
                    .FirstOrDefault(path => Path.GetFileName(path).StartsWith("libicuuc.so.", StringComparison.Ordinal));
                if (mapped is not null)
                {
                    var version = Path.GetFileName(mapped)["libicuuc.so.".Length..].Split('.')[0];
                    yield return (mapped, "_" + version);
                    yield return (mapped, "");
                }
            }
            yield return ("icuuc", "");
            yield return ("icu", "");
        }
    }
}
