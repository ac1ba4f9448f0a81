namespace Quillrun.Engine;

/// <summary>
/// Calls Awake, OnEnable, OnDisable, Start and OnDestroy. Awake and OnEnable come when a behaviour is
/// first active in the live scene, OnDisable and OnEnable as it leaves and rejoins the active tree,
/// Start before its first Update, OnDestroy once, when it or its object is destroyed.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Scene _scene;
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _active = new();

    /// <summary>The active behaviours whose class has an Update, in the order they became active: the update pass walks these, not every text and image.</summary>
    private readonly List<Behaviour> _updating = new();
    private readonly List<Behaviour> _updateSnapshot = new();

    // Started since the last update pass: they have yet to have their first Update, which may place
    // or fill what they own, so the loop must not go idle before it (a picker opened by posted work
    // would otherwise show its first layout until some other change).
    private readonly List<Behaviour> _awaitingUpdate = new();

    public Lifecycle(Scene scene) => _scene = scene;

    /// <summary>Brings every behaviour of the subtree in line with whether it is active in the live scene.</summary>
    public void Refresh(SceneObject obj, Behaviour? only = null)
    {
        if (!_scene.IsLive) return;
        var active = obj.Scene == _scene && obj.ActiveInHierarchy && !obj.IsDestroyed;
        if (only is not null) { Apply(only, active); return; }
        RefreshTree(obj, active);
    }

    private void RefreshTree(SceneObject obj, bool parentActive)
    {
        if (obj.IsDestroyed) return;
        var active = parentActive && obj.ActiveSelf;
        // Snapshots: an Awake may add components, create siblings or destroy its own object.
        foreach (var c in obj.Components.ToArray())
            if (c is Behaviour b) Apply(b, active);
        foreach (var child in obj.Children.ToArray())
            if (child.Parent == obj) RefreshTree(child, active);
    }

    private void Apply(Behaviour b, bool active)
    {
        if (b.Destroyed || active == b.EnabledInScene) return;
        if (active)
        {
            if (!b.Awoken)
            {
                b.Awoken = true;
                Guard(b.Awake, b, "Awake");
                if (b.Destroyed || !b.Owner.ActiveInHierarchy) return;
            }
            b.EnabledInScene = true;
            _active.Add(b);
            if (HasUpdate(b)) _updating.Add(b);
            Guard(b.OnEnable, b, "OnEnable");
            if (!b.Started && !_pendingStart.Contains(b)) _pendingStart.Add(b);
        }
        else
        {
            b.EnabledInScene = false;
            _active.Remove(b);
            if (HasUpdate(b)) _updating.Remove(b);
            _scene.Coroutines.StopAll(b);
            Guard(b.OnDisable, b, "OnDisable");
        }
    }

    /// <summary>The creation step of a fresh scene: Awake and OnEnable for every active behaviour, tree order.</summary>
    public void Begin()
    {
        _scene.IsLive = true;
        RefreshTree(_scene.Root, true);
    }

    /// <summary>Start for behaviours enabled since the last call; a Start that enables more runs those too.</summary>
    public void RunPendingStarts()
    {
        for (var round = 0; round < 64 && _pendingStart.Count > 0; round++)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var b in batch)
            {
                // A disabled one is queued again when it is next enabled.
                if (b.Started || b.Destroyed || !b.EnabledInScene) continue;
                b.Started = true;
                if (HasUpdate(b)) _awaitingUpdate.Add(b);
                Guard(b.Start, b, "Start");
            }
        }
    }

    public void RunUpdates()
    {
        _awaitingUpdate.Clear();
        _updateSnapshot.Clear();
        _updateSnapshot.AddRange(_updating);
        foreach (var b in _updateSnapshot)
        {
            if (!b.EnabledInScene || !b.Started) continue;
            // Called directly: a delegate per behaviour per frame would be the frame's main garbage.
            try { b.Update(); }
            catch (Exception e) { Fail(b, "Update", e); }
        }
    }

    private static readonly Dictionary<Type, bool> UpdateOverridden = new();

    /// <summary>Whether the behaviour's class has an Update of its own; the others need no frame for it.</summary>
    private static bool HasUpdate(Behaviour b)
    {
        var type = b.GetType();
        lock (UpdateOverridden)
        {
            if (UpdateOverridden.TryGetValue(type, out var has)) return has;
            var update = type.GetMethod(nameof(Behaviour.Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            has = update is not null && update.DeclaringType != typeof(Behaviour);
            UpdateOverridden[type] = has;
            return has;
        }
    }

    public bool HasPendingStarts => _pendingStart.Count > 0;

    /// <summary>The earliest frame the active behaviours ask for: <paramref name="now"/> when one wants every frame.</summary>
    public long NextFrameDue(long now)
    {
        foreach (var b in _awaitingUpdate)
            if (b.EnabledInScene && !b.Destroyed) return now;
        var due = long.MaxValue;
        foreach (var b in _active)
        {
            if (!b.Started) continue;
            if (b.WantsFrames) return now;
            due = Math.Min(due, b.NextFrameDueNs);
        }
        return due;
    }

    public void BroadcastPause(bool paused)
    {
        foreach (var b in _active.ToArray())
            Guard(() => b.OnApplicationPause(paused), b, "OnApplicationPause");
    }

    public void BroadcastFocus(bool focused)
    {
        foreach (var b in _active.ToArray())
            Guard(() => b.OnApplicationFocus(focused), b, "OnApplicationFocus");
    }

    public void Destroy(SceneObject obj)
    {
        foreach (var child in obj.Children.ToArray()) Destroy(child);
        foreach (var c in obj.Components)
        {
            if (c is not Behaviour b || b.Destroyed) continue;
            if (b.EnabledInScene)
            {
                b.EnabledInScene = false;
                _active.Remove(b);
                if (HasUpdate(b)) _updating.Remove(b);
                Guard(b.OnDisable, b, "OnDisable");
            }
            _scene.Coroutines.StopAll(b);
            _pendingStart.Remove(b);
            b.Destroyed = true;
            if (b.Awoken) Guard(b.OnDestroy, b, "OnDestroy");
        }
    }

    private void Guard(Action a, Behaviour b, string what)
    {
        try { a(); }
        catch (Exception e) { Fail(b, what, e); }
    }

    private void Fail(Behaviour b, string what, Exception e) =>
        _scene.Log.Write($"{b.GetType().Name}.{what} on '{b.Owner.Name}': {e}");
}
