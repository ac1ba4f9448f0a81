using System.Collections;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>The segments of the current category, where runs are timed.</summary>
public sealed class SegsPanel : PanelController
{
    public Text SubtitleText = null!;
    public Template<SegListItem> SegListItem = null!;
    public Template<EditSegListItem> EditSegListItem = null!;

    private static UserDataGame Game => Store.Userdata.games[Manager.curGameIndex];
    private static UserDataCategory Cat => Game.categories[Manager.curCatIndex];
    private static List<UserDataSegment> Segs => Cat.segments;

    protected override IList Records => Segs;

    protected override object NewRecord() => new UserDataSegment();

    public override void FillScrollViewWithViewableItems()
    {
        for (var i = 0; i < Segs.Count; i++)
        {
            var seg = Segs[i];
            var row = SegListItem.Instantiate(ContentPanel);
            row.Init(seg.name, seg.icon, i);
            row.Owner.FindChild(ChildNames.TimeInBestRunText)!.GetComponent<Text>()!.Value =
                Manager.TimeToString(seg.pbSplitTime, false, false, -1, -1);
        }
    }

    public override void FillScrollViewWithEditableItems()
    {
        for (var i = 0; i < Segs.Count; i++) EditSegListItem.Instantiate(ContentPanel).Init(Segs[i], i);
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

    public override void OnClickAndroidBackButton()
    {
        LogBackKey();
        if (DropEditsOnBackKey() || _curScrollViewState != ScrollViewState.Viewing) return;
        Manager.OnClickBackButton();
    }
}
