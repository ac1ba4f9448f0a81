namespace Quillrun.Engine;

/// <summary>
/// The system's dialogs for choosing a file to open or a place to save one, and files dropped on the
/// window. Answers reach the app on the frame loop's thread; null means cancelled.
/// </summary>
public interface IFileDialogs
{
    /// <param name="kind">What the filter is called in the dialog ("Splits files").</param>
    /// <param name="extension">The one extension shown, without the dot.</param>
    void OpenFile(string kind, string extension, Action<string?> answer);

    void SaveFile(string kind, string extension, string suggestedName, Action<string?> answer);

    /// <summary>Raised with the path of every file dropped on the window that no picker took.</summary>
    event Action<string>? Dropped;
}

/// <summary>A platform without file dialogs: every request is cancelled.</summary>
public sealed class NoFileDialogs : IFileDialogs
{
    public static readonly NoFileDialogs Instance = new();

    public void OpenFile(string kind, string extension, Action<string?> answer) => answer(null);

    public void SaveFile(string kind, string extension, string suggestedName, Action<string?> answer) => answer(null);

    public event Action<string>? Dropped { add { } remove { } }
}
