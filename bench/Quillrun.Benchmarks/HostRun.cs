using Quillrun.Desktop;
using Quillrun.Engine;

namespace Quillrun.Benchmarks;

/// <summary>
/// Opens the desktop host on the running-timer scene for a while and quits; the host's quit line
/// in the log (render, present, longest unpumped stretch) is the measurement.
/// Usage: host [WIDTHxHEIGHT] [SECONDS] [scroll]; with "scroll" the list also moves every frame,
/// so most of the window is drawn again each frame.
/// </summary>
internal static class HostRun
{
    public static int Run(string[] args)
    {
        var size = args.Length > 0 ? args[0].Split('x') : ["540", "960"];
        var seconds = args.Length > 1 ? double.Parse(args[1]) : 10;
        var data = Directory.CreateTempSubdirectory("quillrun-host-run-").FullName;
        var scroll = args.Length > 2 && args[2] == "scroll";
        try
        {
            using var host = Open(int.Parse(size[0]), int.Parse(size[1]), data, scroll);
            using var quit = new Timer(_ => SdlHost.RequestQuit(), null, TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
            host.Run();
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The host on the running-timer scene (the list scrolling as well, if asked), its files in <paramref name="data"/>.</summary>
    public static SdlHost Open(int width, int height, string data, bool scroll)
    {
        var icon = TimerScene.WhiteIcon();
        var options = new SdlHostOptions(player => Build(player, icon, scroll), "bench") { Width = width, Height = height, DataDirectory = data };
        return new SdlHost(options);
    }

    private static void Build(Player player, Picture icon, bool scroll)
    {
        var (runTime, segmentTime) = TimerScene.Build(player.Root, new Sprite(icon, "icon"));
        player.Root.AddComponent<RunningTimer>().Show(new Engine.Stopwatch(player.Clock), runTime, segmentTime);
        if (scroll) player.Root.FindChild("Viewport/Content")!.AddComponent<Scrolling>();
    }

    /// <summary>Moves the list up and down by a row's height.</summary>
    private sealed class Scrolling : Behaviour
    {
        private int _frame;

        protected internal override bool WantsFrames => true;

        protected internal override void Update() =>
            RectTransform.AnchoredPosition = new System.Numerics.Vector2(0, Math.Abs(_frame++ % 128 - 64));
    }

    /// <summary>Shows the time since the first frame in both texts every frame, as a run would.</summary>
    private sealed class RunningTimer : Behaviour
    {
        private Engine.Stopwatch _watch = null!;
        private Text _runTime = null!, _segmentTime = null!;

        public void Show(Engine.Stopwatch watch, Text runTime, Text segmentTime) => (_watch, _runTime, _segmentTime) = (watch, runTime, segmentTime);

        protected internal override void Start() => _watch.Start();

        // A running timer redraws at the display's rate.
        protected internal override bool WantsFrames => _watch.IsRunning;

        protected internal override void Update()
        {
            var time = TimeSpan.FromTicks(_watch.ElapsedNanoseconds / 100);
            _runTime.Value = time.ToString(@"m\:ss\.ff");
            _segmentTime.Value = TimeSpan.FromTicks(time.Ticks % TimeSpan.TicksPerMinute).ToString(@"ss\.ff");
        }
    }
}
