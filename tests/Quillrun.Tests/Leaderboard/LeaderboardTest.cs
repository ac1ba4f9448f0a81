using Quillrun.Tests.Support;

namespace Quillrun.Tests.Leaderboard;

/// <summary>A data directory and a loop-back leaderboard for one test, both gone afterwards.</summary>
public abstract class LeaderboardTest : IDisposable
{
    protected readonly TempDirectory Dir = new();
    protected readonly FakeLeaderboard Server = new();

    public void Dispose()
    {
        Server.Dispose();
        Dir.Dispose();
    }
}
