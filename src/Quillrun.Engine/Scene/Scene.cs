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
    public bool LayoutDirty { get; private set; } = true;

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
    }

    public void Invalidate() => Version++;

    public void InvalidateLayout()
    {
        LayoutDirty = true;
        Version++;
    }

    internal void LayoutDone() => LayoutDirty = false;
}
