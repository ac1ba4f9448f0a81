namespace Quillrun.Engine;

/// <summary>A gallery whose answer the test chooses: the path to return, or null for a cancelled pick.</summary>
public sealed class FakeGallery : IGallery
{
    public GalleryPermission Permission { get; set; } = GalleryPermission.Granted;

    /// <summary>What the next pick answers.</summary>
    public string? NextPick { get; set; }

    public int PickRequests { get; private set; }

    public event Action<string>? PictureDropped;

    /// <summary>A file dropped on the window.</summary>
    public void Drop(string path) => PictureDropped?.Invoke(path);

    /// <summary>Answers in a later frame, through the caller's main-thread context, as the real picker does.</summary>
    public void PickImage(Action<string?> callback)
    {
        PickRequests++;
        var answer = NextPick;
        var context = SynchronizationContext.Current ?? throw new InvalidOperationException("PickImage is called on the frame loop's thread");
        context.Post(_ => callback(answer), null);
    }
}
