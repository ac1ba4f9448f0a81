using Quillrun.Engine;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>SDL's tick counter: the clock on which SDL stamps every event.</summary>
internal sealed class SdlClock : IClock
{
    public long NowNanoseconds => (long)SDL_GetTicksNS();
}
