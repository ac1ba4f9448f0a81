namespace Quillrun;

/// <summary>Which history belongs to which category of the user data.</summary>
public sealed partial class HistoryStore
{
    /// <summary>The history of a category of the user data tree; one is made for a category new to the history.</summary>
    public CategoryHistory For(UserDataCategory category)
    {
        if (_byRecord.TryGetValue(category, out var history)) return history;
        history = NewCategory("", "", -1, -1);
        _byRecord[category] = history;
        return history;
    }

    /// <summary>
    /// Matches a tree read from user.dat (the app's own, or one copied in from the phone) to the history by
    /// game and category name: a category the history has seen at that place first, then any of those names.
    /// History no category matches is kept, detached, for a later match.
    /// </summary>
    public void Attach(UserData data)
    {
        _byRecord.Clear();
        _toDelete.Clear();
        var free = _categories.Values.OrderByDescending(c => c.Attached).ThenBy(c => c.GamePosition).ThenBy(c => c.Position).ThenBy(c => c.Key).ToList();
        ForEachCategory(data, (game, gi, cat, ci) =>
        {
            var match = free.FirstOrDefault(c => c.Game == game.name && c.Name == cat.name && c.GamePosition == gi && c.Position == ci)
                ?? free.FirstOrDefault(c => c.Game == game.name && c.Name == cat.name);
            if (match is not null) free.Remove(match);
            _byRecord[cat] = match ?? NewCategory(game.name, cat.name, gi, ci);
        });
        PlaceAll(data);
    }

    /// <summary>
    /// After user.dat was written: each category's history takes its record's names and place, so renames and
    /// moves made in the app carry it along. History whose category is gone stays, detached, unless the user
    /// asked for it to go with the category.
    /// </summary>
    public void Saved(UserData data)
    {
        var present = new HashSet<UserDataCategory>(ReferenceEqualityComparer.Instance);
        ForEachCategory(data, (_, _, cat, _) => present.Add(cat));
        var leaving = _byRecord.Where(p => !present.Contains(p.Key)).ToList();
        foreach (var (record, history) in leaving)
        {
            _byRecord.Remove(record);
            if (_toDelete.Contains(record)) Delete(history);
        }
        _toDelete.Clear();
        ForEachCategory(data, (game, gi, cat, ci) =>
        {
            if (!_byRecord.ContainsKey(cat)) _byRecord[cat] = NewCategory(game.name, cat.name, gi, ci);
        });
        PlaceAll(data);
    }

    /// <summary>Where the category that <paramref name="history"/> belongs to stands in <paramref name="data"/>; null when none does.</summary>
    public (int Game, int Category)? PlaceOf(CategoryHistory history, UserData data)
    {
        for (var gi = 0; gi < data.games.Count; gi++)
        {
            var cats = data.games[gi].categories;
            for (var ci = 0; ci < cats.Count; ci++)
                if (_byRecord.TryGetValue(cats[ci], out var h) && h == history) return (gi, ci);
        }
        return null;
    }

    /// <summary>A record put in place of another (a splits file imported over it) takes over its history.</summary>
    public void Replace(UserDataCategory old, UserDataCategory now)
    {
        if (!_byRecord.Remove(old, out var history)) return;
        _byRecord[now] = history;
    }

    /// <summary>How many attempts the history holds for <paramref name="category"/>, without making it a history.</summary>
    public int AttemptCount(UserDataCategory category) => _byRecord.TryGetValue(category, out var history) ? history.Attempts.Count : 0;

    /// <summary>The user chose, on deleting <paramref name="category"/>, to delete its history too: done when the deletion is saved.</summary>
    public void DeleteWithRecord(UserDataCategory category) => _toDelete.Add(category);

    private void PlaceAll(UserData data)
    {
        ForEachCategory(data, (game, gi, cat, ci) => Place(_byRecord[cat], game.name, cat.name, gi, ci, attached: true));
        var attached = _byRecord.Values.ToHashSet();
        foreach (var history in _categories.Values.Where(h => h.Attached && !attached.Contains(h)).ToList())
            Place(history, history.Game, history.Name, history.GamePosition, history.Position, attached: false);
    }

    private CategoryHistory NewCategory(string game, string name, int gamePosition, int position)
    {
        var history = new CategoryHistory { Key = _nextKey++, Game = game, Name = name, GamePosition = gamePosition, Position = position, Attached = true };
        _categories[history.Key] = history;
        Write(sql => sql.Run("INSERT INTO categories(key, game, name, game_position, position, attached) VALUES($1, $2, $3, $4, $5, 1)",
            history.Key, game, name, gamePosition, position));
        return history;
    }

    private void Place(CategoryHistory history, string game, string name, int gamePosition, int position, bool attached)
    {
        if (history.Game == game && history.Name == name && history.GamePosition == gamePosition && history.Position == position && history.Attached == attached) return;
        (history.Game, history.Name, history.GamePosition, history.Position, history.Attached) = (game, name, gamePosition, position, attached);
        var key = history.Key;
        Write(sql => sql.Run("UPDATE categories SET game = $2, name = $3, game_position = $4, position = $5, attached = $6 WHERE key = $1",
            key, game, name, gamePosition, position, attached ? 1 : 0));
    }

    private void Delete(CategoryHistory history)
    {
        _categories.Remove(history.Key);
        var key = history.Key;
        _log.Write($"deleted history of {history.Game} {history.Name}: {history.Attempts.Count} attempts");
        Write(sql => sql.Run("DELETE FROM categories WHERE key = $1", key));
    }

    private static void ForEachCategory(UserData data, Action<UserDataGame, int, UserDataCategory, int> visit)
    {
        for (var gi = 0; gi < data.games.Count; gi++)
        {
            var game = data.games[gi];
            for (var ci = 0; ci < game.categories.Count; ci++) visit(game, gi, game.categories[ci], ci);
        }
    }
}
