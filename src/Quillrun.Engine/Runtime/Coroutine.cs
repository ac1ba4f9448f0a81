using System.Collections;

namespace Quillrun.Engine;

/// <summary>Handle of a running coroutine.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Frames = new();
    internal Task? WaitingFor;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Frames.Push(routine);
    }

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    internal void Finish() => IsRunning = false;
}

/// <summary>Things a coroutine can yield besides null (one frame).</summary>
public static class Wait
{
    /// <summary>Resumes on the first frame after the task has completed.</summary>
    public static WaitForTask For(Task task) => new(task);
}

public sealed record WaitForTask(Task Task);

/// <summary>Steps every coroutine once per frame, after Update.</summary>
internal sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new();
    private readonly ILog _log;

    public CoroutineRunner(ILog log) => _log = log;

    public int Count => _running.Count;

    /// <summary>Called, on the thread that completes it, when a task a coroutine waits for is done: the loop may be asleep.</summary>
    public Action? TaskDone { get; set; }

    /// <summary>Whether a coroutine steps in the next frame: one that waits for an unfinished task does not.</summary>
    public bool AnyDue
    {
        get
        {
            foreach (var c in _running)
                if (c.IsRunning && c.WaitingFor is not { IsCompleted: false }) return true;
            return false;
        }
    }

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        _running.Add(c);
        // A coroutine runs up to its first yield at once, so that its first step belongs to the caller's frame.
        Step(c);
        return c;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var c in _running)
            if (c.Owner == owner) c.Stop();
    }

    public void StepAll()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _running[i];
            if (c.IsRunning && c.WaitingFor is { IsCompleted: false }) continue;
            if (c.IsRunning) Step(c);
        }
        _running.RemoveAll(c => !c.IsRunning);
    }

    private void WaitFor(Coroutine c, Task task)
    {
        c.WaitingFor = task;
        if (!task.IsCompleted && TaskDone is { } done)
            task.ContinueWith(static (_, wake) => ((Action)wake!)(), done, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Step(Coroutine c)
    {
        c.WaitingFor = null;
        try
        {
            while (c.IsRunning && c.Frames.Count > 0)
            {
                var top = c.Frames.Peek();
                if (!top.MoveNext()) { c.Frames.Pop(); continue; }
                switch (top.Current)
                {
                    case IEnumerator nested: c.Frames.Push(nested); continue;
                    case WaitForTask w: WaitFor(c, w.Task); return;
                    case Task t: WaitFor(c, t); return;
                    default: return; // null and anything else: one frame
                }
            }
            c.Finish();
        }
        catch (Exception e)
        {
            c.Finish();
            _log.Write($"coroutine of {c.Owner.GetType().Name} on '{(c.Owner.IsAttached ? c.Owner.Owner.Name : "?")}': {e}");
        }
    }
}
