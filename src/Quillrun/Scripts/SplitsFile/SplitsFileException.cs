namespace Quillrun;

/// <summary>Why a splits file is refused; each reason has its own alert text.</summary>
public enum SplitsFileProblem
{
    TooLarge = 0,
    TooManySegments = 1,
    Malformed = 2,
}

/// <summary>A splits file that is not imported; nothing has been changed.</summary>
public sealed class SplitsFileException(SplitsFileProblem problem, string detail, Exception? inner = null) : Exception(detail, inner)
{
    public SplitsFileProblem Problem { get; } = problem;

    /// <summary>The language table key of the alert that names the reason.</summary>
    public string AlertKey => Problem switch
    {
        SplitsFileProblem.TooLarge => "ALERT_SPLITS_FILE_TOO_LARGE",
        SplitsFileProblem.TooManySegments => "ALERT_SPLITS_FILE_TOO_MANY_SEGMENTS",
        _ => "ALERT_SPLITS_FILE_MALFORMED",
    };
}
