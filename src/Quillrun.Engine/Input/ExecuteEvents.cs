namespace Quillrun.Engine;

/// <summary>Delivers an event to the handler components of an object, or of its nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on every active handler of type T on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed) return false;
        var handlers = Handlers<T>(target);
        foreach (var h in handlers)
        {
            try { call(h); }
            catch (Exception e) { target.Scene?.Log.Write($"{typeof(T).Name} of {h.GetType().Name} on '{target.Name}': {e}"); }
        }
        return handlers.Count > 0;
    }

    /// <summary>Delivers to the nearest object from <paramref name="start"/> upward that handles T; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        Execute(target, call);
        return target;
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with an active handler of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        for (var o = start; o is not null; o = o.Parent)
            if (CanHandle<T>(o)) return o;
        return null;
    }

    public static bool CanHandle<T>(SceneObject obj) where T : class, IEventSystemHandler
    {
        if (obj.IsDestroyed) return false;
        foreach (var c in obj.Components)
            if (c is T && ShouldSendTo(c)) return true;
        return false;
    }

    // Inactive objects and disabled behaviours get no events.
    private static bool ShouldSendTo(Component c) =>
        c is Behaviour b ? b.IsActiveAndEnabled : c.Owner.ActiveInHierarchy;

    // Collected first, so that a handler may add or remove components.
    private static List<T> Handlers<T>(SceneObject target) where T : class
    {
        var found = new List<T>(1);
        foreach (var c in target.Components)
            if (c is T t && ShouldSendTo(c)) found.Add(t);
        return found;
    }
}
