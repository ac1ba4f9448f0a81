using System.Globalization;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The run timer at the foot of the segments screen: the run clock, the segment under way and the
/// times of the segments finished so far. Every change comes through the action menu
/// (TimingPanel.Menu.cs), which hands each action the timestamp of the input that caused it, so a
/// split lands where the press went down even when the frame that sees it is late.
/// </summary>
public sealed partial class TimingPanel : Behaviour
{
    public Template<MenuButton> MenuButtonTemplate = null!;
    public Text HintText = null!;
    public Text RunTimeText = null!;
    public Text SumTimeText = null!;
    public Text SumLabelText = null!;
    public Text SegTimeText = null!;
    public Text PBTimeText = null!;
    public Text BestTimeText = null!;
    public Text SegNameText = null!;
    public Image IconImage = null!;
    public SceneObject CongratsPanel = null!;
    public SceneObject PausedImage = null!;

    /// <summary>The panel's two shapes, and the room the paused marker takes from the run time's line in portrait.</summary>
    public PanelShape Shape = null!;
    public float PausedRoom;
    public Text MenuHintText = null!;
    public Text CongratsText = null!;
    public Text PBDeltaTimeText = null!;

    private SegsPanel _segPanelController = null!;
    private readonly List<MenuButton> _buttonList = new();
    private UserDataCategory _userDataCategory = null!;
    private double _curSegPBSplitTime;
    private int _curSegmentIndex;
    private Engine.Stopwatch _stopwatch = null!;
    private readonly List<double> _timingSegs = new();
    private Engine.Stopwatch _buttonStopWatch = null!;
    private Coroutine? _buttonWaitTask;
    private readonly int _buttonTimeoutMS = 300;
    private bool _isRunComplete;
    private bool _isOffsetComplete;
    private MenuState _curMenuState;
    private ButtonMenuState _buttonMenuState;
    private double _runStartButtonDelay;
    private bool _isPaused;

    // Far enough back that no frame counts as just after a return before the app has been away.
    private long _unpauseFrameCount = long.MinValue / 2;

    /// <summary>The clock reading at which the action being performed happened (its input's timestamp).</summary>
    private long _actionTimestampNs;

    public MenuState CurMenuState => _curMenuState;
    public ButtonMenuState CurButtonMenuState => _buttonMenuState;
    public int CurSegmentIndex => _curSegmentIndex;
    public IReadOnlyList<double> TimingSegs => _timingSegs;
    public IReadOnlyList<MenuButton> Buttons => _buttonList;
    public bool IsOffsetComplete => _isOffsetComplete;

    private static ScreenManager Manager => ScreenManager.Instance!;
    private static TextManager Texts => TextManager.Instance!;
    private Player Player => Manager.Player;
    private ILog Log => Player.Log;

    protected override void Awake()
    {
        _stopwatch = new Engine.Stopwatch(Player.Clock);
        _buttonStopWatch = new Engine.Stopwatch(Player.Clock);
        _segPanelController = Owner.Parent!.GetComponent<SegsPanel>()!;
    }

    public void Init(UserDataCategory cat)
    {
        Show();
        _userDataCategory = cat;
        _curSegmentIndex = 0;
        _timingSegs.Clear();
        _stopwatch.Reset();
        _isRunComplete = false;
        _isOffsetComplete = false;
        _buttonMenuState = ButtonMenuState.NoSelection;
        _runStartButtonDelay = 0;
        SetMenuHintText();
        UpdateSegment();
        UpdateTimeDisplay();
        SetMenuState(MenuState.Ready);
    }

    /// <summary>The run time and the current segment's time as the clock reads now.</summary>
    public void GetTime(out double runTime, out double curSegTime) => GetTimeAt(Player.Clock.NowNanoseconds, out runTime, out curSegTime);

    /// <summary>The run time and the current segment's time as they stood at a clock reading.</summary>
    private void GetTimeAt(long atNanoseconds, out double runTime, out double curSegTime)
    {
        runTime = _stopwatch.ElapsedNanosecondsAt(atNanoseconds) / 1e9 + _userDataCategory.startOffset + _runStartButtonDelay;
        var sum = 0.0;
        foreach (var t in _timingSegs) sum += t;
        if (_isRunComplete)
        {
            runTime = sum;
            curSegTime = _timingSegs[^1];
        }
        else
        {
            curSegTime = runTime - sum;
        }
    }

    public void StartTimer()
    {
        _stopwatch.Start(_actionTimestampNs);
        _segPanelController.OnStartTimer();
        SetMenuState(MenuState.Running);
        _runStartButtonDelay = _buttonStopWatch.Elapsed;
    }

    public void FinishSegment()
    {
        var (segTime, splitTime) = TakeSplit();
        _segPanelController.OnFinishSegment(_curSegmentIndex, segTime, splitTime);
        _curSegmentIndex++;
        UpdateSegment();
        SetMenuState(MenuState.Running);
    }

    public void FinishRun()
    {
        var (segTime, splitTime) = TakeSplit();
        _segPanelController.OnFinishRun(_curSegmentIndex, segTime, splitTime);
        _isRunComplete = true;
        UpdateTimeDisplay();
        SetMenuState(MenuState.Complete);
    }

    /// <summary>Appends the current segment's time, placed where the press went down: the held time belongs to the next segment.</summary>
    private (double SegTime, double SplitTime) TakeSplit()
    {
        GetTimeAt(_actionTimestampNs, out var runTime, out var curSegTime);
        var delay = _buttonStopWatch.Elapsed;
        Log.Write("buttonDelayTime: " + _buttonStopWatch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
        _timingSegs.Add(curSegTime - delay);
        return (curSegTime - delay, runTime - delay);
    }

    public void SkipSegment()
    {
        _timingSegs.Add(0);
        _segPanelController.OnFinishSegment(_curSegmentIndex, 0, 0);
        _curSegmentIndex++;
        UpdateSegment();
        SetMenuState(MenuState.Running);
    }

    public void UnsplitSegment()
    {
        if (_isRunComplete)
        {
            _isRunComplete = false;
            _segPanelController.OnUnsplitCompleteRun(_curSegmentIndex);
        }
        else
        {
            _segPanelController.OnUnsplitSegment(_curSegmentIndex);
            _curSegmentIndex--;
        }
        _timingSegs.RemoveAt(_curSegmentIndex);
        UpdateSegment();
        SetMenuState(MenuState.Running);
    }

    public void PauseTimer()
    {
        _stopwatch.Stop(_actionTimestampNs);
        UpdateTimeDisplay();
        SetMenuState(MenuState.Paused);
    }

    public void UnpauseTimer()
    {
        _stopwatch.Start(_actionTimestampNs);
        SetMenuState(MenuState.Running);
    }

    public void SaveRun()
    {
        _segPanelController.OnSaveRun();
        SetMenuState(MenuState.Ready);
    }

    public void CheckOffsetComplete()
    {
        // A press under way belongs to the menu it went down on: rebuilding it would lose the
        // release, or turn a press from before zero into a split at a negative time.
        if (_isOffsetComplete || _buttonMenuState != ButtonMenuState.NoSelection) return;
        GetTime(out var runTime, out _);
        if (runTime < 0) return;
        _isOffsetComplete = true;
        if (_curMenuState == MenuState.Running) SetMenuState(MenuState.Running);
    }

    protected override void Update()
    {
        HandleKeys();
        CheckOffsetComplete();
        UpdateTimeDisplay();
    }

    /// <summary>The run clock keeps going in the background; only presses are held back until the app is settled again.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        _isPaused = paused;
        Log.Write("OnApplicationPause: " + (paused ? "True" : "False"));
        if (!paused) _unpauseFrameCount = Player.FrameCount;
        StopCoroutine(_buttonWaitTask);
    }
}
