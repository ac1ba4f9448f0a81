namespace Quillrun;

/// <summary>
/// A splits file's run as a category of the user data tree, and a category as a run to export. The
/// game is matched by name regardless of case, or made; a category already there of the same name
/// is replaced only when the user says so, or the run is added as a copy beside it.
/// </summary>
public static class SplitsImport
{
    private static readonly StringComparer Names = StringComparer.OrdinalIgnoreCase;

    /// <summary>Where the run would go: the game's index (-1: a new game) and that of a category of the same name (-1: none).</summary>
    public static (int Game, int SameName) Find(UserData data, SplitsRun run)
    {
        var game = data.games.FindIndex(g => Names.Equals(g.name.Trim(), run.GameName));
        var same = game < 0 ? -1 : data.games[game].categories.FindIndex(c => Names.Equals(c.name.Trim(), run.CategoryName));
        return (game, same);
    }

    /// <summary>
    /// Puts the run into the tree and returns where it went. With <paramref name="replace"/> a category of
    /// the same name takes the run's records and keeps its icon and leaderboard links; otherwise the run is
    /// added under a name of its own. <paramref name="nameIcon"/> turns a picture into an icon name.
    /// </summary>
    public static (int Game, int Category) Apply(UserData data, SplitsRun run, bool replace, Func<byte[], string> nameIcon)
    {
        var (gameIndex, same) = Find(data, run);
        if (gameIndex < 0)
        {
            data.games.Add(new UserDataGame { name = run.GameName, icon = IconName(run.GameIcon, nameIcon) });
            gameIndex = data.games.Count - 1;
        }
        var game = data.games[gameIndex];
        var made = ToCategory(run, nameIcon);
        if (same >= 0 && replace)
        {
            var old = game.categories[same];
            (made.icon, made.srdcCatId, made.srdcLevelId, made.srdcSubCatIds) = (old.icon, old.srdcCatId, old.srdcLevelId, old.srdcSubCatIds);
            game.categories[same] = made;
            return (gameIndex, same);
        }
        if (same >= 0) made.name = FreeName(game, run.CategoryName);
        game.categories.Add(made);
        return (gameIndex, game.categories.Count - 1);
    }

    /// <summary>
    /// Segment times come from consecutive personal-best splits; a segment without a split has none,
    /// and the one after it has none either, as its start is unknown.
    /// </summary>
    public static UserDataCategory ToCategory(SplitsRun run, Func<byte[], string> nameIcon)
    {
        var cat = new UserDataCategory { name = run.CategoryName, runCount = run.AttemptCount, startOffset = run.StartOffset };
        double? previous = 0;
        foreach (var s in run.Segments)
        {
            cat.segments.Add(new UserDataSegment
            {
                name = s.Name,
                icon = IconName(s.Icon, nameIcon),
                pbSplitTime = s.PbSplitTime,
                pbSegTime = s.PbSplitTime != 0 && previous is { } p ? s.PbSplitTime - p : 0,
                goldSegTime = s.GoldSegTime,
            });
            previous = s.PbSplitTime != 0 ? s.PbSplitTime : null;
        }
        return cat;
    }

    /// <summary>
    /// The run a category exports, with the attempts of its history that have ended; <paramref name="picture"/>
    /// gives an icon name's picture file, or null.
    /// </summary>
    public static SplitsRun FromCategory(UserDataGame game, UserDataCategory cat, Func<string, byte[]?> picture, CategoryHistory? history = null) => new()
    {
        Attempts = history?.Attempts.Where(a => a.End != AttemptEnd.InProgress).ToList() ?? [],
        GameName = game.name,
        CategoryName = cat.name,
        StartOffset = cat.startOffset,
        AttemptCount = cat.runCount,
        GameIcon = picture(game.icon),
        Segments = cat.segments.Select(s => new SplitsSegment
        {
            Name = s.name,
            Icon = picture(s.icon),
            PbSplitTime = s.pbSplitTime,
            GoldSegTime = s.goldSegTime,
        }).ToList(),
    };

    private static string IconName(byte[]? picture, Func<byte[], string> nameIcon) =>
        picture is null ? UserDataController.DefaultIconName : nameIcon(picture);

    private static string FreeName(UserDataGame game, string name)
    {
        for (var n = 2; ; n++)
        {
            var candidate = $"{name} ({n})";
            if (!game.categories.Any(c => Names.Equals(c.name.Trim(), candidate))) return candidate;
        }
    }
}
