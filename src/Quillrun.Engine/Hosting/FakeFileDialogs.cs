namespace Quillrun.Engine;

/// <summary>File dialogs whose answers the test chooses, and drops the test makes.</summary>
public sealed class FakeFileDialogs : IFileDialogs
{
    /// <summary>What the next open or save dialog answers; null cancels.</summary>
    public string? NextAnswer { get; set; }

    /// <summary>The last request: open or save, its extension and the suggested name.</summary>
    public (string Verb, string Extension, string? SuggestedName)? LastRequest { get; private set; }

    public event Action<string>? Dropped;

    public void OpenFile(string kind, string extension, Action<string?> answer) => Answer(("open", extension, null), answer);

    public void SaveFile(string kind, string extension, string suggestedName, Action<string?> answer) =>
        Answer(("save", extension, suggestedName), answer);

    public void Drop(string path) => Dropped?.Invoke(path);

    /// <summary>Answers in a later frame, through the caller's main-thread context, as the real dialogs do.</summary>
    private void Answer((string, string, string?) request, Action<string?> answer)
    {
        LastRequest = request;
        var path = NextAnswer;
        var context = SynchronizationContext.Current ?? throw new InvalidOperationException("file dialogs are opened on the frame loop's thread");
        context.Post(_ => answer(path), null);
    }
}
