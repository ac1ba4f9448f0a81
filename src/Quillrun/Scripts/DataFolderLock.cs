using Quillrun.Engine;

namespace Quillrun;

/// <summary>What taking the data folder's single-copy lock found.</summary>
public enum DataFolderAccess
{
    /// <summary>This copy holds the lock.</summary>
    Locked = 0,

    /// <summary>Another running copy holds it.</summary>
    HeldByAnotherCopy = 1,

    /// <summary>The lock file cannot be opened although the folder can be written: another copy may run unseen.</summary>
    LockUnavailable = 2,

    /// <summary>Nothing can be written in the folder, so no copy can save there; it is used without a lock.</summary>
    ReadOnly = 3,
}

/// <summary>
/// The single-copy lock beside the user data. The desktop takes it before it reads or writes anything
/// else of the folder (its log, its settings); the store takes it again through the same storage.
/// </summary>
public static class DataFolderLock
{
    public const string FileName = "user.dat.lock";

    /// <summary>Takes the lock; <paramref name="problem"/> says why it could not be opened, when it could not.</summary>
    public static DataFolderAccess Take(IStorage storage, out string? problem)
    {
        problem = null;
        try
        {
            return storage.TryLock(InFolder(storage, FileName)) ? DataFolderAccess.Locked : DataFolderAccess.HeldByAnotherCopy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return CanWrite(storage) ? DataFolderAccess.LockUnavailable : DataFolderAccess.ReadOnly;
        }
    }

    /// <summary>Makes and removes a file of the name a replace of user.dat uses, which the next start clears should it be left.</summary>
    private static bool CanWrite(IStorage storage)
    {
        var probe = InFolder(storage, $"user.dat.tmp-{Guid.NewGuid():N}");
        try
        {
            storage.WriteAllBytes(probe, []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        try { storage.Delete(probe); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return true;
    }

    private static string InFolder(IStorage storage, string name) => storage.DataDirectory + "/" + name;
}
