namespace Quillrun.Engine;

/// <summary>
/// A builder that stands in for a cloned prefab: <see cref="Instantiate"/> builds a fresh object,
/// detached, lets the layout function wire its fields, and only then attaches it, so that Awake sees
/// a fully wired object.
/// </summary>
public sealed class Template<T> where T : class
{
    private readonly Func<SceneObject, T> _build;

    public string Name { get; }

    /// <param name="build">Builds the object's components and children on the given fresh object and returns its script.</param>
    public Template(string name, Func<SceneObject, T> build)
    {
        Name = name;
        _build = build;
    }

    public T Instantiate(SceneObject parent)
    {
        var obj = new SceneObject(Name);
        var script = _build(obj);
        obj.SetParent(parent);
        return script;
    }
}
