using Quillrun.Engine;

namespace Quillrun.Desktop;

/// <param name="BuildScene">Builds the app's scene on the fresh player, before the creation step, given the window's key bindings.</param>
/// <param name="Version">The app's version string (device version, HTTP User-Agent).</param>
internal sealed record SdlHostOptions(Action<Player, IKeyBindings> BuildScene, string Version)
{
    /// <summary>For a scene that binds no keys.</summary>
    public SdlHostOptions(Action<Player> buildScene, string version)
        : this((player, _) => buildScene(player), version)
    {
    }

    public string Title { get; init; } = "Quillrun";

    /// <summary>The window's size in window units; on a high-density display it has more pixels.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>The pace of frames that animation wants; by default the display's refresh period.</summary>
    public TimeSpan? FramePeriod { get; init; }

    /// <summary>Overrides SDL's preference path (tests keep their files apart from the user's).</summary>
    public string? DataDirectory { get; init; }
}
