using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Timing;

/// <summary>The app opened straight on one category's segments, and the ways a runner touches the timer.</summary>
public sealed class TimingFixture : IDisposable
{
    private readonly TempDirectory _dir = new();

    /// <param name="segs">The category's segments as (PB segment, PB split, best) times.</param>
    public TimingFixture((double Seg, double Split, double Gold)[] segs, double startOffset = 0, int runCount = 0,
        int width = 1080, int height = 1920, Action<UserData>? more = null, FakeDesktopOptions? desktop = null)
    {
        Seed(_dir.Path, data =>
        {
            data.hasSeenScreenlockWarning = true;
            data.lastGameIndex = 0;
            data.lastCatIndex = 0;
            data.games.Add(new UserDataGame
            {
                name = "Celeste",
                categories =
                [
                    new UserDataCategory
                    {
                        name = "Any%",
                        startOffset = startOffset,
                        runCount = runCount,
                        segments = segs.Select((s, i) => new UserDataSegment
                        {
                            name = "Seg " + (char)('A' + i), pbSegTime = s.Seg, pbSplitTime = s.Split, goldSegTime = s.Gold,
                        }).ToList(),
                    },
                ],
            });
            more?.Invoke(data);
        });
        Host = Start(_dir.Path, width: width, height: height, desktop: desktop);
        Host.Step();
    }

    /// <summary>A category of <paramref name="count"/> segments without records.</summary>
    public static (double, double, double)[] Blank(int count) => Enumerable.Repeat((0.0, 0.0, 0.0), count).ToArray();

    public HeadlessHost Host { get; }
    public string DataDirectory => _dir.Path;
    public static TimingPanel TimerPanel => Manager.SegsPanel.TimingPanel;
    public static SegsPanel Segs => Manager.SegsPanel;
    public static UserDataCategory Cat => Store.Userdata.games[0].categories[0];
    public static IReadOnlyList<SegTimerListItem> TimerRows => Segs.TimerListItems;

    /// <summary>Seconds on the fake clock.</summary>
    public double Now => Host.Clock.NowNanoseconds / 1e9;

    /// <summary>Frames at 60 Hz until the clock reads <paramref name="seconds"/>.</summary>
    public void RunUntil(double seconds) => Host.Advance(TimeSpan.FromSeconds(seconds - Now));

    public void Wait(double seconds) => Host.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>A press on the touch area held <paramref name="seconds"/> and released where it went down.</summary>
    public void Press(double seconds = 0.05)
    {
        var at = Host.CentreOf(TimerPanel.Owner);
        Host.PointerDown(at);
        Wait(seconds);
        Host.PointerUp(at);
    }

    /// <summary>The touch area going down or up, by the pointer or by Space, seen by the next frame.</summary>
    public void TouchArea(bool down, bool bySpace)
    {
        var at = Host.CentreOf(TimerPanel.Owner);
        if (!bySpace) Host.Player.Input.Enqueue(new PointerInput(down ? PointerPhase.Down : PointerPhase.Up, 0, Host.Player.LayoutToWindow(at), Host.Clock.NowNanoseconds));
        else Host.Player.Input.Enqueue(new KeyInput(Key.Space, down, KeyModifiers.None, false, Host.Clock.NowNanoseconds));
        Host.Step();
    }

    /// <summary>A hold that opens the menu, then the release on the band of <paramref name="action"/>.</summary>
    public void Choose(ButtonAction action)
    {
        Host.PointerDown(Host.CentreOf(TimerPanel.Owner));
        Wait(0.4);
        var band = TimerPanel.Buttons.First(b => b.ButtonAction == action);
        Host.PointerMove(band.Owner);
        Host.PointerUp(band.Owner);
    }

    /// <summary>The actions of the current menu, the touch area's first.</summary>
    public static ButtonAction[] Menu => TimerPanel.Buttons.Select(b => b.ButtonAction).ToArray();

    public static string Shown(Text text) => text.Owner.ActiveInHierarchy ? text.Value : "(hidden)";

    /// <summary>The category as the file on disk holds it.</summary>
    public UserDataCategory Saved()
    {
        var bytes = File.ReadAllBytes(Path.Combine(_dir.Path, "user.dat"));
        return UserDataReader.Read(bytes).games[0].categories[0];
    }

    public void Dispose()
    {
        Host.Dispose();
        _dir.Dispose();
    }
}
