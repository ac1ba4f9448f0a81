using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// Splits files of the desktop timers: imported from the games screen (its button or a file dropped
/// on the window) and exported from a category's editing row.
/// </summary>
public partial class ScreenManager
{
    public const string SplitsFileExtension = "lss";

    /// <summary>Imports only while the games screen shows its list (not editing it) and no dialog is open.</summary>
    private bool CanImportSplitsFile => IsStarted && _curScreen == Screens.Games && GamesPanel.BackButton.ActiveSelf && _dialogs.Count == 0;

    public void OnClickImportSplitsFileButton() =>
        Platform.FileDialogs.OpenFile(Texts.GetString("SPLITS_FILE_KIND"), SplitsFileExtension, path =>
        {
            // The list may have gone into editing while the dialog was open; its edits are not the import's to save.
            if (path is not null && CanImportSplitsFile) _ = ImportSplitsFile(path);
            else if (path is not null) Platform.Log.Write($"splits file not imported, the games list is no longer showing: {path}");
        });

    /// <summary>Drops arrive between frames; the import runs inside the next one.</summary>
    private void OnFileDropped(string path) => Player.Dispatcher.Post(() =>
    {
        if (!path.EndsWith("." + SplitsFileExtension, StringComparison.OrdinalIgnoreCase) || !CanImportSplitsFile)
        {
            Platform.Log.Write($"dropped file not imported: {path}");
            return;
        }
        _ = ImportSplitsFile(path);
    });

    /// <summary>The largest picture a splits file's icon may be: ten times what an icon shows, and 4 MB of pixels at most.</summary>
    public const int MaxSplitsIconSide = 1024;

    /// <summary>
    /// Reads the file and decodes its icons off the loop under the activity overlay (a large file
    /// keeps no frame waiting, and no key acts meanwhile), then, once it is sure where the run goes,
    /// puts it in and opens its segments.
    /// </summary>
    public async Task ImportSplitsFile(string path)
    {
        SplitsFileRead read;
        using (ShowActivityFilter()) read = await Task.Run(() => ReadSplitsFile(path));
        if (read.Run is not { } run)
        {
            RefuseSplitsFile(path, read.Problem!, read.AlertKey!);
            return;
        }
        var (_, sameName) = SplitsImport.Find(Store.Userdata, run);
        if (sameName < 0)
        {
            PutInRun(path, read, replace: false);
            return;
        }
        string[] buttons = [Texts.GetString("BUTTON_REPLACE"), Texts.GetString("BUTTON_ADD_COPY"), Texts.GetString("BUTTON_CANCEL")];
        ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString("ALERT_SPLITS_FILE_SAME_NAME").Replace("VALUE", run.CategoryName), buttons,
            answer =>
            {
                if (answer < 2) PutInRun(path, read, replace: answer == 0);
                else read.Dispose();
            });
    }

    /// <summary>The run of a splits file with its icons made, or why there is none; on a pool thread.</summary>
    private SplitsFileRead ReadSplitsFile(string path)
    {
        SplitsRun run;
        try
        {
            using var file = Platform.Storage.OpenRead(path);
            run = SplitsFileReader.Read(file, Platform.Log.Write);
        }
        catch (SplitsFileException e)
        {
            return new SplitsFileRead(null, new(), e.Message, e.AlertKey);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SplitsFileRead(null, new(), e.Message, "ALERT_SPLITS_FILE_UNREADABLE");
        }
        return new SplitsFileRead(run, MakeIcons(run, ConvertImageToIcon, Platform.Log), null, null);
    }

    /// <summary>
    /// One icon for each different picture of the run, compared by content before anything is decoded;
    /// a picture larger than <see cref="MaxSplitsIconSide"/> is refused from its header, before its pixels.
    /// </summary>
    internal static Dictionary<byte[], Picture?> MakeIcons(SplitsRun run, Func<Picture, Picture> convert, ILog log)
    {
        var icons = new Dictionary<byte[], Picture?>(PictureBytes.Comparer);
        foreach (var file in run.Segments.Select(s => s.Icon).Prepend(run.GameIcon))
        {
            if (file is null || icons.ContainsKey(file)) continue;
            using var picture = Picture.Decode(file, MaxSplitsIconSide, out var reason);
            if (picture is null) log.Write($"icon of the splits file not used: {reason}");
            icons[file] = picture is null ? null : convert(picture);
        }
        return icons;
    }

    private void RefuseSplitsFile(string path, string reason, string alertKey)
    {
        Platform.Log.Write($"splits file {path} not imported: {reason}");
        ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString(alertKey));
    }

    private void PutInRun(string path, SplitsFileRead read, bool replace)
    {
        var run = read.Run!;
        var (at, same) = SplitsImport.Find(Store.Userdata, run);
        var replaced = replace && same >= 0 ? Store.Userdata.games[at].categories[same] : null;
        (int game, int cat) place;
        using (read) place = SplitsImport.Apply(Store.Userdata, run, replace, file => IconOf(read.Icons.GetValueOrDefault(file)));
        var (game, cat) = place;
        var record = Store.Userdata.games[game].categories[cat];
        if (replaced is not null) Store.History.Replace(replaced, record);
        var attempts = Store.History.Import(record, run.Attempts);
        Platform.Log.Write($"imported splits file {path}: {run.Segments.Count} segments, {attempts} new attempts into game {game}, category {cat}{(replace ? ", replacing it" : "")}");
        curGameIndex = game;
        curCatIndex = cat;
        Store.Userdata.lastGameIndex = game;
        Store.SetLastCatIndex(cat); // writes the file with the run in it
        GoToScreen(Screens.Segments);
        if (run.NamesShortened > 0)
            ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.WithValue("ALERT_SPLITS_NAMES_SHORTENED", ListTexts.MaxNameLength));
    }

    /// <summary>A user icon of the picture, or the user icon that already has the same picture.</summary>
    private string IconOf(Picture? icon)
    {
        if (icon is null) return UserDataController.DefaultIconName;
        var graphic = Convert.ToBase64String(icon.EncodePng());
        return Store.Userdata.icons.FirstOrDefault(i => i.graphic == graphic)?.name ?? Store.AddIcon(icon);
    }

    /// <summary>What reading a splits file gave: the run and its icons by picture file, or the reason and the alert of a refusal.</summary>
    private sealed record SplitsFileRead(SplitsRun? Run, Dictionary<byte[], Picture?> Icons, string? Problem, string? AlertKey) : IDisposable
    {
        public void Dispose()
        {
            foreach (var icon in Icons.Values) icon?.Dispose();
            Icons.Clear();
        }
    }

    /// <summary>Asks where to save the category as a splits file and writes it there.</summary>
    public void ExportSplitsFile(UserDataGame game, UserDataCategory cat)
    {
        var run = SplitsImport.FromCategory(game, cat, PictureOfIcon, Store.History.For(cat));
        var suggested = SafeFileName($"{game.name} - {cat.name}") + "." + SplitsFileExtension;
        Platform.FileDialogs.SaveFile(Texts.GetString("SPLITS_FILE_KIND"), SplitsFileExtension, suggested, path =>
        {
            if (path is null) return;
            if (!path.EndsWith("." + SplitsFileExtension, StringComparison.OrdinalIgnoreCase)) path += "." + SplitsFileExtension;
            int replaced;
            try
            {
                Platform.Storage.ReplaceAtomically(path, SplitsFileWriter.Write(run, out replaced));
                Platform.Log.Write($"exported splits file {path}" + (replaced > 0 ? $", {replaced} characters XML cannot carry replaced" : ""));
            }
            catch (Exception e)
            {
                // No failure may end the answer to the dialog in silence.
                Platform.Log.Write($"splits file {path} not written: {e.Message}");
                ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString("ALERT_SPLITS_FILE_NOT_SAVED"));
                return;
            }
            if (replaced > 0)
                ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString("ALERT_SPLITS_FILE_CHARACTERS_REPLACED").Replace("VALUE", SplitsFileWriter.Replacement.ToString()));
        });
    }

    /// <summary>The picture file of a user icon or a built-in one; none for the default icon, which other timers leave empty.</summary>
    private byte[]? PictureOfIcon(string iconName)
    {
        if (iconName == UserDataController.DefaultIconName) return null;
        if (Store.Userdata.icons.FirstOrDefault(i => i.name == iconName) is { } user)
        {
            try { return Convert.FromBase64String(user.graphic); }
            catch (FormatException) { return null; }
        }
        var system = Store.GetSystemIconIndex(iconName);
        return system >= 0 ? Store.SystemIcons[system].Picture.EncodePng() : null;
    }

    private static string SafeFileName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var safe = new string(name.Select(c => invalid.Contains(c) || c == '\\' ? '_' : c).ToArray()).Trim();
        return safe.Length == 0 ? "splits" : safe;
    }
}
