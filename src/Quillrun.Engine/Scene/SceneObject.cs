namespace Quillrun.Engine;

/// <summary>
/// A node of the scene: a name, a <see cref="RectTransform"/>, components and ordered children.
/// Inactive objects get no updates, no input and no drawing. An object is live while it hangs
/// under the root of a <see cref="Scene"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;

    public string Name { get; set; }
    public RectTransform Transform { get; }
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; private set; }

    /// <summary>The scene this object belongs to, or null while it is detached.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Moves on with every change in this object's subtree (a component, a transform, a child), for the renderer to skip what did not change.</summary>
    internal int Changes { get; private set; }

    /// <summary>What the renderer last collected of this subtree; see <see cref="SceneRenderer"/>.</summary>
    internal CollectedSubtree? Collected;

    /// <summary>Something in this object (or below it) changed what it draws or where.</summary>
    internal void MarkChanged()
    {
        for (var o = this; o is not null; o = o._parent) o.Changes++;
    }

    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        Transform = new RectTransform(this);
        if (parent is not null) SetParent(parent);
    }

    internal static SceneObject CreateRoot(Scene scene, string name)
    {
        var root = new SceneObject(name);
        root.Scene = scene;
        return root;
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (_parent?.ActiveInHierarchy ?? Scene is not null);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        // Shown, its subtree was left out of every pass while hidden; hidden, only what placed it changes.
        if (value || _parent is null) Scene?.InvalidateLayout(this, subtree: true);
        else Scene?.InvalidateLayout(_parent, subtree: false);
        Scene?.Lifecycle.Refresh(this);
    }

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? 0;
        set
        {
            if (_parent is null) return;
            var list = _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Scene?.InvalidateLayout(_parent, subtree: false);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves this object under <paramref name="parent"/> (at <paramref name="index"/>, or last).</summary>
    public void SetParent(SceneObject? parent, int index = -1)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");

        var oldScene = Scene;
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            oldScene?.InvalidateLayout(_parent, subtree: false);
        }
        _parent = parent;
        if (parent is not null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
        }
        var newScene = parent?.Scene;
        if (newScene != oldScene) SetSceneRecursive(newScene);
        oldScene?.Lifecycle.Refresh(this);
        if (newScene != oldScene) newScene?.Lifecycle.Refresh(this);
        newScene?.InvalidateLayout(this, subtree: true);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in _children) child.SetSceneRecursive(scene);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        _components.Add(component);
        Scene?.InvalidateLayout(this, subtree: true);
        if (component is Behaviour b) Scene?.Lifecycle.Refresh(this, b);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
            if (o.GetComponent<T>() is { } t) return t;
        return null;
    }

    /// <summary>Components of type T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        Collect(found, includeInactive);
        return found;
    }

    private void Collect<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T t) found.Add(t);
        foreach (var child in _children) child.Collect(found, includeInactive);
    }

    /// <summary>A direct child by name, or a descendant by a "a/b/c" path.</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Destroys this object and its subtree: OnDisable, OnDestroy, then it leaves its parent.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        Scene?.Lifecycle.Destroy(this);
        MarkDestroyed();
        var scene = Scene;
        var parent = _parent;
        parent?._children.Remove(this);
        _parent = null;
        SetSceneRecursive(null);
        if (parent is not null) scene?.InvalidateLayout(parent, subtree: false);
        else scene?.Invalidate();
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _components) c.Detached();
        foreach (var child in _children) child.MarkDestroyed();
    }

    /// <summary>Destroys every child (the usual way a list is emptied before it is rebuilt).</summary>
    public void DestroyChildren()
    {
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
    }

    public override string ToString() => _parent is null ? Name : $"{_parent}/{Name}";
}
