/*
 * Checks how TextManager picks and loads a language table, when it falls back to English, and how
 * labels follow the current language. Most tests build a LocalisationScene over tables in memory,
 * whose constructor runs the creation step, then switch the language and read back strings, labels
 * or log lines. TextManager.Instance is static, so each scene must be disposed before the next one
 * is made, and the shared "App" collection keeps these tests from running in parallel with others
 * in it.
 */
using Quillrun.Engine;

namespace Quillrun.Tests.Localisation;

[Collection("App")]
public class TextManagerTests
{
    /// <summary>
    /// The two tables have the same keys, so the text of BUTTON_OK tells which one is loaded. EMPTY
    /// is present but has no text, which GetString treats differently from a missing key.
    /// </summary>
    private static MemoryTextAssets TwoLanguages() => new MemoryTextAssets()
        .Table("English", ("LANGUAGE", "English"), ("BUTTON_OK", "OK"), ("SETTING_AUTOMATIC", "Automatic"), ("EMPTY", ""))
        .Table("French", ("LANGUAGE", "Français"), ("BUTTON_OK", "D'accord"), ("SETTING_AUTOMATIC", "Automatique"), ("EMPTY", ""))
        .Names(("English", "English"), ("French", "Français"));

    [Fact]
    public void Creation_loads_the_device_language_and_logs_it()
    {
        using var app = new LocalisationScene(TwoLanguages(), deviceLanguage: "French");
        Assert.Same(app.Texts, TextManager.Instance);
        Assert.Equal("D'accord", app.Texts.GetString("BUTTON_OK"));
        Assert.Contains("system language: French", app.Log.Lines);
    }

    [Fact]
    public void A_device_language_without_a_table_starts_in_English_before_the_first_switch()
    {
        // An alert raised while the user data loads comes before the stored language is switched to.
        using var app = new LocalisationScene(TwoLanguages(), deviceLanguage: "Klingon");
        // Read before any call to SwitchLanguage, so the English text can come only from the
        // creation step.
        Assert.Equal("OK", app.Texts.GetString("BUTTON_OK"));

        app.Texts.SwitchLanguage("");
        Assert.Equal("OK", app.Texts.GetString("BUTTON_OK"));
    }

    /// <summary>
    /// The German row has a French device and still expects English: a named language without a
    /// table falls back to English, not to the device's language.
    /// </summary>
    [Theory]
    [InlineData("", "French", "D'accord")]
    [InlineData("French", "English", "D'accord")]
    [InlineData("English", "French", "OK")]
    // A stored language whose table was removed, or a device language the app lacks: English.
    [InlineData("German", "French", "OK")]
    [InlineData("", "Unknown", "OK")]
    // Only plain names address a table.
    [InlineData("../secret", "English", "OK")]
    public void Switching_loads_the_named_table_or_else_English(string langName, string device, string expectedOk)
    {
        // Plants a table under the very path that the odd name would lead to. The asset store
        // would hand it out on an exact match, so "OK" instead of "leaked" shows that the name
        // itself was refused.
        var assets = TwoLanguages().Table("../secret", ("BUTTON_OK", "leaked"));
        using var app = new LocalisationScene(assets, deviceLanguage: device);
        app.Texts.SwitchLanguage(langName);
        Assert.Equal(expectedOk, app.Texts.GetString("BUTTON_OK"));
    }

    [Fact]
    public void Without_an_English_table_the_previous_strings_stay()
    {
        // French is loaded at creation. Neither German nor the English fallback exists, so the
        // switch has nothing to load and must not clear what is there.
        var assets = new MemoryTextAssets().Table("French", ("BUTTON_OK", "D'accord"));
        using var app = new LocalisationScene(assets, deviceLanguage: "French");
        app.Texts.SwitchLanguage("German");
        Assert.Equal("D'accord", app.Texts.GetString("BUTTON_OK"));
    }

    [Fact]
    public void A_table_that_is_not_valid_is_logged_and_falls_back_to_English()
    {
        var assets = TwoLanguages();
        // Two kinds of invalid table: the French one breaks off in the middle and isn't JSON,
        // while the German one is sound JSON without the "items" list. Both must be logged under
        // their own path.
        assets.Assets["Localisation/French"] = "{\"items\": [ {\"key\": \"BUTTON_OK\", \"value\": ";
        assets.Assets["Localisation/German"] = "{\"entries\": []}";
        using var app = new LocalisationScene(assets);

        foreach (var language in new[] { "French", "German" })
        {
            app.Texts.SwitchLanguage(language);
            Assert.Equal("OK", app.Texts.GetString("BUTTON_OK"));
            Assert.Contains(app.Log.Lines, line => line.StartsWith("invalid language table Localisation/" + language));
        }
    }

    [Fact]
    public void A_duplicate_key_keeps_its_first_text_and_is_logged()
    {
        // The fixture writes the pairs as a list without merging them, so both BUTTON_OK entries
        // reach the loader.
        var assets = new MemoryTextAssets().Table("English", ("BUTTON_OK", "OK"), ("BUTTON_OK", "Okay"));
        using var app = new LocalisationScene(assets);
        Assert.Equal("OK", app.Texts.GetString("BUTTON_OK"));
        Assert.Contains("duplicate key BUTTON_OK in Localisation/English", app.Log.Lines);
    }

    /// <summary>
    /// A found key gives its text, a missing one gives the key with a question mark, and a key with
    /// an empty text gives the bare key. Case matters, so button_ok counts as missing.
    /// </summary>
    [Theory]
    [InlineData("BUTTON_OK", "OK")]
    [InlineData("ALERT_WARNING", "ALERT_WARNING?")]
    [InlineData("EMPTY", "EMPTY")]
    [InlineData("button_ok", "button_ok?")]
    public void GetString_marks_missing_keys_and_shows_empty_texts_as_their_key(string tag, string expected)
    {
        using var app = new LocalisationScene(TwoLanguages());
        Assert.Equal(expected, app.Texts.GetString(tag));
    }

    [Fact]
    public void GetLanguages_is_the_automatic_entry_then_the_own_names_in_table_order()
    {
        // The order differs from that in TwoLanguages and German has no table, so the result shows
        // that the list follows LangNames alone. The first entry is SETTING_AUTOMATIC in the
        // current language, here "Automatique".
        var assets = TwoLanguages().Names(("French", "Français"), ("English", "English"), ("German", "Deutsch"));
        using var app = new LocalisationScene(assets, deviceLanguage: "French");
        var languages = app.Texts.GetLanguages();
        Assert.Equal(["Automatique", "Français", "English", "Deutsch"], languages);

        // Emptying the returned list must not touch the manager's own data: the next call still
        // gives the automatic entry and three languages.
        languages.Clear();
        Assert.Equal(4, app.Texts.GetLanguages().Count);
    }

    /// <summary>
    /// The name must match exactly: "Francais" without the cedilla finds nothing and gives null.
    /// </summary>
    [Theory]
    [InlineData("Français", "French")]
    [InlineData("English", "English")]
    [InlineData("Francais", null)]
    [InlineData("", null)]
    public void GetEnglishLanguageName_finds_the_language_by_its_own_name(string native, string? expected)
    {
        using var app = new LocalisationScene(TwoLanguages());
        Assert.Equal(expected, app.Texts.GetEnglishLanguageName(native));
    }

    [Fact]
    public void A_missing_or_broken_names_table_gives_only_the_automatic_entry()
    {
        var missing = new MemoryTextAssets().Table("English", ("SETTING_AUTOMATIC", "Automatic"));
        // The block disposes the first scene before the second is made. With the first manager
        // still registered, the second would destroy its own object instead of loading.
        using (var app = new LocalisationScene(missing))
        {
            Assert.Equal(["Automatic"], app.Texts.GetLanguages());
            Assert.Contains("missing Localisation/LangNames", app.Log.Lines);
        }

        // Sound JSON of the wrong shape: an array where an object of names is expected. It is
        // logged as invalid, not as missing.
        missing.Assets["Localisation/LangNames"] = "[\"English\"]";
        using (var app = new LocalisationScene(missing))
        {
            Assert.Equal(["Automatic"], app.Texts.GetLanguages());
            Assert.Contains(app.Log.Lines, line => line.StartsWith("invalid Localisation/LangNames"));
        }
    }

    [Fact]
    public void A_switch_refreshes_every_label_hidden_ones_included()
    {
        Text shown = null!, hidden = null!, neverShown = null!;
        SceneObject hiddenScreen = null!;
        using var app = new LocalisationScene(TwoLanguages(), buildBeforeStart: root =>
        {
            shown = LocalisationScene.AddLabel(root, "BUTTON_OK");
            hiddenScreen = new SceneObject("HiddenScreen", root);
            hidden = LocalisationScene.AddLabel(hiddenScreen, "BUTTON_OK");
            neverShown = LocalisationScene.AddLabel(hiddenScreen, "LANGUAGE");
            // This label is switched off before the scene starts and so has never been active when
            // the language changes. The label "hidden" differs: its screen is switched off only
            // after the start, when it already has its English text.
            neverShown.Owner.SetActive(false);
        });
        hiddenScreen.SetActive(false);

        app.Texts.SwitchLanguage("French");

        Assert.Equal("D'accord", shown.Value);
        Assert.Equal("D'accord", hidden.Value);
        Assert.Equal("Français", neverShown.Value);
        // Showing the labels again must not bring back an older text, so the values are checked a
        // second time.
        hiddenScreen.SetActive(true);
        neverShown.Owner.SetActive(true);
        Assert.Equal("D'accord", hidden.Value);
        Assert.Equal("Français", neverShown.Value);
    }

    [Fact]
    public void A_label_takes_its_text_when_it_first_becomes_active()
    {
        using var app = new LocalisationScene(TwoLanguages(), deviceLanguage: "French");
        var screen = new SceneObject("Screen", app.Scene.Root);
        screen.SetActive(false);
        // The label joins a running scene but under an inactive screen, so it stays blank until
        // the screen is shown.
        var label = LocalisationScene.AddLabel(screen, "BUTTON_OK");
        Assert.Equal("", label.Value);

        screen.SetActive(true);
        Assert.Equal("D'accord", label.Value);

        // A row made from a template goes straight under the active root, so it must have its text
        // as soon as Instantiate returns.
        var made = new Template<Text>("Row", obj =>
        {
            var text = obj.AddComponent<Text>();
            obj.AddComponent(new LocalisedText { TextTag = "LANGUAGE" });
            return text;
        }).Instantiate(app.Scene.Root);
        Assert.Equal("Français", made.Value);
    }

    [Fact]
    public void A_destroyed_label_is_left_alone_by_later_switches()
    {
        using var app = new LocalisationScene(TwoLanguages());
        var label = LocalisationScene.AddLabel(app.Scene.Root, "BUTTON_OK");
        label.Owner.Destroy();
        app.Texts.SwitchLanguage("French");
        // The label took "OK" when it was added to the running scene. Still reading "OK" after the
        // switch to French shows that the destroyed label was not written to.
        Assert.Equal("OK", label.Value);
    }

    [Fact]
    public void A_second_text_manager_destroys_its_object_and_keeps_the_first()
    {
        using var app = new LocalisationScene(TwoLanguages());
        // Built without a parent, so the second manager comes to life only when SetParent brings
        // it into the running scene. Its device language is French: had it taken over, BUTTON_OK
        // would read "D'accord".
        var second = new SceneObject("SecondManagers");
        second.AddComponent(new TextManager { Platform = LocalisationScene.PlatformOf(TwoLanguages(), "French", app.Log) });
        second.SetParent(app.Scene.Root);

        Assert.True(second.IsDestroyed);
        Assert.Same(app.Texts, TextManager.Instance);
        Assert.Equal("OK", app.Texts.GetString("BUTTON_OK"));
    }

    [Fact]
    public void Every_shipped_language_chosen_by_its_own_name_switches_to_its_table()
    {
        using var app = new LocalisationScene(new DirectoryTextAssets(), deviceLanguage: "Unknown");
        app.Texts.SwitchLanguage("");
        var languages = app.Texts.GetLanguages();
        Assert.True(languages.Count > 1);

        // Skips the automatic entry, which stands for no single language. Each other name must
        // lead to its English name and from there to a table whose LANGUAGE text is that same
        // name.
        foreach (var native in languages.Skip(1))
        {
            app.Texts.SwitchLanguage(app.Texts.GetEnglishLanguageName(native)!);
            Assert.Equal(native, app.Texts.GetString("LANGUAGE"));
        }
        // Checked after the loop, so it covers the names table and every language table loaded on
        // the way. A table that had quietly fallen back to English would leave one of these lines.
        Assert.DoesNotContain(app.Log.Lines, line => line.StartsWith("invalid") || line.StartsWith("duplicate") || line.StartsWith("missing"));
    }
}
