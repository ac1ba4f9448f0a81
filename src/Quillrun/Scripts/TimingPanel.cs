using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The run timer at the foot of the segments screen: the view of the <see cref="RunCore"/>. Every
/// change comes through the action menu (TimingPanel.Menu.cs), which hands each action the timestamp
/// of the input that caused it; the run keeps the times, this panel shows them.
/// </summary>
public sealed partial class TimingPanel : Behaviour
{
    public Template<MenuButton> MenuButtonTemplate = null!;
    public Text HintText = null!;
    public Text RunTimeText = null!;
    public Text SumTimeText = null!;
    public Text SumLabelText = null!;

    /// <summary>A figure a runner may choose under the timer: its line, caption and value.</summary>
    public readonly record struct PanelLine(RunPanels Kind, SceneObject Line, Text Caption, Text Value);

    public readonly List<PanelLine> PanelLines = new();
    public SceneObject PanelsColumn = null!;

    /// <summary>What the run time leaves at its left for a column of figures beside it.</summary>
    public float PanelsRoom;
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
    private Coroutine? _buttonWaitTask;

    /// <summary>The run this panel shows and drives.</summary>
    public RunCore Run => Manager.Run;

    public MenuState CurMenuState => _curMenuState;
    public ButtonMenuState CurButtonMenuState => Run.PressState;
    public int CurSegmentIndex => Run.SegmentIndex;
    public IReadOnlyList<double> TimingSegs => Run.SegmentTimes;
    public IReadOnlyList<MenuButton> Buttons => _buttonList;
    public bool IsOffsetComplete => Run.IsOffsetComplete;

    private MenuState _curMenuState;

    /// <summary>The clock reading at which the action being performed happened (its input's timestamp).</summary>
    private long _actionTimestampNs;

    private ScreenManager Manager => this.Services().Screens;
    private TextManager Texts => this.Services().Texts;
    private Player Player => Manager.Player;
    private ILog Log => Player.Log;

    protected override void Awake() => _segPanelController = Owner.Parent!.GetComponent<SegsPanel>()!;

    public void Init(UserDataCategory cat)
    {
        Show();
        Run.Begin(cat);
        SetMenuHintText();
        UpdateSegment();
        UpdateTimeDisplay();
        SetMenuState(MenuState.Ready);
    }

    /// <summary>The run time and the current segment's time as the clock reads now.</summary>
    public void GetTime(out double runTime, out double curSegTime) => Run.TimeAt(Player.Clock.NowNanoseconds, out runTime, out curSegTime);

    public void StartTimer()
    {
        Run.Start(_actionTimestampNs);
        _segPanelController.OnStartTimer();
        SetMenuState(MenuState.Running);
    }

    public void FinishSegment()
    {
        var i = Run.SegmentIndex;
        Run.Split(_actionTimestampNs);
        _segPanelController.OnFinishSegment(i, Run.SegmentTimes[i], Run.SplitTimes[i]);
        UpdateSegmentAfterShown();
        SetMenuState(MenuState.Running, sumOfBestNow: false);
    }

    /// <summary>
    /// The next segment's name and records, and the best possible time, come in the frame after the
    /// split's, which follows as soon as the split's is shown: the times the press stamped reach the
    /// screen first.
    /// </summary>
    private void UpdateSegmentAfterShown() => Player.FollowUp(ShowNextSegment);

    private void ShowNextSegment()
    {
        if (_curMenuState is not (MenuState.Running or MenuState.Paused)) return;
        UpdateSegment();
        UpdateSumOfBest();
    }

    public void FinishRun()
    {
        var i = Run.SegmentIndex;
        Run.Finish(_actionTimestampNs);
        _segPanelController.OnFinishRun(i, Run.SegmentTimes[i], Run.SplitTimes[i]);
        UpdateTimeDisplay();
        SetMenuState(MenuState.Complete);
    }

    public void SkipSegment()
    {
        var i = Run.SegmentIndex;
        Run.Skip();
        _segPanelController.OnFinishSegment(i, 0, 0);
        UpdateSegmentAfterShown();
        SetMenuState(MenuState.Running, sumOfBestNow: false);
    }

    public void UnsplitSegment()
    {
        var wasComplete = Run.IsComplete;
        var i = Run.SegmentIndex;
        Run.Unsplit();
        if (wasComplete) _segPanelController.OnUnsplitCompleteRun(i);
        else _segPanelController.OnUnsplitSegment(i);
        UpdateSegment();
        SetMenuState(MenuState.Running);
    }

    /// <summary>The run the last reset threw away comes back with its rows, paused (or finished) as it was.</summary>
    public void UndoReset()
    {
        if (!Run.UndoReset(_actionTimestampNs))
        {
            SetMenuState(MenuState.Ready);
            return;
        }
        _segPanelController.OnRunRestored();
        UpdateSegment();
        UpdateTimeDisplay();
        SetMenuState(Run.State);
    }

    /// <summary>A run the app lost when it ended, taken up again: its rows, and its clock going on from <paramref name="runTime"/>.</summary>
    public void ResumeRun(IReadOnlyList<double> segmentTimes, IReadOnlyList<double> splitTimes, double runTime, bool paused)
    {
        Run.Restore(segmentTimes, splitTimes, runTime, paused, Player.Clock.NowNanoseconds);
        _segPanelController.OnRunRestored();
        UpdateSegment();
        UpdateTimeDisplay();
        SetMenuState(Run.State);
    }

    /// <summary>The comparison changed: its figure for the segment under way, and its name over it.</summary>
    public void OnComparisonChanged()
    {
        if (!Owner.ActiveSelf) return;
        UpdateSegment();
        UpdateTimeDisplay();
    }

    public void PauseTimer()
    {
        Run.Pause(_actionTimestampNs);
        UpdateTimeDisplay();
        SetMenuState(MenuState.Paused);
    }

    public void UnpauseTimer()
    {
        Run.Resume(_actionTimestampNs);
        SetMenuState(MenuState.Running);
    }

    public void SaveRun()
    {
        _segPanelController.OnSaveRun();
        SetMenuState(MenuState.Ready);
    }

    public void CheckOffsetComplete()
    {
        if (Run.CheckOffsetComplete(Player.Clock.NowNanoseconds) && _curMenuState == MenuState.Running) SetMenuState(MenuState.Running);
    }

    protected override void Update()
    {
        CheckOffsetComplete();
        UpdateTimeDisplay();
    }

    /// <summary>The run clock keeps going in the background; only presses are held back until the app is settled again.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        Log.Write("OnApplicationPause: " + (paused ? "True" : "False"));
        // A minimised desktop window is no phone in the background: the keys heard from other windows still act.
        if (Manager.Platform.Desktop is null) Run.SetInBackground(paused);
        StopCoroutine(_buttonWaitTask);
    }
}
