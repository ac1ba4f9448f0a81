namespace Quillrun.Engine;

/// <summary>A piece of data or behaviour attached to a <see cref="SceneObject"/>.</summary>
public abstract class Component
{
    private SceneObject? _owner;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException("component is not attached");
    public RectTransform RectTransform => Owner.Transform;
    public bool IsAttached => _owner is not null;

    internal void Attach(SceneObject owner) => _owner = owner;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Asks for a redraw; a frame whose scene did not change is not drawn again.</summary>
    protected void Invalidate()
    {
        _owner?.MarkChanged();
        _owner?.Scene?.Invalidate();
    }

    /// <summary>Asks for a layout pass and a redraw.</summary>
    protected void InvalidateLayout() => _owner?.Scene?.InvalidateLayout(_owner, subtree: false);

    /// <summary>Called by the owner when it is destroyed, after <see cref="Behaviour.OnDestroy"/>.</summary>
    internal virtual void Detached() { }
}
