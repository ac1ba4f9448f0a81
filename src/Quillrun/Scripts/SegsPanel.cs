using System.Collections;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>The segments of the current category, where runs are timed.</summary>
public sealed partial class SegsPanel : PanelController
{
    public Text SubtitleText = null!;
    public Template<SegListItem> SegListItem = null!;
    public Template<EditSegListItem> EditSegListItem = null!;

    private UserDataGame Game => Store.Userdata.games[Manager.curGameIndex];
    private UserDataCategory Cat => Game.categories[Manager.curCatIndex];
    private List<UserDataSegment> Segs => Cat.segments;

    /// <summary>The category whose segments the screen shows.</summary>
    public UserDataCategory Category => Cat;

    protected override IList Records => Segs;

    protected override object NewRecord() => new UserDataSegment();

    /// <summary>The viewing and timing lists make only the rows in view; editing makes every row.</summary>
    private VirtualRows Rows => ContentPanel.GetComponent<VirtualRows>()!;

    public override void FillScrollViewWithViewableItems()
    {
        Rows.RowHeight = Theme.RowHeight;
        Rows.Show(Segs.Count, parent => SegListItem.Instantiate(parent).Owner, BindViewingRow);
        if (Segs.Count == 0)
        {
            TimingPanel.Hide();
            FitListAboveTimer();
            return;
        }
        TimingPanel.Init(Cat);
        FitListAboveTimer();
    }

    private void BindViewingRow(SceneObject obj, int i)
    {
        var seg = Segs[i];
        obj.GetComponent<SegListItem>()!.Init(seg.name, seg.icon, i);
        obj.FindChild(ChildNames.TimeInBestRunText)!.GetComponent<Text>()!.Value = Manager.TimeToString(seg.pbSplitTime, false, false, -1, -1);
    }

    /// <summary>
    /// The list ends where the timer begins: above it, or in a window wide enough for two portrait
    /// screens beside it, down to the window's foot. Called again whenever the timer changes with
    /// the window's shape; without the timer the list takes the whole width.
    /// </summary>
    public void FitListAboveTimer()
    {
        var view = ScrollView.Transform;
        var shown = TimingPanel.Owner.ActiveSelf;
        var beside = shown && TimingPanel.Shape.IsBeside;
        var right = beside ? 1 - TimingPanelLayout.SideShare : 1;
        if (view.AnchorMax.X != right) view.AnchorMax = new(right, view.AnchorMax.Y);
        if (!shown) return;
        view.OffsetMin = new(view.OffsetMin.X, beside ? 0 : TimingPanel.GetHeight());
    }

    public override void FillScrollViewWithEditableItems()
    {
        for (var i = 0; i < Segs.Count; i++) EditSegListItem.Instantiate(ContentPanel).Init(Segs[i], i);
        TimingPanel.Hide();
        FitListAboveTimer();
    }

    public override void UpdateHeader()
    {
        ListTexts.ShowName(TitleText, Cat.name, "PLACEHOLDER_CAT_NAME", Manager.curCatIndex);
        ListTexts.ShowName(SubtitleText, Game.name, "PLACEHOLDER_GAME_NAME", Manager.curGameIndex);
    }

    /// <summary>Moves a segment; both segments of the pair keep their personal-best segment times.</summary>
    public override void OnClickReorderButton(bool isUpButton, int itemIndex)
    {
        var item = Segs[itemIndex];
        var other = Segs[isUpButton ? itemIndex - 1 : itemIndex + 1];
        if (item.pbSegTime > 0)
        {
            if (isUpButton)
            {
                item.pbSplitTime = other.pbSplitTime - other.pbSegTime + item.pbSegTime;
                other.pbSplitTime = other.pbSegTime + item.pbSplitTime;
            }
            else
            {
                other.pbSplitTime = item.pbSplitTime - item.pbSegTime + other.pbSegTime;
                item.pbSplitTime = item.pbSegTime + other.pbSplitTime;
            }
        }
        base.OnClickReorderButton(isUpButton, itemIndex);
    }

    public void RefreshIcons()
    {
        if (Rows.IsShowing)
        {
            Rows.Rebind();
            return;
        }
        var rows = ContentPanel.Children;
        for (var i = 0; i < Segs.Count && i < rows.Count; i++) rows[i].GetComponent<EditSegListItem>()?.SetIcon(Segs[i].icon);
    }

    public void OnEndEditBestSegTime(string rawInput, int itemIndex)
    {
        if (rawInput.Length == 0) Segs[itemIndex].goldSegTime = 0;
        else if (ReadTime(rawInput) is > 0 and var x) Segs[itemIndex].goldSegTime = x;
        UpdateSplitTimes();
    }

    public void OnEndEditSegTime(string rawInput, int itemIndex)
    {
        var seg = Segs[itemIndex];
        if (rawInput.Length == 0) seg.pbSplitTime = seg.pbSegTime = 0;
        else if (ReadTime(rawInput) is > 0 and var x)
        {
            seg.pbSegTime = x;
            seg.pbSplitTime = 0;
            ClearFollowingSplitTimes(itemIndex + 1);
        }
        UpdateSplitTimes();
    }

    public void OnEndEditSplitTime(string rawInput, int itemIndex)
    {
        var seg = Segs[itemIndex];
        if (rawInput.Length == 0) seg.pbSplitTime = seg.pbSegTime = 0;
        else if (ReadTime(rawInput) is > 0 and var x)
        {
            if (x <= GetLastValidSplitTime(itemIndex - 1))
                Manager.ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString("ALERT_SPLIT_TOOSMALL"));
            else
            {
                seg.pbSplitTime = x;
                seg.pbSegTime = 0;
            }
        }
        UpdateSplitTimes();
    }

    /// <summary>Seconds of a typed time; 0 for nothing and -1 for what cannot be read, both of which change nothing.</summary>
    private double ReadTime(string rawInput) => Manager.UserTimeInputToSeconds(rawInput);

    public void ClearFollowingSplitTimes(int startIndex)
    {
        for (var i = startIndex; i < Segs.Count; i++) Segs[i].pbSplitTime = 0;
    }

    public double GetLastValidSplitTime(int startIndex)
    {
        for (var k = Math.Min(startIndex, Segs.Count - 1); k >= 0; k--)
            if (Segs[k].pbSplitTime != 0) return Segs[k].pbSplitTime;
        return 0;
    }

    /// <summary>
    /// Derives the missing one of each segment's two PB times from the other, lets a split that is
    /// not after the one before it yield to the segment time, keeps every best at or under its PB
    /// segment time, and shows the result in every row.
    /// </summary>
    public void UpdateSplitTimes()
    {
        double lastSplit = 0, segSum = 0;
        var rows = ContentPanel.Children;
        for (var i = 0; i < rows.Count && i < Segs.Count; i++)
        {
            var seg = Segs[i];
            var split = seg.pbSplitTime;
            var st = seg.pbSegTime;
            if (split != 0 && st == 0) seg.pbSegTime = st = split - segSum;
            else if (split == 0 && st != 0) seg.pbSplitTime = split = lastSplit + st;
            if (st != 0 && split != 0)
            {
                if (lastSplit >= split) seg.pbSplitTime = lastSplit + st;
                else seg.pbSegTime = st = split - segSum;
            }
            if (st != 0 && (seg.goldSegTime == 0 || st < seg.goldSegTime)) seg.goldSegTime = st;
            rows[i].GetComponent<EditSegListItem>()?.Init(seg, i);
            if (seg.pbSplitTime != 0) lastSplit = seg.pbSplitTime;
            segSum += seg.pbSegTime;
        }
    }

    public override void OnClickAndroidBackButton()
    {
        LogBackKey();
        if (DropEditsOnBackKey() || _curScrollViewState != ScrollViewState.Viewing) return;
        Manager.OnClickBackButton();
    }
}
