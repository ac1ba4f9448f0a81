using System.Globalization;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The one owner of the user data tree and of the user data file: reads it at start, writes it when
/// asked, brings files of other versions up to date and deletes everything on request. Settings and
/// the last-opened positions write the file as they change.
/// </summary>
public partial class UserDataController : Singleton<UserDataController>
{
    public const string DefaultIconName = "0";

    public string Filename = "user.dat";

    public UserData Userdata = new();

    /// <summary>Set by <see cref="Load"/> when it made a new file; the screen manager shows the welcome alert.</summary>
    public bool ShowWelcomeDialog;

    /// <summary>Set by <see cref="Load"/> when the file came from another version; the screen manager shows the update alert.</summary>
    public bool ShowUpdateDialog;

    /// <summary>
    /// The name, in the data directory, under which <see cref="Load"/> kept a file it could not read
    /// before starting over; null when that did not happen.
    /// </summary>
    public string? UnreadableFileName;

    /// <summary>Set with <see cref="UnreadableFileName"/> when the read ran out of memory rather than finding the file damaged.</summary>
    public bool UnreadableForLackOfMemory { get; private set; }

    /// <summary>Whether the last <see cref="Save"/> failed; the file then still holds the save before it.</summary>
    public bool LastSaveFailed => LastSaveFailure != SaveFailure.None;

    /// <summary>Why the last <see cref="Save"/> failed, so that the user hears what happened.</summary>
    public SaveFailure LastSaveFailure { get; private set; }

    /// <summary>Raised with the reason when a save fails, so that a screen can tell the user.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>
    /// Set by <see cref="Load"/> when the file could not be read and could not be set aside either:
    /// it stays where it is and no save replaces it.
    /// </summary>
    public bool UnreadableFileKeptInPlace => KeptInPlace != KeptInPlaceReason.None;

    /// <summary>Why the file that could not be read was left where it is.</summary>
    public KeptInPlaceReason KeptInPlace { get; private set; }

    /// <summary>
    /// Set by <see cref="Load"/> when another running copy holds the data folder's lock: this one
    /// reads nothing and never writes, so that neither copy's saves drop the other's runs.
    /// </summary>
    public bool HeldByAnotherCopy { get; private set; }

    /// <summary>
    /// Set by <see cref="Load"/> when the lock file cannot be opened in a folder that can be written:
    /// another copy may be running unseen, so this one keeps off the folder as if one were.
    /// </summary>
    public string? LockProblem { get; private set; }

    /// <summary>Whether this copy keeps off the data folder: nothing read, nothing written.</summary>
    public bool KeepsOffDataFolder => HeldByAnotherCopy || LockProblem is not null;

    private readonly UserDataWriter _writer = new();
    private bool _holdsDataFolder;

    /// <summary>The tree as the last save meant to write it, while that write has failed: reloading returns there, not to the older file.</summary>
    private byte[]? _unwritten;
    private string _filepath = "";

    public bool HasSeenScreenLockWarning
    {
        get => Userdata.hasSeenScreenlockWarning;
        set => Set(ref Userdata.hasSeenScreenlockWarning, value);
    }

    public bool DisableScreenlock
    {
        get => Userdata.disableScreenlock;
        set => Set(ref Userdata.disableScreenlock, value);
    }

    public int TimerPrecision
    {
        get => Userdata.timerPrecision;
        set => Set(ref Userdata.timerPrecision, value);
    }

    public int TimerFormat
    {
        get => Userdata.timerFormat;
        set => Set(ref Userdata.timerFormat, value);
    }

    public int WidthOverride
    {
        get => Userdata.widthOverride;
        set => Set(ref Userdata.widthOverride, value);
    }

    public int HeightOverride
    {
        get => Userdata.heightOverride;
        set => Set(ref Userdata.heightOverride, value);
    }

    public int SpioPrompt
    {
        get => Userdata.spioPrompt;
        set => Set(ref Userdata.spioPrompt, value);
    }

    public string Language
    {
        get => Userdata.language;
        set => Set(ref Userdata.language, value ?? "");
    }

    private IStorage Storage => Platform.Storage;
    private string RunningVersion => Platform.Device.Version;

    protected override void AwakeInstance() => Init(Platform);

    /// <summary>The creation step without a scene, for Awake and for tests of the logic alone.</summary>
    internal void Init(IPlatform platform)
    {
        Platform = platform;
        _filepath = platform.Storage.DataDirectory + "/" + Filename;
    }

    /// <summary>Whether the tree holds a save that the file does not, because writing it failed.</summary>
    public bool HasUnwrittenSave => _unwritten is not null;

    /// <summary>
    /// Replaces the tree with the file's, or with a new tree (written at once) when there is no file.
    /// After a failed save the tree returns to what that save meant to write, so dropping edits
    /// never drops a saved run with them. The history is matched to the tree read.
    /// </summary>
    public void Load()
    {
        _historyAttached = false;
        if (LoadsFromFile()) Apply(ReadFile());
        AttachHistory();
    }

    /// <summary>
    /// <see cref="Load"/> with the file read, decoded and its icons' pictures made on a thread of the
    /// pool, so that a large file keeps no frame waiting; what was read replaces the tree back on
    /// the loop, with the same outcomes as <see cref="Load"/>. Completes at once when there is no
    /// file to read.
    /// </summary>
    public async Task LoadInBackground()
    {
        _historyAttached = false;
        if (LoadsFromFile())
        {
            // The read starts with the next frame, so that the frame being made shares neither cores nor collections with it.
            await Task.Yield();
            Apply(await Task.Run(ReadFile));
        }
        AttachHistory();
    }

    /// <summary>The loads that read no file: another copy holds the folder, a failed save's tree, no file yet.</summary>
    private bool LoadsFromFile()
    {
        if (!HoldDataFolder()) return false;
        if (_unwritten is not null)
        {
            Userdata = UserDataReader.Read(_unwritten);
            Log("loaded unsaved userdata");
            LoadUserIcons();
            return false;
        }
        if (Storage.Exists(_filepath)) return true;
        StartNewFile();
        return false;
    }

    /// <summary>What reading the file gave: the tree and its icons' pictures, or why it failed. Touches nothing of the store's.</summary>
    private sealed record FileRead(UserData? Tree, DecodedIcon[] Icons, Exception? Failure);

    private FileRead ReadFile()
    {
        try
        {
            UserData tree;
            using (var file = Storage.OpenRead(_filepath)) tree = UserDataReader.Read(file);
            return new FileRead(tree, DecodeIcons(tree.icons), null);
        }
        catch (Exception e)
        {
            // Whatever stopped the read (out of memory included), the tree did not come from the file and must not replace it.
            return new FileRead(null, [], e);
        }
    }

    private void Apply(FileRead read)
    {
        if (read.Failure is UnauthorizedAccessException or NotAFileException)
        {
            // Not damaged, only out of reach: it stays as it is, and the user can mend its permissions or its place.
            Log($"userdata cannot be read and is left as it is: {read.Failure.Message}");
            StartWithoutFile(read.Failure is NotAFileException ? KeptInPlaceReason.NotAFile : KeptInPlaceReason.NoPermission);
            return;
        }
        if (read.Failure is { } e)
        {
            UnreadableForLackOfMemory = IsOutOfMemory(e);
            if (KeepUnreadableFile(e.Message)) StartNewFile();
            else StartWithoutFile(KeptInPlaceReason.CouldNotSetAside);
            return;
        }
        KeptInPlace = KeptInPlaceReason.None;
        Userdata = read.Tree!;
        Log("loaded userdata");
        if (Userdata.version != RunningVersion)
        {
            Log($"updating from version {Userdata.version} to {RunningVersion}");
            ShowUpdateDialog = true;
            UpdateSaveData();
            Save();
        }
        UseIcons(read.Icons);
    }

    /// <summary>
    /// Stamps the running version and writes the whole tree. The old file is replaced only by a
    /// complete new one; when writing fails it stays as it was, and so does the tree in memory.
    /// </summary>
    public void Save()
    {
        Userdata.version = RunningVersion;
        if (KeepsOffDataFolder)
        {
            LastSaveFailure = SaveFailure.Write;
            Log("not saved: another copy of Quillrun holds the data folder");
            return;
        }
        ReadOnlySpan<byte> bytes = default;
        var failure = SaveFailure.Write;
        try
        {
            bytes = _writer.Write(Userdata);
            if (UnreadableFileKeptInPlace) throw new IOException($"the unreadable {Filename} is kept as it is");
            failure = SaveFailure.TooLarge;
            SaveLimits.Check(bytes);
            failure = SaveFailure.Write;
            Storage.ReplaceAtomically(_filepath, bytes);
        }
        catch (Exception e)
        {
            if (!bytes.IsEmpty && failure != SaveFailure.TooLarge) _unwritten = bytes.ToArray();
            ReportSaveFailure(IsOutOfMemory(e) ? SaveFailure.OutOfMemory : failure, e.Message);
            return;
        }
        _unwritten = null;
        LastSaveFailure = SaveFailure.None;
        Log("saved userdata");
        if (_historyAttached) History.Saved(Userdata);
    }

    /// <summary>The storage hands every write failure on as an IOException; running out of memory is told apart all the same.</summary>
    private static bool IsOutOfMemory(Exception e) => e is OutOfMemoryException || e.InnerException is OutOfMemoryException;

    private void ReportSaveFailure(SaveFailure failure, string reason)
    {
        LastSaveFailure = failure;
        Log($"failed to save userdata: {reason}");
        SaveFailed?.Invoke(reason);
    }

    /// <summary>Applies the first update step whose condition holds to a tree read from another version's file.</summary>
    public void UpdateSaveData()
    {
        var d = Userdata;
        if (d.version == "1.0.0")
        {
            d.disableScreenlock = true;
            d.timerPrecision = 1;
            d.timerFormat = 0;
            d.widthOverride = 0;
            d.heightOverride = 1;
            d.spioPrompt = 1;
            d.language = "";
        }
        else if (RunningVersion == "1.3.1")
        {
            d.heightOverride = 0;
        }
        else if (RunningVersion == "1.4.0")
        {
            foreach (var game in d.games)
                foreach (var cat in game.categories)
                    if (cat.startOffset != 0) cat.startOffset = -cat.startOffset;
        }
    }

    /// <summary>Deletes the file and starts over with a new one; without a file nothing changes.</summary>
    public void Clear()
    {
        if (KeepsOffDataFolder || !Storage.Exists(_filepath)) return;
        Storage.Delete(_filepath);
        KeptInPlace = KeptInPlaceReason.None;
        _unwritten = null;
        Log("deleted userdata");
        Load();
    }

    public void SetLastGameIndex(int lastGameIndex)
    {
        Userdata.lastGameIndex = lastGameIndex;
        Save();
    }

    public void SetLastCatIndex(int lastCatIndex)
    {
        Userdata.lastCatIndex = lastCatIndex;
        Save();
    }

    /// <summary>The last positions, each -1 unless it still points into its list.</summary>
    public void GetLastGameAndCat(out int lastGameIndex, out int lastCatIndex)
    {
        lastGameIndex = -1;
        lastCatIndex = -1;
        var games = Userdata.games;
        var g = Userdata.lastGameIndex;
        if (g < 0 || g >= games.Count) return;
        lastGameIndex = g;
        var c = Userdata.lastCatIndex;
        if (c >= 0 && c < games[g].categories.Count) lastCatIndex = c;
    }

    /// <summary>Takes the data folder's lock on the first load, then clears what crashed saves left behind.</summary>
    private bool HoldDataFolder()
    {
        if (_holdsDataFolder) return true;
        LockProblem = null;
        if (!TryLockDataFolder())
        {
            HeldByAnotherCopy = LockProblem is null;
            Userdata = new UserData();
            Log(HeldByAnotherCopy
                ? "another copy of Quillrun holds the data folder; nothing is read or saved"
                : $"the data folder cannot be locked ({LockProblem}); nothing is read or saved");
            return false;
        }
        _holdsDataFolder = true;
        HeldByAnotherCopy = false;
        RemoveStaleTemporaryFiles();
        OpenHistory();
        return true;
    }

    /// <summary>
    /// Only a folder that cannot be written at all (read-only media, say) is used without a lock: no
    /// copy can save there. A lock file that cannot be opened in a writable folder (left by a start
    /// as another user, or a folder of that name) sets <see cref="LockProblem"/>.
    /// </summary>
    private bool TryLockDataFolder()
    {
        switch (DataFolderLock.Take(Storage, out var problem))
        {
            case DataFolderAccess.Locked: return true;
            case DataFolderAccess.ReadOnly:
                Log($"could not lock the data folder, which cannot be written: {problem}");
                return true;
            case DataFolderAccess.LockUnavailable:
                LockProblem = problem;
                return false;
            default: return false;
        }
    }

    /// <summary>Only names the storage's own replace makes: "user.dat.tmp-" and 32 hexadecimal digits.</summary>
    private void RemoveStaleTemporaryFiles()
    {
        var prefix = Filename + ".tmp-";
        foreach (var name in Storage.FindFiles(prefix + "*"))
        {
            var rest = name.AsSpan(prefix.Length);
            if (rest.Length != 32 || rest.ContainsAnyExcept("0123456789abcdef")) continue;
            try
            {
                Storage.Delete(InDataDirectory(name));
                Log($"removed {name} left by an earlier run");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log($"could not remove {name}: {e.Message}");
            }
        }
    }

    /// <summary>Empty data over a file that stays where it is; every save reports that it cannot replace it.</summary>
    private void StartWithoutFile(KeptInPlaceReason reason)
    {
        KeptInPlace = reason;
        Userdata = new UserData();
        LoadUserIcons();
    }

    private void StartNewFile()
    {
        Userdata = new UserData();
        Save();
        Log("created new userdata");
        LoadUserIcons();
        ShowWelcomeDialog = true;
    }

    /// <summary>Moves an unreadable file aside under a time-stamped name, so that starting over loses nothing.</summary>
    private bool KeepUnreadableFile(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = $"{Filename}.unreadable-{stamp}";
        for (var n = 2; Storage.Exists(InDataDirectory(name)); n++) name = $"{Filename}.unreadable-{stamp}-{n}";
        try
        {
            Storage.Move(_filepath, InDataDirectory(name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"could not keep unreadable userdata ({reason}): {e.Message}");
            return false;
        }
        UnreadableFileName = name;
        Log($"unreadable userdata kept as {name}: {reason}");
        return true;
    }

    private string InDataDirectory(string name) => Storage.DataDirectory + "/" + name;

    private void Set<T>(ref T member, T value)
    {
        if (EqualityComparer<T>.Default.Equals(member, value)) return;
        member = value;
        Save();
    }

    private void Log(string line) => Platform.Log.Write(line);
}

/// <summary>Why a file that could not be read was left where it is.</summary>
public enum KeptInPlaceReason
{
    None = 0,
    CouldNotSetAside = 1,

    /// <summary>The app may not read it (its owner or mode say so).</summary>
    NoPermission = 2,

    /// <summary>A pipe, a device or a folder stands where the file should be.</summary>
    NotAFile = 3,
}

/// <summary>Why the last save failed.</summary>
public enum SaveFailure
{
    None = 0,

    /// <summary>The file could not be written (a full disk, a folder that cannot be written, a file kept in place).</summary>
    Write = 1,

    OutOfMemory = 2,

    /// <summary>The data is more than a load would read back; nothing was written.</summary>
    TooLarge = 3,
}
