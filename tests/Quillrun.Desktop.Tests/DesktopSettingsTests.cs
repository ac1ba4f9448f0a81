/*
 * Checks how the desktop settings survive the disk and how keys are bound to actions. The first
 * class works on a desktop.json in a temporary directory: a test saves settings or writes raw
 * content there, loads it and compares the values and the reported Problem. Its main rule is that
 * a bad file or value costs no more than itself and never throws. The second class needs no file
 * and covers KeyBindings, the names of chords, the listener's refusal outside X11 and the mapping
 * of X key codes.
 */
using System.Text;
using Quillrun.Engine;
using Quillrun.Tests.Support;
using SDL;

namespace Quillrun.Desktop.Tests;

/// <summary>desktop.json on disk: what goes in comes back, and a bad file never stops the app.</summary>
public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// directory and starts without a settings file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quillrun-desktop-").FullName;
    private readonly FileStorage _storage;
    private readonly List<string> _log = new();

    public DesktopSettingsTests() => _storage = new FileStorage(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class ListLog(List<string> lines) : ILog
    {
        public void Write(string line) => lines.Add(line);
    }

    private string FilePath => Path.Combine(_dir, DesktopSettings.FileName);

    [Fact]
    public void Everything_saved_comes_back_at_the_next_start()
    {
        // No file exists yet, and Load still has to return settings that can be changed and saved.
        var settings = DesktopSettings.Load(_storage);
        settings.Window = new WindowPlace(40, 30, 480, 800);
        settings.GlobalKeys = true;
        settings.AlwaysOnTop = true;
        settings.Compact = true;
        settings.ResetWithBests = ResetWithBests.AlwaysSave;
        settings.TextSize = 150;
        Assert.Equal(BindResult.Bound, settings.Keys.Bind(KeyAction.Split, SDL_Scancode.SDL_SCANCODE_F9, out _));
        settings.Keys.Unbind(KeyAction.Reset);
        settings.Save(new ListLog(_log));

        // A second Load builds its values from the file, so nothing here can pass just because it
        // is still in memory.
        var again = DesktopSettings.Load(_storage);

        Assert.Null(again.Problem);
        Assert.Equal(new WindowPlace(40, 30, 480, 800), again.Window);
        Assert.Equal((true, true, true, 150), (again.GlobalKeys, again.AlwaysOnTop, again.Compact, again.TextSize));
        Assert.Equal(SDL_Scancode.SDL_SCANCODE_F9, again.Keys.KeyFor(KeyAction.Split));
        Assert.Null(again.Keys.KeyFor(KeyAction.Reset));
        // This action was not touched above, so it must keep its default beside the changed ones.
        Assert.Equal(SDL_Scancode.SDL_SCANCODE_KP_1, again.Keys.KeyFor(KeyAction.TouchArea));
        // Pins the written form as well: a save and load that changed together would still agree
        // with each other but no longer read files already on disk.
        Assert.Contains("\"split\": \"F9\"", File.ReadAllText(FilePath));
        Assert.Equal(ResetWithBests.AlwaysSave, again.ResetWithBests);
        Assert.Contains("\"resetWithBests\": \"alwaysSave\"", File.ReadAllText(FilePath));
    }

    [Fact]
    public void The_run_list_setup_comes_back_at_the_next_start_and_a_file_without_one_gives_the_usual_look()
    {
        var settings = DesktopSettings.Load(_storage);
        Assert.Equal(RunListSetup.Default, settings.RunList);
        settings.RunList = new RunListSetup(5, RunColumns.Segment | RunColumns.TimeSave, RunPanels.PreviousSegment | RunPanels.Attempts);
        settings.Save(new ListLog(_log));

        Assert.Equal(settings.RunList, DesktopSettings.Load(_storage).RunList);
        // The flags are stored as an array of names, one for each set flag. Line endings are
        // evened out because the file may have those of the platform.
        Assert.Contains("\"columns\": [\n      \"segment\",\n      \"timeSave\"\n    ]", File.ReadAllText(FilePath).ReplaceLineEndings("\n"));
    }

    /// <summary>A bad member of the run list loses only itself; a name this build does not know is skipped.</summary>
    [Theory]
    [InlineData("{ \"runList\": { \"rows\": 7, \"columns\": [\"split\", \"segment\"], \"panels\": [\"attempts\"] } }", 0, RunColumns.Split | RunColumns.Segment, RunPanels.Attempts)]
    [InlineData("{ \"runList\": { \"rows\": 8, \"columns\": \"split\", \"panels\": [\"attempts\", \"lap\"] } }", 8, RunColumns.Delta | RunColumns.Split, RunPanels.Attempts)]
    [InlineData("{ \"runList\": { \"rows\": \"5\", \"columns\": [], \"panels\": [3] } }", 0, RunColumns.None, RunPanels.SumOfBest | RunPanels.BestPossible)]
    [InlineData("{ \"runList\": 5 }", 0, RunColumns.Delta | RunColumns.Split, RunPanels.SumOfBest | RunPanels.BestPossible)]
    public void A_bad_run_list_member_keeps_its_default_and_the_others_are_read(string content, int rows, RunColumns columns, RunPanels panels)
    {
        // In the cases, 7 rows and "5" as text both fall back to 0, while the number 8 is kept. An
        // empty columns array is valid and means none, but text in place of the array gives the
        // default columns. The unknown panel "lap" is skipped and "attempts" stays, whereas a list
        // holding the number 3 gives the default panels. If runList is itself a number, all three
        // members take their defaults.
        File.WriteAllText(FilePath, content);

        Assert.Equal(new RunListSetup(rows, columns, panels), DesktopSettings.Load(_storage).RunList);
    }

    [Theory]
    [InlineData("{ \"window\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001binary")]
    public void An_unreadable_file_gives_the_defaults_says_why_and_is_replaced_by_the_next_save(string content)
    {
        // The cases are JSON that breaks off, valid JSON whose root is an array instead of an
        // object, and bytes that are no JSON at all.
        File.WriteAllText(FilePath, content);

        var settings = DesktopSettings.Load(_storage);

        Assert.Contains("desktop.json is unreadable", settings.Problem);
        Assert.Null(settings.Window);
        Assert.False(settings.GlobalKeys);
        Assert.Equal(KeyBindings.Defaults, settings.Keys.All);
        settings.Save(new ListLog(_log));
        // Loading again without a problem shows that the save replaced the bad content.
        Assert.Null(DesktopSettings.Load(_storage).Problem);
    }

    /// <summary>
    /// A fragment without braces, to be joined behind another member in the cases below. The empty
    /// name for reset means that the action has no key, which is not the same as leaving it out and
    /// getting the default.
    /// </summary>
    private const string GoodValues = """
        "globalKeys": true, "alwaysOnTop": true, "keys": { "split": "F9", "reset": "" }
        """;

    /// <summary>Each bad value loses only itself: the window's place here, every other value is kept.</summary>
    [Theory]
    [InlineData("{ \"window\": { \"x\": \"left\", \"y\": 2, \"width\": 400, \"height\": 700 }, " + GoodValues + " }")]
    [InlineData("{ \"window\": { \"x\": \"left\" }, " + GoodValues + " }")]
    [InlineData("{ \"window\": {}, " + GoodValues + " }")]
    [InlineData("{ \"window\": { \"x\": 1e40, \"y\": 2, \"width\": 400, \"height\": 700 }, " + GoodValues + " }")]
    [InlineData("{ \"window\": 7, \"compact\": \"yes\", " + GoodValues + " }")]
    public void A_bad_value_keeps_its_default_and_every_good_value_is_kept(string content)
    {
        // The window is bad in a different way each time: text for a number, missing members, an
        // empty object, 1e40, which no int can hold, and a number in place of the object. The last
        // case also has a bad compact value, so two bad members must not spoil the good ones.
        File.WriteAllText(FilePath, content);

        var settings = DesktopSettings.Load(_storage);

        Assert.Contains("window's place", settings.Problem);
        Assert.Null(settings.Window);
        Assert.False(settings.Compact);
        Assert.Equal((true, true), (settings.GlobalKeys, settings.AlwaysOnTop));
        Assert.Equal(SDL_Scancode.SDL_SCANCODE_F9, settings.Keys.KeyFor(KeyAction.Split));
        Assert.Null(settings.Keys.KeyFor(KeyAction.Reset));
    }

    [Theory]
    [InlineData("utf-16")]
    [InlineData("utf-16BE")]
    [InlineData("utf-16 without a mark")]
    public void A_file_an_editor_saved_as_UTF_16_reads_as_it_was_meant(string encoding)
    {
        var text = "{ \"window\": { \"x\": 1, \"y\": 2, \"width\": 400, \"height\": 700 }, " + GoodValues + " }";
        // The third case name is a label and not an encoding, so it is caught before GetEncoding
        // would throw on it. GetBytes writes no byte order mark, hence the preamble is put in
        // front for the other two; without it the reader has to tell UTF-16 from the bytes alone.
        var bytes = encoding == "utf-16 without a mark" ? Encoding.Unicode.GetBytes(text) : Encoding.GetEncoding(encoding).GetPreamble()
            .Concat(Encoding.GetEncoding(encoding).GetBytes(text)).ToArray();
        File.WriteAllBytes(FilePath, bytes);

        var settings = DesktopSettings.Load(_storage);

        Assert.Null(settings.Problem);
        Assert.Equal(new WindowPlace(1, 2, 400, 700), settings.Window);
        Assert.Equal(SDL_Scancode.SDL_SCANCODE_F9, settings.Keys.KeyFor(KeyAction.Split));
    }

    [Fact]
    public void A_file_past_the_cap_is_not_read_and_is_replaced_by_the_next_save()
    {
        using (var file = File.Create(FilePath)) file.SetLength(1_500_000_000); // sparse: no disk used

        var settings = DesktopSettings.Load(_storage);

        // The cap is 1048576 bytes, or 1 MiB, and the message has to name it.
        Assert.Contains("more than 1048576", settings.Problem);
        Assert.Equal(KeyBindings.Defaults, settings.Keys.All);
        settings.Save(new ListLog(_log));
        // A small length proves that the old content is gone and was not just overwritten at its
        // start.
        Assert.True(new FileInfo(FilePath).Length < 1000);
    }

    [Fact]
    public void A_pipe_at_desktop_json_is_not_opened_and_stays_as_it_is()
    {
        // Opening a pipe for reading blocks until something writes to it. Load therefore runs
        // under a limit of ten seconds, so that a mistake fails the test instead of hanging it.
        Fifo.Make(FilePath);

        var settings = Fifo.WithinSeconds(10, () => DesktopSettings.Load(_storage));
        settings.Save(new ListLog(_log));

        Assert.Contains("is not a file but a pipe", settings.Problem);
        Assert.Equal(KeyBindings.Defaults, settings.Keys.All);
        // The save before this must leave the pipe in place and not put a regular file there.
        Assert.Equal("a pipe", RegularFile.Kind(FilePath));
    }

    [Fact]
    public void Members_and_key_names_a_build_does_not_know_are_ignored()
    {
        // Holds unknown members at the root and in the window, an unknown key name, an unknown
        // action and a text size out of range. None of them may be reported as a problem.
        File.WriteAllText(FilePath, """
            { "theme": "light", "globalKeys": true, "window": { "x": 1, "y": 2, "width": 400, "height": 700, "screen": 3 },
              "keys": { "skip": "No Such Key", "unsplit": "Keypad 9", "teleport": "Keypad 4" }, "textSize": 1000 }
            """, Encoding.UTF8);

        var settings = DesktopSettings.Load(_storage);

        Assert.Null(settings.Problem);
        Assert.True(settings.GlobalKeys);
        Assert.Equal(new WindowPlace(1, 2, 400, 700), settings.Window);
        // "No Such Key" names no key, so Skip keeps its default, Keypad 2, instead of losing its
        // key.
        Assert.Equal(SDL_Scancode.SDL_SCANCODE_KP_2, settings.Keys.KeyFor(KeyAction.Skip));
        Assert.Equal(SDL_Scancode.SDL_SCANCODE_KP_9, settings.Keys.KeyFor(KeyAction.Unsplit));
        // A file from before the reset setting asks, as does a value this build does not know.
        Assert.Equal(ResetWithBests.Ask, settings.ResetWithBests);
        File.WriteAllText(FilePath, """{ "resetWithBests": "2" }""");
        // .NET's enum parsing also accepts digits in text, so "2" could slip through as a value.
        // It has to count as unknown and give Ask.
        Assert.Equal(ResetWithBests.Ask, DesktopSettings.Load(_storage).ResetWithBests);
        // The file says 1000. Since 150 survives the round trip in the first test, a result of 100
        // means that the size was dropped and not cut to the largest one allowed.
        Assert.Equal(100, settings.TextSize);
    }
}

/// <summary>Which key does what: one action per key, defaults on the keypad.</summary>
public sealed class KeyBindingsTests
{
    /// <summary>
    /// The cases are a free key, a key that another action holds, an action's own key bound again,
    /// which is no conflict, and a free key that replaces a default.
    /// </summary>
    [Theory]
    [InlineData(KeyAction.Split, SDL_Scancode.SDL_SCANCODE_F9, BindResult.Bound, KeyAction.Split)]
    [InlineData(KeyAction.Split, SDL_Scancode.SDL_SCANCODE_KP_2, BindResult.Taken, KeyAction.Skip)]
    [InlineData(KeyAction.Skip, SDL_Scancode.SDL_SCANCODE_KP_2, BindResult.Bound, KeyAction.Skip)]
    [InlineData(KeyAction.TouchArea, SDL_Scancode.SDL_SCANCODE_SPACE, BindResult.Bound, KeyAction.TouchArea)]
    public void A_key_is_bound_unless_another_action_has_it(KeyAction action, SDL_Scancode key, BindResult expected, KeyAction holder)
    {
        var keys = new KeyBindings();
        var before = keys.KeyFor(action);

        Assert.Equal(expected, keys.Bind(action, key, out var heldBy));

        // The out value names whoever holds the key after the call: the action itself if it was
        // bound, the other one if it was refused.
        Assert.Equal(holder, heldBy);
        // A refused key must leave the old binding alone; for Split that is none, as it has no
        // default key.
        Assert.Equal(expected == BindResult.Bound ? key : before, keys.KeyFor(action));
        Assert.Equal(holder, keys.ActionFor(key));
    }

    /// <summary>
    /// The last number holds the modifier bits: 1 for Ctrl, 4 for Shift and 15 for all four.
    /// "Shift+Keypad +" ends in a plus that belongs to the key's name, so the parser cannot simply
    /// split at each plus.
    /// </summary>
    [Theory]
    [InlineData("Keypad 1", SDL_Scancode.SDL_SCANCODE_KP_1, 0)]
    [InlineData("Ctrl+F5", SDL_Scancode.SDL_SCANCODE_F5, 1)]
    [InlineData("Ctrl+Alt+Shift+Super+Home", SDL_Scancode.SDL_SCANCODE_HOME, 15)]
    [InlineData("Keypad +", SDL_Scancode.SDL_SCANCODE_KP_PLUS, 0)]
    [InlineData("Shift+Keypad +", SDL_Scancode.SDL_SCANCODE_KP_PLUS, 4)]
    public void A_chord_is_named_as_pressed_and_read_back_from_its_name(string name, SDL_Scancode key, int modifiers)
    {
        var chord = new KeyChord(key, (ChordModifiers)modifiers);
        Assert.Equal(name, chord.Name);
        Assert.Equal(chord, KeyChord.Parse(name));
    }

    /// <summary>
    /// A valid modifier in front does not rescue a missing or unknown key: the whole name gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("Ctrl+")]
    [InlineData("Ctrl+No Such Key")]
    [InlineData("Gamepad nothing")]
    public void A_name_of_no_key_is_none(string name) => Assert.Null(KeyChord.Parse(name));

    [Fact]
    public void Ctrl_F5_is_not_F5_and_a_chord_another_action_has_is_refused()
    {
        var keys = new KeyBindings();
        var ctrlF5 = new KeyChord(SDL_Scancode.SDL_SCANCODE_F5, ChordModifiers.Ctrl);
        Assert.Equal(BindResult.Bound, keys.Bind(KeyAction.Split, ctrlF5, out _));
        // Plain F5 is still free although Ctrl+F5 is taken, because the modifiers are part of what
        // is compared.
        Assert.Equal(BindResult.Bound, keys.Bind(KeyAction.Skip, SDL_Scancode.SDL_SCANCODE_F5, out _));
        Assert.Equal((KeyAction?)KeyAction.Split, keys.ActionFor(ctrlF5));
        Assert.Equal((KeyAction?)KeyAction.Skip, keys.ActionFor(SDL_Scancode.SDL_SCANCODE_F5));
        Assert.Equal(BindResult.Taken, keys.Bind(KeyAction.Reset, ctrlF5, out var holder));
        Assert.Equal(KeyAction.Split, holder);
    }

    [Fact]
    public void Defaults_sit_on_the_keypad_split_is_unbound_and_a_reset_brings_them_back()
    {
        var keys = new KeyBindings();
        // The names follow the numeric order of KeyAction, so a new or reordered member changes
        // this list. The empty second entry is Split.
        Assert.Equal(
            ["Keypad 1", "", "Keypad 2", "Keypad 8", "Keypad 5", "Keypad 3", "Keypad 9"],
            Enum.GetValues<KeyAction>().Select(a => keys.KeyFor(a) is { } k ? KeyBindings.Name(k) : ""));

        // Changes one key and removes another, so that Reset has to undo both kinds of change.
        keys.Bind(KeyAction.TouchArea, SDL_Scancode.SDL_SCANCODE_F1, out _);
        keys.Unbind(KeyAction.Reset);
        keys.Reset();

        Assert.Equal(KeyBindings.Defaults, keys.All);
        Assert.Equal(SDL_Scancode.SDL_SCANCODE_KP_1, KeyBindings.Parse("Keypad 1"));
        Assert.Null(KeyBindings.Parse("Keypad Banana"));
    }

    [Theory]
    [InlineData("wayland", "the session is not X11 (video driver wayland)")]
    [InlineData(null, "the session is not X11 (video driver none)")]
    public void Outside_an_X11_session_the_listener_says_it_cannot_work(string? driver, string problem)
    {
        // The driver name is passed in, so the refusal can be tested on any machine; null is
        // reported as "none".
        using var listener = new GlobalKeyListener(driver, () => 0, _ => { });
        Assert.Equal(problem, listener.Problem);
    }

    /// <summary>
    /// X key codes are the Linux input codes plus 8, so space, 57 there, is 65 here. Codes below 8
    /// do not occur in X, which makes 3 unknown. The mapping goes by the key's position and not by
    /// the keyboard layout.
    /// </summary>
    [Theory]
    [InlineData(87, SDL_Scancode.SDL_SCANCODE_KP_1)]
    [InlineData(80, SDL_Scancode.SDL_SCANCODE_KP_8)]
    [InlineData(38, SDL_Scancode.SDL_SCANCODE_A)]
    [InlineData(65, SDL_Scancode.SDL_SCANCODE_SPACE)]
    [InlineData(75, SDL_Scancode.SDL_SCANCODE_F9)]
    [InlineData(3, SDL_Scancode.SDL_SCANCODE_UNKNOWN)]
    public void X_key_codes_are_read_as_physical_keys(int keycode, SDL_Scancode key) => Assert.Equal(key, X11Scancodes.FromKeycode(keycode));
}
