/*
 * Builds the user-data trees that the store tests write, read and compare. Rich spells out one
 * small tree by hand, while Large grows a tree of a chosen size from a random generator with a
 * fixed seed. Both get their pictures from IconPng, which draws on the generator its caller passes
 * in. Each call makes new objects, so a test may change one tree and call again for the expected
 * one.
 */
using SkiaSharp;

namespace Quillrun.Tests.UserDataStore;

public static class SampleTrees
{
    /// <summary>Every member away from its new-record value, with the texts and numbers that stress an encoding.</summary>
    public static UserData Rich()
    {
        // The game, its first category and the first segment share this id, and the icon record
        // further down carries it as its name, so all three point at an icon that exists.
        const string sharedIcon = "5b0c3a8e-61d4-4c4f-9a52-2f0f7a1d9e33";
        return new UserData
        {
            games =
            {
                new UserDataGame
                {
                    // In UTF-8 the kana and kanji take three bytes each, the dagger four (two
                    // chars in the string) and the guillemets two, so byte counts and character
                    // counts differ.
                    name = "ゼルダの伝説 🗡 «Any»",
                    icon = sharedIcon,
                    srdcGameID = "o1y9wo6q",
                    categories =
                    {
                        new UserDataCategory
                        {
                            // 205 bytes in all: more than 127, so a length written in groups of
                            // seven bits needs a second byte.
                            name = "Any% " + new string('x', 200),
                            icon = sharedIcon,
                            runCount = 42,
                            startOffset = -1.25,
                            srdcCatId = "wkpn0vdr",
                            srdcLevelId = "level-7",
                            srdcSubCatIds = new() { ["var-1"] = "val-1", ["Ωmega"] = "ünïcødé" },
                            // Room for 300: the array behind it ends in a long run of nulls.
                            segments = new List<UserDataSegment>(300)
                            {
                                new() { name = "Intro", icon = sharedIcon, pbSplitTime = 61.5, pbSegTime = 61.5, goldSegTime = 59.999 },
                                new() { name = "", icon = "0", pbSplitTime = 0.1 + 0.2, pbSegTime = 1e-7, goldSegTime = double.Epsilon },
                                new() { name = new string('é', 20_000), pbSplitTime = double.MaxValue, pbSegTime = -0.0 },
                            },
                        },
                        new UserDataCategory { name = "100%", startOffset = 3.5 },
                    },
                },
                new UserDataGame(),
            },
            icons = { new UserDataIcon { name = sharedIcon, graphic = IconPng(new Random(1)) } },
            language = "French",
            version = "1.3.1",
            hasSeenScreenlockWarning = true,
            disableScreenlock = false,
            lastGameIndex = 1,
            lastCatIndex = 0,
            timerPrecision = 3,
            timerFormat = 1,
            widthOverride = 2,
            heightOverride = 4,
            spioPrompt = 2,
        };
    }

    /// <summary>A tree of the given size, the same on every call; every fourth record shows a user icon.</summary>
    public static UserData Large(int games = 50, int categories = 4, int segments = 40, int icons = 100)
    {
        // The fixed seed makes calls repeatable, but the values also depend on the order of the
        // draws: one more draw anywhere shifts those after it.
        var rng = new Random(2024);
        var data = new UserData { version = "1.4.1", lastGameIndex = 3, lastCatIndex = 1 };
        // Reused for each icon; the Guid constructor copies the bytes out.
        var guid = new byte[16];
        for (var i = 0; i < icons; i++)
        {
            rng.NextBytes(guid);
            data.icons.Add(new UserDataIcon { name = new Guid(guid).ToString(), graphic = IconPng(rng) });
        }
        // Record 0 gets icon 0, record 4 icon 1, and with 100 icons record 400 wraps round to icon
        // 0. Testing icons first avoids a remainder by zero when the tree has none.
        string IconFor(int n) => icons > 0 && n % 4 == 0 ? data.icons[n / 4 % icons].name : UserDataController.DefaultIconName;

        for (var g = 0; g < games; g++)
        {
            var game = new UserDataGame { name = $"Game {g}", icon = IconFor(g), srdcGameID = $"g{g:000000}" };
            for (var c = 0; c < categories; c++)
            {
                var cat = new UserDataCategory { name = $"Category {c}", icon = IconFor(c), runCount = rng.Next(500), srdcCatId = $"c{g}-{c}" };
                // Only the first category of each game gets a map; the others keep what a new
                // record holds.
                if (c == 0) cat.srdcSubCatIds = new() { ["platform"] = "pc", ["version"] = "1.0" };
                // Split times are running totals: segments of 40 and 50 seconds give splits of 40
                // and 90.
                var split = 0.0;
                for (var s = 0; s < segments; s++)
                {
                    var seg = 30 + rng.NextDouble() * 120;
                    split += seg;
                    cat.segments.Add(new UserDataSegment { name = $"Split {s}", icon = IconFor(s), pbSplitTime = split, pbSegTime = seg, goldSegTime = seg * 0.97 });
                }
                game.categories.Add(cat);
            }
            data.games.Add(game);
        }
        return data;
    }

    /// <summary>A 96 by 96 PNG with a gradient under noise, as base64: about the size of a photo made into an icon.</summary>
    public static string IconPng(Random rng)
    {
        using var bitmap = new SKBitmap(96, 96, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // No channel exceeds 195 (95 * 2 + 5, or 95 + 95 + 5), so the casts to byte never wrap.
        // The noise keeps the PNG from compressing to almost nothing.
        for (var y = 0; y < 96; y++)
            for (var x = 0; x < 96; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 2 + rng.Next(6)), (byte)(y * 2 + rng.Next(6)), (byte)(x + y + rng.Next(6)), 255));
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return Convert.ToBase64String(png.AsSpan());
    }
}
