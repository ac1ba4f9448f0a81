/*
 * Checks that the time text shown by the screens follows the current language and the user's
 * stored layout and precision. Each test builds a scene on in-memory symbol tables, picks a
 * language and compares TimeToString with fixed texts.
 */
using Quillrun.Engine;
using Quillrun.Tests.Localisation;
using Quillrun.Tests.Support;

namespace Quillrun.Tests.TimeText;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because the store is
/// reached through a static Instance.
/// </summary>
[Collection("App")]
public class ScreenManagerTimeTextTests
{
    /// <summary>
    /// German has no milliseconds entry, so that field shows the key with a question mark.
    /// </summary>
    private static MemoryTextAssets SymbolTables() => new MemoryTextAssets()
        .Table("English", ("SYMBOL_HOURS", "h"), ("SYMBOL_MINUTES", "m"), ("SYMBOL_SECONDS", "s"), ("SYMBOL_MILLISECONDS", "ms"))
        .Table("German", ("SYMBOL_HOURS", " Std."), ("SYMBOL_MINUTES", " Min."), ("SYMBOL_SECONDS", " Sek."))
        .Names(("English", "English"), ("German", "Deutsch"));

    [Fact]
    public void After_a_switch_the_symbol_layout_uses_the_new_language_and_marks_a_missing_symbol()
    {
        using var app = new LocalisationScene(SymbolTables());
        app.Texts.SwitchLanguage("English");
        Assert.Equal("1h 02m 05s 456ms", app.Screens.TimeToString(3725.456, false, true, 1, 3));

        app.Texts.SwitchLanguage("German");
        Assert.Equal("1 Std. 02 Min. 05 Sek. 456SYMBOL_MILLISECONDS?", app.Screens.TimeToString(3725.456, false, true, 1, 3));
        // The colon layout uses no symbols, so the missing entry leaves no trace.
        Assert.Equal("1:02:05.456", app.Screens.TimeToString(3725.456, false, true, 0, 3));
    }

    [Fact]
    public void Minus_one_takes_the_users_layout_and_precision()
    {
        using var dir = new TempDirectory();
        var platform = new PlatformServices(new FakeDevice(), new FileStorage(dir.Path), SymbolTables(), null!, new FakeGallery(), new MemoryLog(), new ManualClock());
        using var app = new LocalisationScene(SymbolTables(), buildBeforeStart: root =>
            new SceneObject("Store", root).AddComponent(new UserDataController { Platform = platform }));
        app.Texts.SwitchLanguage("English");
        var store = UserDataController.Instance!;
        store.TimerFormat = 1;
        store.TimerPrecision = 2;

        // Both -1 arguments fall back to the store: layout 1 and two decimals, so 23.456 shows as
        // 23.46. The next two calls override one of them at a time.
        Assert.Equal("1m 23.46s", app.Screens.TimeToString(83.456, false, false, -1, -1));
        Assert.Equal("1:23.46", app.Screens.TimeToString(83.456, false, false, 0, -1));
        Assert.Equal("1m 23s 456ms", app.Screens.TimeToString(83.456, false, false, -1, 3));
        Assert.Equal("", app.Screens.TimeToString(0, true, false, -1, -1));
    }
}
