namespace Quillrun.Desktop.Tests.Support;

/// <summary>A user data file on which the app opens the timer of one category, and the run the app saves into it.</summary>
public static class TimerData
{
    public static UserData OpenOn(params string[] segments) => new()
    {
        version = QuillrunApp.Version,
        hasSeenScreenlockWarning = true,
        lastGameIndex = 0,
        lastCatIndex = 0,
        games = [new UserDataGame { name = "Game", categories = [new UserDataCategory { name = "Any%", segments = [.. segments.Select(s => new UserDataSegment { name = s })] }] }],
    };

    /// <summary>The category once the file holds a finished run, or as it is after ten seconds.</summary>
    public static UserDataCategory WaitForSavedRun(string file)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            var cat = UserDataReader.Read(File.ReadAllBytes(file)).games[0].categories[0];
            if (cat.runCount > 0 || DateTime.UtcNow > until) return cat;
            Thread.Sleep(100);
        }
    }
}
