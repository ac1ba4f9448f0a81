/*
 * Checks both directions between splits files and the app's user data. SplitsFileReader turns a
 * stream into a SplitsRun and SplitsImport maps that to a category; SplitsImport.FromCategory and
 * SplitsFileWriter lead back to bytes. Input comes from the SplitsFiles folder beside the test
 * assembly, or is built in memory. The expected pictures are cut out of icons.lss itself, so the
 * tests that use Red and Blue depend on the order of the icons in that file. Times are seconds,
 * and in a category zero stands for no time.
 */
using System.Text;

namespace Quillrun.Tests.SplitsFile;

/// <summary>Splits files written by hand in the desktop timers' shape, read, turned into categories and written back.</summary>
public class SplitsFileTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the log starts empty and
    /// Assert.Single sees just the messages of the test's own read.
    /// </summary>
    private readonly List<string> _log = new();

    private static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "SplitsFiles", name);

    private SplitsRun Read(string name)
    {
        using var file = File.OpenRead(PathOf(name));
        return SplitsFileReader.Read(file, _log.Add);
    }

    /// <summary>
    /// For files built in memory; unlike the overload that takes a name, it discards the reader's
    /// messages.
    /// </summary>
    private static SplitsRun Read(byte[] bytes) => SplitsFileReader.Read(new MemoryStream(bytes), _ => { });

    private static UserDataCategory Category(SplitsRun run) => SplitsImport.ToCategory(run, _ => "icon");

    /// <summary>
    /// Puts split, segment and gold times side by side, so that one comparison covers the file's
    /// values and the segment times derived from them.
    /// </summary>
    private static (double Split, double Seg, double Gold)[] Times(UserDataCategory cat) =>
        cat.segments.Select(s => (s.pbSplitTime, s.pbSegTime, s.goldSegTime)).ToArray();

    [Fact]
    public void A_plain_run_gives_names_count_offset_splits_derived_segment_times_and_golds()
    {
        var cat = Category(Read("plain.lss"));

        Assert.Equal(("Any%", 42, -5.0), (cat.name, cat.runCount, cat.startOffset));
        Assert.Equal(["Cellar", "Bell Tower", "Lantern Keeper"], cat.segments.Select(s => s.name));
        // The middle values are differences between neighbouring splits: 150 - 62.5 = 87.5 and
        // 239.875 - 150 = 89.875. The first segment's time is its split.
        Assert.Equal([(62.5, 62.5, 60.25), (150, 87.5, 85.1), (239.875, 89.875, 88)], Times(cat));
        // The icon callback would answer "icon", so the default name shows that it has no say for
        // segments without a picture.
        Assert.All(cat.segments, s => Assert.Equal(UserDataController.DefaultIconName, s.icon));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_skipped_split_leaves_its_segment_and_the_next_without_a_segment_time()
    {
        var cat = Category(Read("skipped.lss"));

        // The second split is missing, so the third has nothing to subtract from and gets 0
        // although its split is 31. The fourth recovers: 42.5 - 31 = 11.5. A gold survives a
        // skipped split, as 9.25 shows.
        Assert.Equal([(10, 10, 9.5), (0, 0, 9.25), (31, 0, 0), (42.5, 11.5, 11)], Times(cat));
    }

    [Fact]
    public void A_file_with_only_game_times_is_read_from_them_and_says_so()
    {
        var cat = Category(Read("game-times.lss"));

        Assert.Equal([(58, 58, 57.5), (120, 62, 61)], Times(cat));
        Assert.Equal("splits file Lanternfall Loadless has only game times; imported from them", Assert.Single(_log));
    }

    /// <summary>
    /// 93600 seconds are 26 hours, which a time span writes as one day and two hours. 86399.9999999
    /// is one tick short of a full day.
    /// </summary>
    [Theory]
    [InlineData("marathon.lss", "Long Haul", 10.0, new[] { 86399.9999999, 93600 })]
    [InlineData("no-version.lss", "lanternfall", 0.0, new[] { 300.0 })]
    public void Older_versions_positive_offsets_and_days_in_a_time_are_read(string file, string game, double offset, double[] splits)
    {
        var run = Read(file);

        Assert.Equal((game, offset), (run.GameName, run.StartOffset));
        Assert.Equal(splits, run.Segments.Select(s => s.PbSplitTime), new ToleranceComparer());
    }

    [Fact]
    public void Icons_are_read_from_the_bitmap_record_and_from_bare_picture_bytes_and_anything_else_is_dropped()
    {
        var run = Read("icons.lss");

        // Segment 0 holds the picture wrapped in a bitmap record and segment 1 the bare bytes;
        // both must come out as the same kind of plain picture data.
        Assert.Equal(Red(), run.Segments[0].Icon);
        Assert.Equal(Blue(), run.Segments[1].Icon);
        Assert.Equal(Blue(), run.GameIcon);
        Assert.Null(run.Segments[2].Icon);
        Assert.StartsWith("icon of segment Broken dropped: ", Assert.Single(_log));
        // Red() is cut from the same file, so decoding a pixel gives a check that doesn't rest on
        // that cutting.
        Assert.Equal((255, 0, 0), Pixel(run.Segments[0].Icon!));
    }

    public static TheoryData<string, SplitsFileProblem> RefusedFiles => new()
    {
        { "entities.lss", SplitsFileProblem.Malformed },
        { "laughs.lss", SplitsFileProblem.Malformed },
        { "truncated.lss", SplitsFileProblem.Malformed },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void Definitions_entities_and_broken_files_are_refused(string file, SplitsFileProblem problem)
    {
        var e = Assert.Throws<SplitsFileException>(() => Read(file));
        Assert.Equal(problem, e.Problem);
    }

    [Fact]
    public void More_segments_than_any_run_has_are_refused_before_they_are_all_read()
    {
        var segments = string.Concat(Enumerable.Repeat("<Segment><Name>x</Name></Segment>", SplitsFileReader.MaxSegments));
        // One template makes both the file at the limit and the file one segment over it, so the
        // extra segment is the sole difference between acceptance and refusal.
        var file = (string extra) => Encoding.UTF8.GetBytes($"<Run><GameName>G</GameName><Segments>{segments}{extra}</Segments></Run>");

        Assert.Equal(SplitsFileReader.MaxSegments, Read(file("")).Segments.Count);
        Assert.Equal(SplitsFileProblem.TooManySegments,
            Assert.Throws<SplitsFileException>(() => Read(file("<Segment><Name>x</Name></Segment>"))).Problem);
    }

    [Fact]
    public void A_file_over_the_length_limit_is_refused_unread()
    {
        var path = Path.GetTempFileName();
        try
        {
            // SetLength gives the file its size without the test writing the content. The inner
            // using closes the handle before the file is opened again for reading.
            using (var f = File.OpenWrite(path)) f.SetLength(SplitsFileReader.MaxFileLength + 1L);
            using var file = File.OpenRead(path);
            Assert.Equal(SplitsFileProblem.TooLarge, Assert.Throws<SplitsFileException>(() => SplitsFileReader.Read(file, _ => { })).Problem);
            // A position still at the start shows that the refusal came from the length alone.
            Assert.Equal(0, file.Position);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void An_exported_category_imports_as_the_same_category()
    {
        var game = new UserDataGame { name = "Painted Keys", icon = "blue" };
        // The values must agree with what the import derives, because segment times are worked out
        // again from the splits. Blue follows a skipped segment, so its pbSegTime has to be 0 here
        // for the round trip to match.
        var cat = new UserDataCategory
        {
            name = "Any% <glitchless> & \"more\"", runCount = 12, startOffset = -1.5,
            segments =
            {
                new UserDataSegment { name = "Red", icon = "red", pbSplitTime = 30.1234567, pbSegTime = 30.1234567, goldSegTime = 29 },
                new UserDataSegment { name = "Skipped", icon = "0", goldSegTime = 10 },
                new UserDataSegment { name = "Blue", icon = "blue", pbSplitTime = 90000.5, pbSegTime = 0, goldSegTime = 0 },
            },
        };
        var pictures = new Dictionary<string, byte[]> { ["red"] = Red(), ["blue"] = Blue() };

        // Icon "0" has no entry in pictures, so the lookup gives null and no picture goes into the
        // run; the import then has to come back to "0" by itself.
        var file = SplitsFileWriter.Write(SplitsImport.FromCategory(game, cat, n => pictures.GetValueOrDefault(n)));
        var run = Read(file);
        // Finds the name by comparing bytes. Single throws when nothing matches, so a picture
        // changed on the way fails here.
        var back = SplitsImport.ToCategory(run, p => pictures.Single(kv => kv.Value.SequenceEqual(p)).Key);

        Assert.Equal((game.name, cat.name, cat.runCount, cat.startOffset), (run.GameName, back.name, back.runCount, back.startOffset));
        Assert.Equal(cat.segments.Select(s => (s.name, s.icon, s.pbSplitTime, s.pbSegTime, s.goldSegTime)),
            back.segments.Select(s => (s.name, s.icon, s.pbSplitTime, s.pbSegTime, s.goldSegTime)));
        Assert.Equal(Blue(), run.GameIcon);
        var text = Encoding.UTF8.GetString(file);
        Assert.Contains("<Run version=\"1.7.0\">", text);
        Assert.Contains("<Offset>-00:00:01.5000000</Offset>", text);
        // 90000.5 seconds are 86400 + 3600 + 0.5: one day, one hour and half a second.
        Assert.Contains("<RealTime>1.01:00:00.5000000</RealTime>", text);
        Assert.Contains("<SplitTime name=\"Personal Best\" />", text);
        Assert.Contains("<AttemptHistory />", text);
    }

    [Fact]
    public void Exported_icons_are_read_by_the_binary_formatter_as_the_other_timers_read_them()
    {
        var run = new SplitsRun
        {
            GameName = "Painted Keys", CategoryName = "Any%", GameIcon = Blue(),
            Segments = { new SplitsSegment { Name = "Red", Icon = Red() }, new SplitsSegment { Name = "Blue", Icon = Blue() } },
        };
        var text = Encoding.UTF8.GetString(SplitsFileWriter.Write(run));

        // For i = 0, 1, 2 this takes GameIcon 0, Icon 0 and Icon 1. Searching for "<Icon>" can't
        // hit "<GameIcon>", because the bracket is part of the search text.
        var icons = new[] { "GameIcon", "Icon", "Icon" }.Select((tag, i) => Nth(text, $"<{tag}>", $"</{tag}>", tag == "Icon" ? i - 1 : 0))
            .Select(base64 => UserDataStore.Twins.BitmapData(Convert.FromBase64String(base64)));

        Assert.Equal([Blue(), Red(), Blue()], icons);
    }

    private static string Nth(string text, string start, string end, int n)
    {
        var at = -1;
        // Each search starts one past the previous hit, so n counts from zero: n = 1 runs the loop
        // twice and ends on the second match.
        for (var i = 0; i <= n; i++) at = text.IndexOf(start, at + 1, StringComparison.Ordinal);
        at += start.Length;
        return text[at..text.IndexOf(end, at, StringComparison.Ordinal)];
    }

    [Fact]
    public void Characters_XML_cannot_carry_are_written_as_the_replacement_character_and_counted()
    {
        var run = new SplitsRun
        {
            GameName = "Game\u0001", CategoryName = "Any%\u000B",
            Segments = { new SplitsSegment { Name = "End\uFFFF \uD800 \U0001F3C1" } },
        };

        var file = SplitsFileWriter.Write(run, out var replaced);

        // The four are U+0001, U+000B, U+FFFF and the lone surrogate U+D800. The flag at the end
        // is a valid surrogate pair and must pass unchanged.
        Assert.Equal(4, replaced);
        var back = Read(file);
        Assert.Equal(("Game\uFFFD", "Any%\uFFFD", "End\uFFFD \uFFFD \U0001F3C1"), (back.GameName, back.CategoryName, back.Segments[0].Name));
    }

    [Fact]
    public void Names_longer_than_a_row_shows_are_cut_and_counted()
    {
        var run = new SplitsRun
        {
            GameName = new string('g', 100_000), CategoryName = "Any%",
            Segments = { new SplitsSegment { Name = new string('s', ListTexts.MaxNameLength - 1) + "\U0001F3C1" } },
        };

        var back = Read(SplitsFileWriter.Write(run));

        Assert.Equal(new string('g', ListTexts.MaxNameLength), back.GameName);
        Assert.Equal(new string('s', ListTexts.MaxNameLength - 1), back.Segments[0].Name); // never half a surrogate pair
        Assert.Equal(2, back.NamesShortened);
    }

    [Fact]
    public void An_import_finds_the_game_by_name_and_adds_replaces_or_copies_the_category()
    {
        var data = new UserData();
        data.games.Add(new UserDataGame { name = "LANTERNFALL", categories = { new UserDataCategory { name = "any%", srdcCatId = "c1", icon = "mine" } } });
        var run = Read("plain.lss");

        // Results are indexes of game and category. "any%" matches "Any%", so names are compared
        // without regard to case.
        Assert.Equal((0, 0), SplitsImport.Find(data, run));
        Assert.Equal((0, 1), SplitsImport.Apply(data, run, replace: false, _ => "icon"));
        Assert.Equal((0, 2), SplitsImport.Apply(data, run, replace: false, _ => "icon"));
        // Replacing takes the name and segments from the run but keeps the category's own
        // srdcCatId and icon, as the assertions below check.
        Assert.Equal((0, 0), SplitsImport.Apply(data, run, replace: true, _ => "icon"));

        var cats = data.games[0].categories;
        Assert.Equal(["Any%", "Any% (2)", "Any% (3)"], cats.Select(c => c.name));
        Assert.Equal(("c1", "mine", 3), (cats[0].srdcCatId, cats[0].icon, cats[0].segments.Count));

        run.GameName = "Someone Else's Game";
        Assert.Equal((1, 0), SplitsImport.Apply(data, run, replace: false, _ => "icon"));
        Assert.Equal("Someone Else's Game", data.games[1].name);
    }

    /// <summary>
    /// Text that isn't a time gives null. A bare "5" is among them, though TimeSpan.Parse alone
    /// would take it as five days.
    /// </summary>
    [Theory]
    [InlineData("00:01:02.5000000", 62.5)]
    [InlineData("1.02:00:00", 93600.0)]
    [InlineData("-00:00:05", -5.0)]
    [InlineData("", null)]
    [InlineData("soon", null)]
    [InlineData("5", null)]
    public void Times_are_read_as_time_spans(string text, double? seconds) => Assert.Equal(seconds, SplitsTime.Parse(text));

    [Theory]
    [InlineData(62.5, "00:01:02.5000000")]
    [InlineData(93600.0, "1.02:00:00.0000000")]
    [InlineData(-5.0, "-00:00:05.0000000")]
    [InlineData(0.0000001, "00:00:00.0000001")]
    public void Times_are_written_with_seven_fractional_digits(double seconds, string text) => Assert.Equal(text, SplitsTime.Format(seconds));

    /// <summary>The picture inside the hand-made Bitmap record: from its signature to the record that ends the stream.</summary>
    private static byte[] Red()
    {
        // The text between the tags must be plain base64. Blue() needs no cutting, since GameIcon
        // holds the bare picture.
        var nrbf = Convert.FromBase64String(Between(File.ReadAllText(PathOf("icons.lss")), "<Icon>", "</Icon>"));
        return nrbf[nrbf.AsSpan().IndexOf((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G'])..^1];
    }

    private static byte[] Blue() => Convert.FromBase64String(Between(File.ReadAllText(PathOf("icons.lss")), "<GameIcon>", "</GameIcon>"));

    private static string Between(string text, string start, string end)
    {
        var i = text.IndexOf(start, StringComparison.Ordinal) + start.Length;
        return text[i..text.IndexOf(end, i, StringComparison.Ordinal)];
    }

    private static (int, int, int) Pixel(byte[] png)
    {
        using var picture = Quillrun.Engine.Picture.DecodePng(png)!;
        var rgba = picture.GetPixels32();
        return (rgba[0], rgba[1], rgba[2]);
    }

    private sealed class ToleranceComparer : IEqualityComparer<double>
    {
        public bool Equals(double a, double b) => Math.Abs(a - b) < 1e-6;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(double d) => 0;
    }
}
