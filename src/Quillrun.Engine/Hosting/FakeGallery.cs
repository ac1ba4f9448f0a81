namespace Quillrun.Engine;

/// <summary>A gallery whose answer the test chooses: the path to return, null for a cancelled pick, or an error.</summary>
public sealed class FakeGallery : IGallery
{
    private Action? _held;

    public GalleryPermission Permission { get; set; } = GalleryPermission.Granted;

    /// <summary>What the next pick answers.</summary>
    public string? NextPick { get; set; }

    /// <summary>When set, the next pick fails with this text instead of answering.</summary>
    public string? NextError { get; set; }

    /// <summary>Keeps the next pick open, as a dialog the user has not closed yet, until <see cref="AnswerHeld"/>.</summary>
    public bool HoldNextPick { get; set; }

    public int PickRequests { get; private set; }

    public event Action<string>? PictureDropped;

    /// <summary>A file dropped on the window.</summary>
    public void Drop(string path) => PictureDropped?.Invoke(path);

    /// <summary>Answers in a later frame, through the caller's main-thread context, as the real picker does.</summary>
    public void PickImage(Action<string?> callback, Action<string>? failed = null)
    {
        PickRequests++;
        var (answer, error) = (NextPick, NextError);
        var context = SynchronizationContext.Current ?? throw new InvalidOperationException("PickImage is called on the frame loop's thread");
        void Reply() => context.Post(_ =>
        {
            if (error is null) callback(answer);
            else failed?.Invoke(error);
        }, null);
        if (HoldNextPick)
        {
            HoldNextPick = false;
            _held = Reply;
        }
        else Reply();
    }

    /// <summary>Closes the pick held open by <see cref="HoldNextPick"/> with the answer chosen when it opened.</summary>
    public void AnswerHeld()
    {
        var held = _held ?? throw new InvalidOperationException("no pick is held open");
        _held = null;
        held();
    }
}
