using System.Text.Json.Nodes;

namespace Quillrun.Tests.Leaderboard;

/// <summary>Answers of the leaderboard service in the shapes the app reads, written by us.</summary>
public static class LeaderboardJson
{
    public static JsonObject Game(string id, string name, string? tiny = null, string? large = null) => new()
    {
        ["id"] = id,
        ["names"] = new JsonObject { ["international"] = name, ["japanese"] = null },
        ["abbreviation"] = id,
        ["assets"] = new JsonObject
        {
            ["cover-tiny"] = new JsonObject { ["uri"] = tiny, ["width"] = 32 },
            ["cover-large"] = new JsonObject { ["uri"] = large, ["width"] = 192 },
        },
    };

    /// <summary>A game with its embedded levels, categories and variables, as the detail request asks for.</summary>
    public static JsonObject Detailed(this JsonObject game, JsonArray? levels = null, JsonArray? categories = null, JsonArray? variables = null)
    {
        if (levels is not null) game["levels"] = new JsonObject { ["data"] = levels };
        if (categories is not null) game["categories"] = new JsonObject { ["data"] = categories };
        if (variables is not null) game["variables"] = new JsonObject { ["data"] = variables };
        return game;
    }

    public static JsonObject Level(string id, string name) => new() { ["id"] = id, ["name"] = name, ["weblink"] = "x" };

    public static JsonObject Category(string id, string name, string type) => new() { ["id"] = id, ["name"] = name, ["type"] = type };

    /// <summary>A variable; <paramref name="values"/> are key and label pairs, in the order they are listed.</summary>
    public static JsonObject Variable(string id, string name, string scope, string? category, (string key, string label)[] values,
        bool? isSubcategory = true, string? level = null)
    {
        var members = new JsonObject();
        foreach (var (key, label) in values) members[key] = new JsonObject { ["label"] = label, ["rules"] = null };
        var scopeObject = new JsonObject { ["type"] = scope };
        if (level is not null) scopeObject["level"] = level;
        var variable = new JsonObject
        {
            ["id"] = id,
            ["name"] = name,
            ["category"] = category,
            ["scope"] = scopeObject,
            ["values"] = new JsonObject { ["values"] = members, ["default"] = null },
        };
        if (isSubcategory is { } flag) variable["is-subcategory"] = flag;
        return variable;
    }

    public static string Data(JsonNode data) => new JsonObject { ["data"] = data }.ToJsonString();

    public static string Search(params JsonObject[] games) => Data(new JsonArray(games));

    /// <summary>
    /// One game of every shape the category picker meets: full-game categories "Any%" (with a
    /// platform for all and a version for Any% only) and "100%"; levels "World 1" and "World 2" with the
    /// per-level "Any%", and a glitch rule for World 1's categories.
    /// </summary>
    public static JsonObject FullGame(string id = "g1", string name = "Bean Quest") => Game(id, name).Detailed(
        levels: [Level("w1", "World 1"), Level("w2", "World 2")],
        categories: [Category("any", "Any%", "per-game"), Category("hundred", "100%", "per-game"), Category("lany", "Any%", "per-level")],
        variables:
        [
            Variable("platform", "Platform", "full-game", null, [("pc", "PC"), ("con", "Console")]),
            Variable("version", "Version", "full-game", "any", [("v10", "1.0"), ("v11", "1.1")]),
            Variable("glitch", "Glitches", "single-level", null, [("nmg", "No major glitches"), ("ug", "Unrestricted")], level: "w1"),
        ]);

    public static JsonObject FullGameCategoriesOnly(string id = "g1") => Game(id, "Bean Quest").Detailed(
        categories: [Category("any", "Any%", "per-game"), Category("hundred", "100%", "per-game")],
        variables: [Variable("platform", "Platform", "full-game", null, [("pc", "PC"), ("con", "Console")])]);

    public static JsonObject LevelsOnly(string id = "g1") => Game(id, "Bean Quest").Detailed(
        levels: [Level("w1", "World 1"), Level("w2", "World 2")],
        categories: [Category("lany", "Any%", "per-level")]);
}
