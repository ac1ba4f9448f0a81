using System.Globalization;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The settings screen, reached from the games screen's back button. It holds no state of its own:
/// every control shows a setting of the store and writes it back.
/// </summary>
public sealed class SettingsPanel : ScreenPanel
{
    /// <summary>1 h 23 min 45.678 s as a single-precision number: each format entry shows milliseconds.</summary>
    private const double SampleTime = 5025.67822265625;

    private readonly KeyFocus _keyFocus = new();

    /// <summary>The arrows and Tab walk the settings' controls; Enter or Space uses the one the focus is on.</summary>
    public override bool OnKey(KeyInput key) => _keyFocus.OnKey(key, KeyFocus.ControlsIn(Owner));

    private static readonly string[] Percentages = ["90%", "80%", "70%"];

    public Dropdown TimerPrecisionDropdown = null!;
    public Dropdown TimerFormatDropdown = null!;
    public Dropdown WidthOverrideDropdown = null!;
    public Dropdown HeightOverrideDropdown = null!;
    public Dropdown LanguageDropdown = null!;
    public Dropdown SplitsIOPromptDropdown = null!;
    public Dropdown ComparisonDropdown = null!;
    public Toggle DisableScreenlockToggle = null!;

    /// <summary>The community buttons, each shown only when the app has an address for it.</summary>
    public SceneObject FacebookLinkButton = null!;
    public SceneObject TwitchLinkButton = null!;
    public SceneObject TwitterLinkButton = null!;
    public SceneObject DiscordLinkButton = null!;

    private CommunityLinks? _links;

    private UserDataController Store => this.Services().Store;
    private TextManager Texts => this.Services().Texts;
    private IPlatform Platform => Manager.Platform;
    private CommunityLinks Links => _links ??= CommunityLinks.Read(Platform.TextAssets, Platform.Log);

    protected override void OnShow()
    {
        _keyFocus.Clear();
        InitDropdownOptions();
        FacebookLinkButton.SetActive(Links.Facebook.Length > 0);
        TwitchLinkButton.SetActive(Links.Twitch.Length > 0);
        TwitterLinkButton.SetActive(Links.Twitter.Length > 0);
        DiscordLinkButton.SetActive(Links.Discord.Length > 0);
    }

    /// <summary>Fills every dropdown in the current language and shows the current settings, without calling a handler.</summary>
    public void InitDropdownOptions()
    {
        Fill(SplitsIOPromptDropdown, Texts.GetString("SPLITSIO_PROMPT_ALL"), Texts.GetString("SPLITSIO_PROMPT_PB"), Texts.GetString("SPLITSIO_PROMPT_NEVER"));
        Fill(TimerPrecisionDropdown, Texts.GetString("TIME_SECONDS"), Texts.GetString("TIME_TENTHS"), Texts.GetString("TIME_HUNDREDTHS"), Texts.GetString("TIME_MILLISECONDS"));
        Fill(TimerFormatDropdown, Manager.TimeToString(SampleTime, false, true, 0, 3), Manager.TimeToString(SampleTime, false, true, 1, 3));
        Fill(WidthOverrideDropdown, [Texts.GetString("OVERRIDE_FULL"), .. Percentages]);
        Fill(HeightOverrideDropdown, [Texts.GetString("OVERRIDE_FULL"), Texts.GetString("OVERRIDE_STATUSBAR"), .. Percentages]);
        Fill(LanguageDropdown, [.. Texts.GetLanguages()]);
        Fill(ComparisonDropdown, [.. ComparisonTimes.All.Select(k => Texts.GetString(ComparisonTimes.NameKey(k)))]);

        LanguageDropdown.SetValueWithoutNotify(CurrentLanguageIndex());
        SplitsIOPromptDropdown.SetValueWithoutNotify(Store.SpioPrompt);
        TimerPrecisionDropdown.SetValueWithoutNotify(Store.TimerPrecision);
        TimerFormatDropdown.SetValueWithoutNotify(Store.TimerFormat);
        WidthOverrideDropdown.SetValueWithoutNotify(Store.WidthOverride);
        HeightOverrideDropdown.SetValueWithoutNotify(Store.HeightOverride);
        DisableScreenlockToggle.SetIsOnWithoutNotify(Store.DisableScreenlock);
        ComparisonDropdown.SetValueWithoutNotify((int)Manager.Comparison);
        // A desktop window keeps the whole window for the screens: the phone's margins are not offered there.
        WidthOverrideDropdown.Owner.Parent!.SetActive(Platform.Desktop is null);
        HeightOverrideDropdown.Owner.Parent!.SetActive(Platform.Desktop is null);
    }

    private static void Fill(Dropdown dropdown, params string[] options)
    {
        dropdown.ClearOptions();
        dropdown.AddOptions(options);
    }

    /// <summary>The entry of the language in use; the automatic entry while the user has chosen none.</summary>
    private int CurrentLanguageIndex()
    {
        var log = Platform.Log;
        var name = Texts.GetString("LANGUAGE");
        var index = 0;
        if (Store.Language.Length > 0)
        {
            var options = LanguageDropdown.Options;
            log.Write(options.Count.ToString(CultureInfo.InvariantCulture));
            for (var i = 0; i < options.Count; i++)
            {
                log.Write(options[i] + " " + i.ToString(CultureInfo.InvariantCulture));
                if (index != 0 || options[i] != name) continue;
                index = i;
                log.Write("match!");
            }
        }
        log.Write("curLanguageName: " + name + " value: " + index.ToString(CultureInfo.InvariantCulture));
        return index;
    }

    public void OnValueChangedTimerPrecisionDropdown(int value) => Store.TimerPrecision = value;

    public void OnValueChangedComparisonDropdown(int value) => Manager.SetComparison((ComparisonKind)value);

    public void OnValueChangedTimerFormatDropdown(int value) => Store.TimerFormat = value;

    public void OnValueChangedWidthOverride(int value)
    {
        Store.WidthOverride = value;
        Manager.ResizePanel(Owner);
    }

    public void OnValueChangedHeightOverride(int value)
    {
        Store.HeightOverride = value;
        Manager.ResizePanel(Owner);
    }

    /// <summary>Takes effect the next time the segments screen is entered or left.</summary>
    public void OnValueChangedScreenlockToggle(bool isOn) => Store.DisableScreenlock = isOn;

    public void OnValueChangedSplitsIOPrompt(int value) => Store.SpioPrompt = value;

    /// <summary>Switches every text of the app to the chosen language (the first entry: the device's) and stores the choice.</summary>
    public void OnValueLanguageDropdown(int value)
    {
        var name = value == 0 ? "" : Texts.GetEnglishLanguageName(LanguageDropdown.Options[value]) ?? "";
        Texts.SwitchLanguage(name);
        Store.Language = name;
        InitDropdownOptions();
        // Texts with a number in them are the section's own, not labels the switch refreshes.
        GetComponent<RemoteSection>()?.Refresh();
        GetComponent<RunListSection>()?.Refresh();
    }

    public void OnClickAboutButton() =>
        Manager.ShowAlert(Platform.Device.ProductName + " " + Platform.Device.Version, Platform.TextAssets.Read("credits") ?? "");

    /// <summary>The app has no web pages of its own: the answers come with it.</summary>
    public void OnClickFAQButton() =>
        Manager.ShowAlert(Texts.GetString("BUTTON_FAQ"), Platform.TextAssets.Read("faq") ?? "");

    public void OnClickFacebookLinkButton() => OpenCommunityPage("Facebook", Links.Facebook);

    public void OnClickTwitchLinkButton() => OpenCommunityPage("Twitch", Links.Twitch);

    public void OnClickTwitterLinkButton() => OpenCommunityPage("Twitter", Links.Twitter);

    public void OnClickDiscordLinkButton() => OpenCommunityPage("Discord", Links.Discord);

    private void OpenCommunityPage(string site, string address)
    {
        Platform.Log.Write($"opening the {site} page: {address}");
        if (address.Length > 0) Platform.Device.OpenUrl(address);
    }

    public void OnClickClearDataButton() =>
        Manager.ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString("ALERT_RESETDATA"),
            [Texts.GetString("BUTTON_DELETE"), Texts.GetString("BUTTON_CANCEL")], ClearDataAlertHandler);

    /// <summary>Delete (0) starts over with a new file and shows its default settings; any other answer keeps everything.</summary>
    public void ClearDataAlertHandler(int buttonIndex)
    {
        if (buttonIndex != 0) return;
        Store.Clear();
        // The settings the alert names include the desktop's own, kept apart from the user data.
        if (Platform.Desktop is { } desktop)
        {
            desktop.ResetAll();
            Manager.ApplyTextSize();
        }
        Hide();
        Show();
    }

    /// <summary>The back key does nothing here; the screen's own back button leaves it.</summary>
    public override void OnClickAndroidBackButton() { }
}
