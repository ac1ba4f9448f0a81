using System.Collections;

namespace Quillrun.Engine;

/// <summary>
/// Base of every script. The player calls Awake once when the object first becomes active in a live
/// scene, OnEnable/OnDisable as it becomes active or inactive, Start before its first Update, and
/// Update once per frame while active.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledInScene;
    internal bool Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>
    /// True while this behaviour needs a frame at the display rate although nothing else happens: an
    /// animation, a running timer's digits. The loop asks after every frame; when nothing wants frames
    /// it sleeps until input, posted work or the earliest <see cref="NextFrameDueNs"/>.
    /// </summary>
    protected internal virtual bool WantsFrames => false;

    /// <summary>Clock time of the one frame this behaviour needs next (a caret's blink, the end of a press-and-hold); long.MaxValue for none.</summary>
    protected internal virtual long NextFrameDueNs => long.MaxValue;

    /// <summary>True while the owner is active in a live scene.</summary>
    public bool IsActiveAndEnabled => EnabledInScene;

    /// <summary>Runs <paramref name="routine"/> a step per frame; it stops when the owner is disabled or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var scene = Owner.Scene ?? throw new InvalidOperationException("coroutines need a live scene");
        return scene.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? handle) => handle?.Stop();

    public void StopAllCoroutines() => Owner.Scene?.Coroutines.StopAll(this);
}
