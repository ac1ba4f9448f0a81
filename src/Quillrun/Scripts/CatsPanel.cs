/*
 * Shows the current game's categories as viewing rows or as editing rows, one per category and in
 * list order. Both fill methods end by refreshing the header with the game's name and the category
 * count. The game is looked up through the screen manager's current index on each access, so that
 * index has to be valid before the panel is filled.
 */
using System.Collections;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>The categories of the current game.</summary>
public sealed class CatsPanel : PanelController
{
    public Text SubtitleText = null!;
    public Template<CatListItem> CatListItem = null!;
    public Template<EditCatListItem> EditCatListItem = null!;

    protected override bool OpensRows => true;

    private UserDataGame Game => Store.Userdata.games[Manager.curGameIndex];
    private List<UserDataCategory> Cats => Game.categories;

    protected override IList Records => Cats;

    protected override object NewRecord() => new UserDataCategory();

    public override void FillScrollViewWithViewableItems()
    {
        for (var i = 0; i < Cats.Count; i++)
        {
            var cat = Cats[i];
            var row = CatListItem.Instantiate(ContentPanel);
            row.Init(cat.name, cat.icon, i);
            // Init takes just name, icon and position, so the two remaining texts are found by
            // child name; the row's layout has to contain both.
            row.Owner.FindChild(ChildNames.RunCountText)!.GetComponent<Text>()!.Value = this.Services().Texts.Count("RUN_COUNT", cat.runCount);
            row.Owner.FindChild(ChildNames.BestTimeText)!.GetComponent<Text>()!.Value = GetBestRunTime(cat);
        }
        UpdateHeader();
    }

    public override void FillScrollViewWithEditableItems()
    {
        for (var i = 0; i < Cats.Count; i++) EditCatListItem.Instantiate(ContentPanel).Init(Cats[i], i);
        UpdateHeader();
    }

    /// <summary>The personal best: the last segment's split time, empty when there is none.</summary>
    public string GetBestRunTime(UserDataCategory cat) =>
        cat.segments.Count == 0 ? "" : Manager.TimeToString(cat.segments[^1].pbSplitTime, false, false, -1, -1);

    public override void UpdateHeader()
    {
        ListTexts.ShowName(TitleText, Game.name, "PLACEHOLDER_GAME_NAME", Manager.curGameIndex);
        SubtitleText.Value = this.Services().Texts.Count("CAT_COUNT", Cats.Count);
    }

    public void RefreshIcons()
    {
        // Pairs child i with category i, so rows and list have to be in step. Viewing rows have no
        // EditCatListItem and are skipped.
        for (var i = 0; i < Cats.Count; i++) ContentPanel.Children[i].GetComponent<EditCatListItem>()?.SetIcon(Cats[i].icon);
    }

    public override void OnClickAndroidBackButton()
    {
        LogBackKey();
        // Unsaved edits get the key first; leaving the panel happens only when they didn't use it
        // and the list is in its viewing state.
        if (DropEditsOnBackKey() || _curScrollViewState != ScrollViewState.Viewing) return;
        Manager.OnClickBackButton();
    }
}
