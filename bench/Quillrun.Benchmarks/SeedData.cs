namespace Quillrun.Benchmarks;

/// <summary>
/// Writes a user data file of a long games list into a data directory, for measured runs of the
/// desktop executable. Usage: seed DIRECTORY [GAMES] [timer [PRECISION [SEGMENTS [ICONS]]]]. The file
/// says it was last opened by this version, so the app starts on the list without a welcome or update
/// dialog; with "timer" the first category holds SEGMENTS (40) segments with records and was the last
/// one open, so the app starts on its timing screen, showing times at PRECISION (0 to 3; tenths when
/// not given); with ICONS, that many icons of the user's own are stored and spread over the segments.
/// "seed DIRECTORY size MEGABYTES" writes the start-up figures' tree instead (0, 3 or 13 MB).
/// </summary>
internal static class SeedData
{
    public static int Run(string[] args)
    {
        if (args is [var dir, "size", var megabytes])
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, "user.dat"), new UserDataWriter().Write(StartUpTrees.Of(int.Parse(megabytes))).ToArray());
            return 0;
        }
        var games = args.Length > 1 ? int.Parse(args[1]) : 60;
        var data = new UserData { version = QuillrunApp.Version, language = "English", hasSeenScreenlockWarning = true };
        for (var g = 0; g < games; g++)
        {
            var game = new UserDataGame { name = $"Game {g + 1}" };
            for (var c = 0; c < 3; c++) game.categories.Add(new UserDataCategory { name = $"Category {c + 1}" });
            data.games.Add(game);
        }
        if (args is [_, _, "timer", ..])
        {
            var segments = args is [_, _, _, _, var count, ..] ? int.Parse(count) : 40;
            var icons = args is [_, _, _, _, _, var iconCount, ..] ? int.Parse(iconCount) : 0;
            for (var i = 0; i < icons; i++) data.icons.Add(new UserDataIcon { name = $"icon {i + 1}", graphic = Icon(i) });
            data.games[0].categories[0].segments = Enumerable.Range(1, segments)
                .Select(i => new UserDataSegment { name = $"Segment {i}", pbSegTime = 30, pbSplitTime = 30 * i, goldSegTime = 28, icon = icons > 0 ? $"icon {i % icons + 1}" : "" })
                .ToList();
            (data.lastGameIndex, data.lastCatIndex) = (0, 0);
            if (args is [_, _, _, var precision, ..]) data.timerPrecision = int.Parse(precision);
        }
        Directory.CreateDirectory(args[0]);
        File.WriteAllBytes(Path.Combine(args[0], "user.dat"), new UserDataWriter().Write(data).ToArray());
        return 0;
    }

    /// <summary>A 96 by 96 disc of a colour of its own, as a stored icon (base64 PNG).</summary>
    private static string Icon(int index)
    {
        using var picture = TimerScene.WhiteIcon();
        var pixels = picture.GetPixels32();
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1]) = ((byte)(index * 37), (byte)(index * 91));
        picture.SetPixels32(pixels);
        return Convert.ToBase64String(picture.EncodePng());
    }
}
