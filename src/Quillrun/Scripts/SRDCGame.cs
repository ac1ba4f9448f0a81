using System.Text.Json;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>A name and id pair of the leaderboard service.</summary>
public class SRDCObject
{
    public string? Name;
    public string? Id;

    public SRDCObject(string? name, string? id)
    {
        Name = name;
        Id = id;
    }

    public override string ToString() => Name + "(" + Id + ")";
}

/// <summary>A variable that splits a category into sub-categories; its values are name (label) and id (key) pairs.</summary>
public class SRDCSubCategory : SRDCObject
{
    public List<SRDCObject> Values = new();

    public SRDCSubCategory(string? name, string? id) : base(name, id) { }

    /// <summary>Every category it is attached to gets its own list, so one category's values never change another's.</summary>
    public SRDCSubCategory(SRDCSubCategory other) : base(other.Name, other.Id) => Values = new List<SRDCObject>(other.Values);
}

public class SRDCCategory : SRDCObject
{
    public List<SRDCSubCategory> SubCategories = new();

    public SRDCCategory(string? name, string? id) : base(name, id) { }
}

public class SRDCLevel : SRDCObject
{
    /// <summary>The per-level categories, each level with objects of its own.</summary>
    public List<SRDCCategory> Categories = new();

    public SRDCLevel(string? name, string? id) : base(name, id) { }
}

/// <summary>
/// One game of the leaderboard service, built from its JSON game object: full-game categories, levels
/// with their categories, and sub-categories copied into every category they apply to.
/// </summary>
public class SRDCGame
{
    public string? Name;
    public string? Id;
    public string? SmallIconURL;
    public string? LargeIconURL;
    public List<SRDCCategory> Categories = new();
    public List<SRDCLevel> Levels = new();

    private readonly ILog? _log;

    /// <exception cref="FormatException">The object lacks what every game has (names, cover pictures) or has members of the wrong kind.</exception>
    public SRDCGame(JsonElement game, ILog? log = null)
    {
        _log = log;
        var names = SRDCJson.Member(game, "names") ?? throw new FormatException("game without names");
        var assets = SRDCJson.Member(game, "assets") ?? throw new FormatException("game without assets");
        var tiny = SRDCJson.Member(assets, "cover-tiny") ?? throw new FormatException("game without a tiny cover");
        var large = SRDCJson.Member(assets, "cover-large") ?? throw new FormatException("game without a large cover");
        Name = SRDCJson.Text(names, "international");
        Id = SRDCJson.Text(game, "id");
        SmallIconURL = SRDCJson.Text(tiny, "uri");
        LargeIconURL = SRDCJson.Text(large, "uri");

        // Categories are copied into levels and sub-categories into categories, so this order is fixed.
        foreach (var level in SRDCJson.Embedded(game, "levels")) AddLevel(level);
        foreach (var category in SRDCJson.Embedded(game, "categories")) AddCategory(category);
        foreach (var variable in SRDCJson.Embedded(game, "variables"))
            if (SRDCJson.Bool(variable, "is-subcategory")) AddSubCategory(variable);
    }

    public void AddLevel(JsonElement level)
    {
        var added = new SRDCLevel(SRDCJson.Text(level, "name"), SRDCJson.Text(level, "id"));
        Levels.Add(added);
        Log("level: " + added);
    }

    public void AddCategory(JsonElement category)
    {
        var name = SRDCJson.Text(category, "name");
        var id = SRDCJson.Text(category, "id");
        switch (SRDCJson.Text(category, "type"))
        {
            case "per-game":
                Categories.Add(new SRDCCategory(name, id));
                Log("per-game cat: " + name + "(" + id + ")");
                break;
            case "per-level":
                foreach (var level in Levels)
                {
                    level.Categories.Add(new SRDCCategory(name, id));
                    Log("per-level cat: " + name + "(" + id + ") [" + level + "]");
                }
                break;
        }
    }

    public void AddSubCategory(JsonElement subCategory)
    {
        var sub = new SRDCSubCategory(SRDCJson.Text(subCategory, "name"), SRDCJson.Text(subCategory, "id"));
        if (SRDCJson.Member(subCategory, "values") is { } values && SRDCJson.Member(values, "values") is { } members)
        {
            if (members.ValueKind != JsonValueKind.Object) throw new FormatException("variable values are not an object");
            foreach (var value in members.EnumerateObject()) sub.Values.Add(new SRDCObject(SRDCJson.Text(value.Value, "label"), value.Name));
        }
        var categoryId = SRDCJson.Text(subCategory, "category");
        var scope = SRDCJson.Member(subCategory, "scope");
        switch (scope is { } s ? SRDCJson.Text(s, "type") : null)
        {
            case "full-game":
                AddFullGameSubCategory(sub, categoryId);
                break;
            case "single-level":
                AddLevelSubCategory(sub, SRDCJson.Text(scope!.Value, "level"), categoryId);
                break;
        }
    }

    public void AddFullGameSubCategory(SRDCSubCategory srdcSubCategory, string? categoryId)
    {
        if (categoryId is not null)
        {
            if (Categories.Find(c => c.Id == categoryId) is not { } category) return;
            category.SubCategories.Add(new SRDCSubCategory(srdcSubCategory));
            Log("sub-category: " + srdcSubCategory.Name + " specific full-game cat: " + category.Name);
            return;
        }
        foreach (var category in Categories)
        {
            category.SubCategories.Add(new SRDCSubCategory(srdcSubCategory));
            Log("sub-category: " + srdcSubCategory.Name + " all full-game cats: " + category.Name);
        }
    }

    public void AddLevelSubCategory(SRDCSubCategory srdcSubCategory, string? levelId, string? categoryId)
    {
        if (Levels.Find(l => l.Id == levelId) is not { } level) return;
        if (categoryId is not null)
        {
            if (level.Categories.Find(c => c.Id == categoryId) is not { } category) return;
            category.SubCategories.Add(new SRDCSubCategory(srdcSubCategory));
            Log("sub-category: " + srdcSubCategory.Name + " specific cat: " + category.Name + " of level: " + level.Name);
            return;
        }
        foreach (var category in level.Categories)
        {
            category.SubCategories.Add(new SRDCSubCategory(srdcSubCategory));
            Log("sub-category: " + srdcSubCategory.Name + " all cats: " + category.Name + " of level: " + level.Name);
        }
    }

    private void Log(string line) => _log?.Write(line);
}

/// <summary>The reading rules of the service's answers: a missing member or JSON null is absent.</summary>
internal static class SRDCJson
{
    public static JsonElement? Member(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null
            ? value
            : null;

    /// <summary>A text member; numbers and booleans read as their JSON spelling, objects and arrays are not texts.</summary>
    public static string? Text(JsonElement obj, string name) => Member(obj, name) switch
    {
        null => null,
        { ValueKind: JsonValueKind.String } value => value.GetString(),
        { ValueKind: JsonValueKind.Object or JsonValueKind.Array } => throw new FormatException($"member {name} is not a text"),
        { } value => value.GetRawText(),
    };

    public static bool Bool(JsonElement obj, string name) => Member(obj, name) is { ValueKind: JsonValueKind.True };

    /// <summary>The elements of an embedded list ("levels" then "data"); none when either is absent.</summary>
    public static IEnumerable<JsonElement> Embedded(JsonElement game, string name)
    {
        if (Member(game, name) is not { } embed || Member(embed, "data") is not { } data) return [];
        return data.ValueKind == JsonValueKind.Array ? data.EnumerateArray() : throw new FormatException($"{name} data is not a list");
    }
}
