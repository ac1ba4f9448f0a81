namespace Quillrun;

/// <summary>
/// Where each record of an MS-NRBF stream lies, by its id, as <see cref="NrbfScan.Index"/> found
/// them: the reader goes straight to a referred record and past an inline one without reading it.
/// </summary>
internal sealed class NrbfIndex
{
    // Ids are numbered from 1 up by every writer; an id far beyond the stream's length goes to the map.
    private int[] _starts = new int[1024];
    private int[] _ends = new int[1024];
    private readonly Dictionary<int, (int Start, int End)> _sparse = new();
    private readonly List<int> _references = new();
    private readonly HashSet<int> _libraries = new();
    private readonly List<int> _usedLibraries = new();
    private int _limit = int.MaxValue;

    public int RootId { get; private set; }

    public void SetRoot(int id) => RootId = id;

    public void Add(int id, int start, int end)
    {
        if (id > 0 && id <= _limit)
        {
            if (id >= _starts.Length) Grow(id);
            if (_ends[id] != 0) throw Twice(id);
            _starts[id] = start;
            _ends[id] = end;
        }
        else if (!_sparse.TryAdd(id, (start, end))) throw Twice(id);
    }

    /// <summary>Where the record starts (its kind byte) and where the next one begins.</summary>
    public (int Start, int End) this[int id]
    {
        get
        {
            if (id > 0 && id < _starts.Length && _ends[id] != 0) return (_starts[id], _ends[id]);
            if (_sparse.TryGetValue(id, out var found)) return found;
            throw new UnreadableUserDataException($"a reference to record {id}, which the file does not hold");
        }
    }

    public void Refer(int id) => _references.Add(id);

    public void AddLibrary(int id)
    {
        if (!_libraries.Add(id)) throw Twice(id);
    }

    public void UseLibrary(int id) => _usedLibraries.Add(id);

    /// <summary>Every reference leads to a record, every class to a library, and the root is there.</summary>
    public void CheckReferences()
    {
        foreach (var id in _references) _ = this[id];
        _ = this[RootId];
        foreach (var id in _usedLibraries)
            if (!_libraries.Contains(id)) throw new UnreadableUserDataException($"a class of library {id}, which the file does not describe");
    }

    /// <summary>Sets how far ids may grow the dense tables: a record takes at least two bytes.</summary>
    public void LimitTo(int streamLength) => _limit = streamLength / 2 + 1024;

    private void Grow(int id)
    {
        var size = Math.Max(_starts.Length * 2, id + 1);
        Array.Resize(ref _starts, size);
        Array.Resize(ref _ends, size);
    }

    private static UnreadableUserDataException Twice(int id) => new($"record id {id} is used twice");
}
