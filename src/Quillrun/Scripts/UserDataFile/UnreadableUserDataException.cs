namespace Quillrun;

/// <summary>The bytes are not a user data tree this app can read.</summary>
public sealed class UnreadableUserDataException : Exception
{
    public UnreadableUserDataException(string message, Exception? inner = null) : base(message, inner) { }
}
