namespace Quillrun.Engine;

/// <summary>
/// A list of listeners that widgets raise. Invoking runs the listeners added before the call, in the
/// order they were added, even if one of them adds or removes listeners.
/// </summary>
public abstract class UIEventBase<TListener> where TListener : Delegate
{
    private readonly List<TListener> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(TListener listener) => _listeners.Add(listener);

    public void RemoveListener(TListener listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    protected TListener[] Snapshot() => _listeners.ToArray();
}

public class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        foreach (var l in Snapshot()) l();
    }
}

public class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T arg)
    {
        foreach (var l in Snapshot()) l(arg);
    }
}

public class UIEvent<T1, T2> : UIEventBase<Action<T1, T2>>
{
    public void Invoke(T1 arg1, T2 arg2)
    {
        foreach (var l in Snapshot()) l(arg1, arg2);
    }
}
