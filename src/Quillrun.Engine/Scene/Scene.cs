namespace Quillrun.Engine;

/// <summary>
/// One live tree of scene objects under a root canvas, with its behaviour lifecycle, coroutines and
/// the change counters that let the frame loop skip layout and drawing when nothing changed.
/// </summary>
public sealed class Scene
{
    public SceneObject Root { get; }
    internal Lifecycle Lifecycle { get; }
    internal CoroutineRunner Coroutines { get; }

    /// <summary>Bumped by every visual change; the renderer redraws only when it moved.</summary>
    public long Version { get; private set; }

    /// <summary>Whether some object's layout changed since the last pass.</summary>
    public bool LayoutDirty => _layoutChanges.Count > 0;

    // Objects whose layout changed, each with whether its whole subtree must be laid out again.
    private readonly Dictionary<SceneObject, bool> _layoutChanges = new();
    private readonly HashSet<SceneObject> _layoutRoots = new();
    private bool _layingOut;

    /// <summary>Set once <see cref="Player"/> has run the creation step; before that nothing is awoken.</summary>
    public bool IsLive { get; internal set; }

    public ILog Log { get; }

    /// <summary>The frame loop that runs this scene; null for a scene that no player runs.</summary>
    public Player? Player { get; internal set; }

    /// <summary>What the renderer fills the window with before drawing the tree; the app sets its own.</summary>
    public Color ClearColor
    {
        get => _clearColor;
        set
        {
            if (value == _clearColor) return;
            _clearColor = value;
            Invalidate();
        }
    }

    private Color _clearColor = Color.Black;

    public Scene(ILog log, string rootName = "Canvas")
    {
        Log = log;
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineRunner(log);
        Root = SceneObject.CreateRoot(this, rootName);
        _layoutChanges[Root] = true;
    }

    public void Invalidate() => Version++;

    /// <summary>Lays out the whole tree again with the next pass.</summary>
    public void InvalidateLayout() => InvalidateLayout(Root, subtree: true);

    /// <summary>
    /// Asks for a redraw and for <paramref name="obj"/> to be laid out again: its whole subtree when
    /// its size changed or it was just attached or shown, else only when it sizes itself or places
    /// children. Rects that the pass itself writes ask for nothing more.
    /// </summary>
    internal void InvalidateLayout(SceneObject obj, bool subtree)
    {
        Version++;
        obj.MarkChanged();
        if (_layingOut) return;
        if (subtree || !_layoutChanges.ContainsKey(obj)) _layoutChanges[obj] = subtree;
    }

    /// <summary>
    /// Lays out what changed since the last pass. Each change climbs to the first ancestor whose
    /// size no group derives from its children (a group's parent may depend on every child), and
    /// that subtree alone is laid out; a change nothing depends on costs no layout at all.
    /// </summary>
    internal void Layout()
    {
        _layingOut = true;
        try
        {
            foreach (var (obj, subtree) in _layoutChanges)
                if (obj.Scene == this && LayoutRootOf(obj, subtree) is { } root) _layoutRoots.Add(root);
            foreach (var root in _layoutRoots)
                if (!HasAncestorIn(root, _layoutRoots) && root.ActiveInHierarchy) LaidOutObjects += LayoutRebuilder.Rebuild(root);
        }
        finally
        {
            _layoutChanges.Clear();
            _layoutRoots.Clear();
            _layingOut = false;
        }
    }

    /// <summary>The number of objects the last layout passes visited, for tests and benchmarks of what a change costs.</summary>
    internal long LaidOutObjects { get; private set; }

    private static SceneObject? LayoutRootOf(SceneObject obj, bool subtree)
    {
        var root = obj;
        while (LayoutRebuilder.DependsOnChildren(root) is { } dependent) root = dependent;
        return root != obj || subtree || LayoutRebuilder.HasController(obj) ? root : null;
    }

    private static bool HasAncestorIn(SceneObject obj, HashSet<SceneObject> roots)
    {
        for (var p = obj.Parent; p is not null; p = p.Parent)
            if (roots.Contains(p)) return true;
        return false;
    }
}
