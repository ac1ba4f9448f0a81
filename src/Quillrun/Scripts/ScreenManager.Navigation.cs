namespace Quillrun;

/// <summary>Which screen shows: one table from screen to panel and one way to go to a screen.</summary>
public partial class ScreenManager
{
    private Screens _curScreen = Screens.Games;
    private Dictionary<Screens, ScreenPanel>? _screenPanels;

    public Screens CurScreen => _curScreen;

    /// <summary>The panel of every screen; set up on first use, after the layout has set the panels.</summary>
    public IReadOnlyDictionary<Screens, ScreenPanel> ScreenPanels => _screenPanels ??= new()
    {
        [Screens.Settings] = SettingsPanel,
        [Screens.Games] = GamesPanel,
        [Screens.Categories] = CatsPanel,
        [Screens.Segments] = SegsPanel,
    };

    /// <summary>The showing list screen, or null on the settings screen.</summary>
    private PanelController? ShowingListScreen => ScreenPanels[_curScreen] as PanelController;

    /// <summary>Hides every other screen and shows <paramref name="screen"/>; the display stays awake only on the segments screen.</summary>
    public void GoToScreen(Screens screen)
    {
        _curScreen = screen;
        foreach (var (other, panel) in ScreenPanels)
            if (other != screen) panel.Hide();
        ScreenPanels[screen].Show();
        SetMobileScreenLockDisabled(screen == Screens.Segments);
    }

    public void LoadLastScreen()
    {
        Store.GetLastGameAndCat(out var lastGame, out var lastCat);
        curGameIndex = lastGame;
        curCatIndex = lastCat;
        GoToScreen(lastGame == -1 ? Screens.Games : lastCat == -1 ? Screens.Categories : Screens.Segments);
    }

    public void OnClickListItem(int itemIndex)
    {
        if (_curScreen == Screens.Games && itemIndex < Store.Userdata.games.Count)
        {
            curGameIndex = itemIndex;
            Store.SetLastGameIndex(itemIndex);
            GoToScreen(Screens.Categories);
        }
        else if (_curScreen == Screens.Categories && itemIndex < Store.Userdata.games[curGameIndex].categories.Count)
        {
            curCatIndex = itemIndex;
            Store.SetLastCatIndex(itemIndex);
            GoToScreen(Screens.Segments);
            ShowScreenLockWarningOnce();
        }
    }

    /// <summary>The screen's back button: a list steps up to its parent, the games screen opens the settings and they lead back.</summary>
    public void OnClickBackButton()
    {
        switch (_curScreen)
        {
            case Screens.Categories:
                curGameIndex = -1;
                Store.SetLastGameIndex(-1);
                break;
            case Screens.Segments:
                curCatIndex = -1;
                Store.SetLastCatIndex(-1);
                break;
        }
        GoToScreen(_curScreen switch
        {
            Screens.Games => Screens.Settings,
            Screens.Segments => Screens.Categories,
            _ => Screens.Games,
        });
    }

    public void OnDeleteListItem() => ShowingListScreen?.OnDeleteListItem();

    public void OnClickReorderButton(bool isUpButton, int itemIndex) => ShowingListScreen?.OnClickReorderButton(isUpButton, itemIndex);
}
