using System.Text;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Fixed, so that the names of files set aside can be written out in the tests.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 13, 5, 9);

    private readonly string _dir = Directory.CreateTempSubdirectory("store-test").FullName;

    /// <summary>
    /// Installed as the field is set, before the test body runs, and reached through a static, so
    /// it must go again in Dispose.
    /// </summary>
    private readonly FileSystemStandIn _fileSystem = new();

    private string PathOf => Path.Combine(_dir, "store.json");

    /// <summary>
    /// Where a damaged save goes: the save's path with a mark and the time of Now, down to the
    /// second. Another one in that same second adds "-2".
    /// </summary>
    private string Aside => PathOf + ".damaged-20261223-130509";

    public void Dispose()
    {
        _fileSystem.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The text as UTF-8, with each "\xHH" written as that one byte, so a case can hold bytes no text can.</summary>
    private static byte[] Bytes(string text) =>
        Convert.FromHexString(string.Concat(System.Text.RegularExpressions.Regex.Split(text, @"(\\x[0-9A-F]{2})")
            .Select(part => part.StartsWith("\\x", StringComparison.Ordinal) ? part[2..] : Convert.ToHexString(Encoding.UTF8.GetBytes(part)))));

    /// <summary>
    /// Makes a new store on each call, which is how the tests play a restart; a test that wants to
    /// read the log lines must pass its own log.
    /// </summary>
    private KeyValueStore Open(Log? log = null) => new(PathOf, log ?? Log.InMemory(), () => Now);

    /// <summary>A save as the game writes it, one entry a key.</summary>
    private static string SaveWith(params string[] entries) => $"{{\"version\":1,\"values\":{{{string.Join(",", entries)}}}}}";

    private const string Coins = "\"Data1\":{\"string\":\"XjKqKqTz\"}";
    private const string Level = "\"Level\":{\"int\":4}";

    [Fact]
    public void Every_type_survives_a_flush_and_reload()
    {
        var log = Log.InMemory();
        var store = new KeyValueStore(PathOf, log);
        store.SetInt("Data2", 33);
        store.SetInt("big", int.MinValue);
        store.SetFloat("volume", 0.25f);
        store.SetString("Data1", "x\"y\\z é 漢");
        store.SetString("empty", "");
        store.Flush();

        var again = new KeyValueStore(PathOf, log);
        Assert.Equal(33, again.GetInt("Data2"));
        Assert.Equal(int.MinValue, again.GetInt("big"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("x\"y\\z é 漢", again.GetString("Data1"));
        Assert.True(again.HasKey("empty"));
        // An empty text is a value of its own, so the default given here must not come back.
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.Equal(0, again.Notices.Count);
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_give_the_callers_default()
    {
        var store = new KeyValueStore(null, Log.InMemory());
        store.SetString("s", "text");
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(7, store.GetInt("s", 7));
        Assert.False(store.TryGetInt("s", out _));
        Assert.Equal("d", store.GetString("missing", "d"));
        Assert.False(store.HasKey("missing"));
    }

    [Fact]
    public void Delete_removes_a_key_for_good()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Flush();
        // The key is already in the file by now, so the second flush must take it out there, not
        // just in memory.
        store.DeleteKey("a");
        store.Flush();
        Assert.False(Open().HasKey("a"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_float_is_refused_and_every_later_save_still_works(float value)
    {
        var log = Log.InMemory();
        var store = new KeyValueStore(PathOf, log);
        store.SetFloat("volume", 0.5f);
        // The refused value leaves the 0.5 in place and throws nothing, so the flush below still
        // writes both volume and coins.
        store.SetFloat("volume", value);
        store.SetInt("coins", 3);
        store.Flush();

        var again = Open();
        Assert.Equal(0.5f, again.GetFloat("volume"));
        Assert.Equal(3, again.GetInt("coins"));
        Assert.Contains(log.Lines, l => l.Contains("\"volume\" kept its value", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row is one damaged entry. The two long integers lie past and within 64 bits, and both
    /// are too large for 32; 1e39 fits a double but not a float, whose largest value is about
    /// 3.4e38, and 1e400 fits neither.
    /// </summary>
    public static TheoryData<string, string, string> DamagedEntries => new()
    {
        // entry as found, the key it is kept under, what the log line says
        { "\"Level\":{\"int\":1.5}", "Level.damaged", "whole number" },
        { "\"Level\":{\"int\":\"4\"}", "Level.damaged", "whole number" },
        { "\"Level\":{\"int\":null}", "Level.damaged", "whole number" },
        { "\"Level\":{\"int\":18446744073709551616}", "Level.damaged", "32 bits" },
        { "\"Level\":{\"int\":9223372036854775807}", "Level.damaged", "32 bits" },
        { "\"Level\":{\"int\":1e30}", "Level.damaged", "whole number" },
        { "\"Level\":4", "Level.damaged", "one typed value" },
        { "\"Level\":{\"int\":4,\"string\":\"4\"}", "Level.damaged", "more than one value" },
        { "\"Level\":{}", "Level.damaged", "no value" },
        { "\"Level\":{\"long\":4}", "Level.damaged", "not a type of value" },
        { "\"volume\":{\"float\":1e400}", "volume.damaged", "finite" },
        { "\"volume\":{\"float\":1e39}", "volume.damaged", "finite" },
        { "\"name\":{\"string\":\"\\ud800\"}", "name.damaged", "valid text" },
        { "\"name\":{\"string\":7}", "name.damaged", "valid text" },
        // Half a surrogate pair where a name stands: no key can be made of it, so it keeps its text as written.
        { "\"\\ud800\":{\"int\":4}", "\\ud800.damaged", "key is not a valid text" },
        { "\"Level\":{\"\\udc00\":4}", "Level.damaged", "type is not a valid text" },
        // Deeper than the JSON reader's usual limit of 64, which once refused the whole file for it.
        { "\"Level\":{\"int\":" + new string('[', 1000) + new string(']', 1000) + "}", "Level.damaged", "whole number" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void A_damaged_entry_is_set_aside_on_its_own_and_every_good_entry_is_kept(string entry, string asideKey, string reason)
    {
        // The damaged entry stands between two good ones, so reading must go on past it.
        File.WriteAllText(PathOf, SaveWith(Coins, entry, "\"Data2\":{\"int\":21}"));
        var log = Log.InMemory();

        var store = Open(log);

        Assert.Equal("XjKqKqTz", store.GetString("Data1"));
        Assert.Equal(21, store.GetInt("Data2"));
        // Cuts the suffix off to get the key as it stood: "Level.damaged" gives "Level".
        string key = asideKey[..^".damaged".Length];
        Assert.False(store.HasKey(key));
        // What is kept is the value's text as written, all that follows the first colon:
        // {"int":1.5} for the first row.
        Assert.Equal(entry[(entry.IndexOf(':') + 1)..], store.GetString(asideKey));
        Assert.Single(log.Lines, l => l.Contains($"entry \"{key}\"", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.True(store.Notices.TryTake(out var notice));
        Assert.Equal("Save partly damaged", notice.Title);
        Assert.False(File.Exists(Aside));

        // The repaired save is written back once, and reads clean from then on.
        store.Flush();
        var again = Open(log);
        Assert.Equal(store.GetString(asideKey), again.GetString(asideKey));
        Assert.Equal(0, again.Notices.Count);
    }

    [Fact]
    public void A_byte_order_mark_in_front_of_a_save_is_accepted()
    {
        File.WriteAllBytes(PathOf, [.. "\uFEFF"u8, .. Encoding.UTF8.GetBytes(SaveWith(Coins, Level))]);
        var store = Open();
        Assert.Equal(4, store.GetInt("Level"));
        Assert.Equal(0, store.Notices.Count);
    }

    [Fact]
    public void A_value_set_aside_never_overwrites_one_set_aside_before()
    {
        var store = new KeyValueStore(null, Log.InMemory());
        store.SetInt("Level", -1);
        store.SetString("Level.unreadable", "older");

        // The plain name is taken, so a number is added, and the returned name is where the value
        // now lives. It keeps its type, as the int read below shows, and the old key is gone.
        Assert.Equal("Level.unreadable-2", store.SetAside("Level", ".unreadable"));
        Assert.Equal(-1, store.GetInt("Level.unreadable-2"));
        Assert.Equal("older", store.GetString("Level.unreadable"));
        Assert.False(store.HasKey("Level"));
    }

    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("{\"version\":1,\"values\":{\"Level\":{\"int\":4}", "not valid JSON")]
    [InlineData("{\"version\":1}", "no \"values\"")]
    [InlineData("{\"version\":1,\"values\":[]}", "no \"values\"")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("", "empty")]
    [InlineData("   ", "not valid JSON")]
    [InlineData("\u0001\u0002garbage\u00ff", "not valid JSON")]
    // One damaged byte, a flipped high bit in the coins or in a key: JSON is UTF-8 text, and this is none.
    [InlineData("{\"version\":1,\"values\":{\"Data1\":{\"string\":\"Xj\\xCBqKqTz\"}}}", "not UTF-8 text")]
    [InlineData("{\"version\":1,\"values\":{\"Lev\\xE5l\":{\"int\":4}}}", "not UTF-8 text")]
    [InlineData("{\"version\":1,\"values\":{\"Level\":{\"int\":4\\xB5}}}", "not UTF-8 text")]
    [InlineData("\\xFF\\xFE{}", "not UTF-8 text")]
    [InlineData(FileSystemStandIn.PipeText, "a pipe, a device or a socket")]
    public void A_file_that_cannot_be_parsed_at_all_is_set_aside_whole_and_the_store_starts_empty(string content, string reason)
    {
        File.WriteAllBytes(PathOf, Bytes(content));
        var log = Log.InMemory();

        var store = Open(log);

        Assert.False(store.HasKey("Level"));
        // Moved, not copied: nothing is left under the save's name until the next flush.
        Assert.False(File.Exists(PathOf));
        Assert.Equal(Bytes(content), File.ReadAllBytes(Aside));
        Assert.Single(log.Lines, l => l.Contains(Aside, StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.True(store.Notices.TryTake(out var notice));
        Assert.Contains("damaged-20261223-130509", notice.Message);

        store.SetInt("fresh", 1);
        store.Flush();
        Assert.Equal(Bytes(content), File.ReadAllBytes(Aside));
        Assert.Equal(1, Open().GetInt("fresh"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_a_name_of_its_own()
    {
        File.WriteAllText(PathOf, "first");
        Open();
        // The first open moved its file away, so the path is free again; the clock has not moved,
        // so both want the same name.
        File.WriteAllText(PathOf, "second");
        Open();
        Assert.Equal("first", File.ReadAllText(Aside));
        Assert.Equal("second", File.ReadAllText(Aside + "-2"));
    }

    private string Generation(int n) => $"{PathOf}.{n}";

    /// <summary>Saves flushed one after another, each with "n" set to its number.</summary>
    private void FlushSaves(params int[] numbers)
    {
        // One store does all the flushes, so each number becomes a save of its own and pushes the
        // one before into the copies.
        var store = Open();
        foreach (int n in numbers)
        {
            store.SetInt("n", n);
            store.Flush();
        }
    }

    /// <summary>
    /// Opens the file as a save in its own right, so a copy can be read the same way; -1 means no
    /// "n" was found.
    /// </summary>
    private static int NumberIn(string path) => new KeyValueStore(path, Log.InMemory()).GetInt("n", -1);

    [Fact]
    public void Each_flush_keeps_the_three_saves_before_it_newest_first()
    {
        FlushSaves(1, 2, 3, 4, 5);

        // The fifth flush leaves 5 as the save and 4, 3 and 2 as copies; 1 has dropped off the
        // end.
        Assert.Equal([5, 4, 3, 2], new[] { PathOf, Generation(1), Generation(2), Generation(3) }.Select(NumberIn));
        Assert.False(File.Exists(Generation(4)));
    }

    [Fact]
    public void A_flush_with_nothing_new_leaves_the_copies_alone()
    {
        FlushSaves(1, 2);
        var store = Open();
        // The value goes to 3 and back to 2, which the file already holds. Were it written again,
        // the first copy would become 2 and a second one would appear.
        store.SetInt("n", 3);
        store.SetInt("n", 2);
        store.Flush();

        Assert.Equal(2, NumberIn(PathOf));
        Assert.Equal(1, NumberIn(Generation(1)));
        Assert.False(File.Exists(Generation(2)));
    }

    [Theory]
    [InlineData("delete", "Save restored")]
    [InlineData("garbage", "Save restored")]
    [InlineData("flipped bit", "Save restored")]
    [InlineData("folder", "Progress cannot be saved")]
    public void When_the_save_cannot_be_read_the_newest_readable_copy_is_loaded_and_the_player_told(string damage, string title)
    {
        // Leaves 3 as the save, 2 in the first copy and 1 in the second. With the save and the
        // first copy both damaged below, the second is the newest readable one, hence the 1
        // expected.
        FlushSaves(1, 2, 3);
        File.WriteAllText(Generation(1), "{ broken copy");
        switch (damage)
        {
            case "delete":
                File.Delete(PathOf);
                break;
            case "garbage":
                File.WriteAllText(PathOf, "garbage");
                break;
            case "flipped bit":
                byte[] save = File.ReadAllBytes(PathOf);
                // The letter n is 0x6E, and with the high bit set 0xEE, which starts a three-byte
                // character in UTF-8. A plain byte follows it, so the file is no longer UTF-8
                // text.
                save[Array.IndexOf(save, (byte)'n')] |= 0x80;
                File.WriteAllBytes(PathOf, save);
                break;
            default:
                File.Delete(PathOf);
                Directory.CreateDirectory(PathOf);
                break;
        }

        var store = Open();

        Assert.Equal(1, store.GetInt("n"));
        Assert.True(store.Notices.TryTake(out var notice));
        Assert.Equal(title, notice.Title);
        if (damage == "garbage")
        {
            Assert.Equal("garbage", File.ReadAllText(Aside));
        }
        if (damage != "folder")
        {
            Assert.Contains("store.json.2", notice.Message);
        }
        // A flush cannot put a file where the folder stands, so that case ends here.
        if (damage != "folder")
        {
            // The copy becomes the current save again at the next flush.
            store.Flush();
            Assert.Equal(1, NumberIn(PathOf));
        }
    }

    [Fact]
    public void A_save_that_is_a_folder_is_left_alone_and_the_player_told_once_that_progress_cannot_be_saved()
    {
        Directory.CreateDirectory(PathOf);
        var log = Log.InMemory();
        var store = Open(log);

        for (int i = 0; i < 3; i++)
        {
            // Every round is a new change and a new failed flush, yet the log and the player hear
            // of it once.
            store.SetInt("n", i);
            store.Flush();
        }

        Assert.True(Directory.Exists(PathOf));
        Assert.Single(log.Lines, l => l.Contains("could not save", StringComparison.Ordinal));
        Assert.True(store.Notices.TryTake(out var notice));
        Assert.Equal("Progress cannot be saved", notice.Title);
        Assert.Equal(0, store.Notices.Count);
        // The change is still unsaved, and the store must go on saying so.
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void A_temporary_file_that_is_a_folder_stops_saving_until_it_goes_and_then_saving_resumes()
    {
        var log = Log.InMemory();
        var store = Open(log);
        Directory.CreateDirectory(PathOf + ".tmp");
        store.SetInt("n", 1);
        store.Flush();
        Assert.False(File.Exists(PathOf));
        Assert.True(store.Notices.TryTake(out var notice));
        Assert.Equal("Progress cannot be saved", notice.Title);

        Directory.Delete(PathOf + ".tmp");
        // Nothing was set since the failed flush: the change from before is still waiting, and
        // this call alone must write it.
        store.Flush();
        Assert.Equal(1, NumberIn(PathOf));
        Assert.Contains(log.Lines, l => l.Contains("saved", StringComparison.Ordinal) && l.Contains("again", StringComparison.Ordinal));
    }

    [UnixFact("symbolic links")]
    public void A_link_to_the_save_is_followed_and_its_target_replaced_in_its_own_folder()
    {
        string elsewhere = Directory.CreateDirectory(Path.Combine(_dir, "synced")).FullName;
        string target = Path.Combine(elsewhere, "penguin.json");
        File.WriteAllText(target, SaveWith(Level));
        File.CreateSymbolicLink(PathOf, target);

        var store = Open();
        Assert.Equal(4, store.GetInt("Level"));
        store.SetInt("Level", 5);
        store.Flush();

        Assert.Equal(target, new FileInfo(PathOf).LinkTarget);
        Assert.Equal(5, NumberOf(target, "Level"));
        // The copies stand beside the link, not beside its target, and are plain files, as the
        // last line checks.
        Assert.Equal(4, NumberOf(Generation(1), "Level"));
        Assert.False(File.Exists(target + ".tmp"));
        Assert.Null(new FileInfo(Generation(1)).LinkTarget);
    }

    private static int NumberOf(string path, string key) => new KeyValueStore(path, Log.InMemory()).GetInt(key, -1);

    [UnixFact("symbolic links")]
    public void A_damaged_save_behind_a_link_is_set_aside_as_the_link_leaving_its_target_as_it_was()
    {
        string target = Path.Combine(_dir, "target.json");
        File.WriteAllText(target, "broken");
        File.CreateSymbolicLink(PathOf, target);

        Open();

        Assert.Equal("broken", File.ReadAllText(target));
        // The link itself was moved: the name set aside points to the same target, whose text is
        // untouched.
        Assert.Equal(target, new FileInfo(Aside).LinkTarget);
    }

    [Fact]
    public void Autosave_writes_a_change_once_it_has_waited_two_seconds_and_not_before()
    {
        var store = Open();
        store.FlushIfDue(0);
        Assert.False(File.Exists(PathOf));

        store.SetInt("n", 1);
        // The wait counts from the first call that finds the change, as setting a value gives no
        // time: seen at 10, it is due at 12, so 11.9 is too early. The next change, seen at 12.5,
        // is due at 14.5.
        store.FlushIfDue(10);
        store.FlushIfDue(11.9);
        Assert.False(File.Exists(PathOf));
        store.FlushIfDue(12);
        Assert.Equal(1, NumberIn(PathOf));
        Assert.False(store.IsDirty);

        store.SetInt("n", 2);
        store.FlushIfDue(12.5);
        store.FlushIfDue(14.5);
        Assert.Equal(2, NumberIn(PathOf));
    }

    /// <summary>The names of the file operations one flush makes over a full set of copies.</summary>
    private List<string> StepsOfAFlush()
    {
        // Four saves give a current one and all three copies, so the flush recorded here has every
        // rename to make.
        FlushSaves(1, 2, 3, 4);
        var store = Open();
        var steps = new List<string>();
        store.BeforeStep = steps.Add;
        store.SetInt("n", 5);
        store.Flush();
        return steps;
    }

    [Fact]
    public void A_flush_interrupted_at_any_step_keeps_the_last_good_save_and_every_copy_whole()
    {
        // Counted from a real flush, so the loop below tries an interruption before each step,
        // however many there are.
        int stepCount = StepsOfAFlush().Count;
        Assert.True(stepCount >= 5, "a flush over a full set of copies writes two files and renames four");

        for (int interruptAt = 0; interruptAt < stepCount; interruptAt++)
        {
            foreach (string file in Directory.GetFileSystemEntries(_dir))
            {
                // Clears what the last round left, as each must start from the same four saves.
                File.Delete(file);
            }
            FlushSaves(1, 2, 3, 4);
            var store = Open();
            int step = 0;
            store.BeforeStep = _ =>
            {
                // Throws before the step is done. With interruptAt at 0 no step has been made yet;
                // at its highest, all but the last are done.
                if (step++ == interruptAt)
                {
                    throw new PowerCut();
                }
            };
            store.SetInt("n", 5);
            Assert.Throws<PowerCut>(store.Flush);

            // What a restart finds: the last good save (or the new one, once its rename is done), and whole copies.
            int current = NumberIn(PathOf);
            // The new save takes its name in the last step, and a cut comes before that at the
            // latest, so 4 is the only number allowed.
            Assert.True(current is 4, $"interrupted before step {interruptAt}: store.json holds {current}");
            // A number may be missing while the copies are being renamed, so only those present
            // are read; 3, the newest copy before the flush, must be among them.
            var copies = Enumerable.Range(1, 3).Where(n => File.Exists(Generation(n))).Select(n => NumberIn(Generation(n))).ToList();
            Assert.True(copies.All(n => n is >= 1 and <= 4), $"interrupted before step {interruptAt}: copies {string.Join(",", copies)}");
            Assert.Contains(3, copies);

            // The next flush, uninterrupted, ends as if nothing had happened.
            store.BeforeStep = null;
            store.Flush();
            Assert.Equal([5, 4, 3, 2], new[] { PathOf, Generation(1), Generation(2), Generation(3) }.Select(NumberIn));
        }
    }

    /// <summary>Ends a flush where it stands: nothing after it runs, as after a power cut (an I/O error is handled).</summary>
    private sealed class PowerCut : Exception;

    [Fact]
    public void A_flush_syncs_the_folder_after_its_last_rename_so_the_new_save_outlives_a_power_cut()
    {
        FlushSaves(1, 2, 3, 4);
        var store = Open();
        var steps = _fileSystem.Steps;
        steps.Clear();
        store.BeforeStep = steps.Add;
        store.SetInt("n", 5);
        store.Flush();

        Assert.StartsWith("rename", steps[^2], StringComparison.Ordinal);
        Assert.Equal($"sync {_dir}", steps[^1]);
    }

    public static TheoryData<string, string?> SavesOfOtherVersions => new()
    {
        // the file's parts beside its values, and what the log names of them (null: nothing this build does not know)
        { "\"version\":99,", "version 99" },
        { "\"version\":1,\"achievements\":{\"first\":true},", "\"achievements\"" },
        { "\"version\":\"2.0\",", "version \"2.0\"" },
        { "\"version\":1,", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(SavesOfOtherVersions))]
    public void A_save_from_a_newer_version_is_kept_aside_whole_before_the_first_write_and_the_player_told(string parts, string? unknown)
    {
        // Shells has a type this build does not read, and it is in every row, so it alone must not
        // make a save count as newer: the two rows with null expect no copy.
        string content = $"{{{parts}\"values\":{{{Level},\"Shells\":{{\"bool\":true}}}}}}";
        File.WriteAllText(PathOf, content);
        var log = Log.InMemory();

        // A start that changes nothing still writes the save back in this build's form, so it is copied once.
        var store = Open(log);
        store.Flush();

        Assert.Equal(4, Open().GetInt("Level"));
        string kept = PathOf + ".newer-20261223-130509";
        if (unknown is null)
        {
            Assert.False(File.Exists(kept));
            Assert.DoesNotContain(log.Lines, l => l.Contains("newer", StringComparison.Ordinal));
            return;
        }
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Single(log.Lines, l => l.Contains("newer version", StringComparison.Ordinal) && l.Contains(unknown, StringComparison.Ordinal));
        var titles = new List<string>();
        // Takes out all the notices, as the one looked for may not be the first.
        while (store.Notices.TryTake(out var notice))
        {
            titles.Add(notice.Title);
        }
        Assert.Contains("Newer save kept", titles);

        // Kept for good: later saves and later starts leave it alone.
        for (int n = 6; n < 10; n++)
        {
            // Four more saves, one more than there are copies, would push out anything that took
            // part in the renaming.
            var again = Open();
            again.SetInt("Level", n);
            again.Flush();
        }
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.False(File.Exists(kept + "-2"));
    }

    [Theory]
    [InlineData(1, "so no older copy is kept", new int[0])]
    [InlineData(2, "so 1 older copy is kept", new[] { 4 })]
    [InlineData(3, "so 2 older copies are kept", new[] { 4, 3 })]
    public void A_folder_under_a_copys_name_does_not_stop_the_save_and_the_player_is_told_once(int folderAt, string says, int[] copies)
    {
        Directory.CreateDirectory(Generation(folderAt));
        var log = Log.InMemory();
        var store = Open(log);

        // The folder ends the row of copies before it. At 3, five flushes leave 5 as the save and
        // 4 and 3 as copies; at 1 there is no room for any.
        for (int n = 1; n <= 5; n++)
        {
            store.SetInt("n", n);
            store.Flush();
        }

        Assert.Equal(5, NumberIn(PathOf));
        Assert.Equal(copies, Enumerable.Range(1, folderAt - 1).Select(g => NumberIn(Generation(g))));
        Assert.True(Directory.Exists(Generation(folderAt)));
        Assert.Single(log.Lines, l => l.Contains(says, StringComparison.Ordinal));
        Assert.True(store.Notices.TryTake(out var notice));
        Assert.Equal("Older saves not kept", notice.Title);
        Assert.Equal(0, store.Notices.Count);
        // The save itself was written, so nothing is left waiting even though older copies were
        // not kept.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_pipe_under_the_temporary_files_name_is_replaced_and_the_save_written()
    {
        FileSystemStandIn.Pipe(PathOf + ".tmp");
        var store = Open();
        store.SetInt("n", 1);
        store.Flush();

        Assert.Equal(1, NumberIn(PathOf));
        Assert.False(File.Exists(PathOf + ".tmp"));
    }

    [Fact]
    public void A_save_larger_than_the_reader_takes_is_never_written_and_the_player_is_told()
    {
        var store = Open();
        // Some 10 MiB written compactly; indented, as saves once were, it came to 18 MiB and was set aside at the next start.
        for (int n = 0; n < 400_000; n++)
        {
            store.SetInt($"k{n:D6}", n);
        }
        store.Flush();
        var again = Open();
        Assert.Equal(399_999, again.GetInt("k399999"));
        // No notice means the file was within the reader's limit when read back.
        Assert.Equal(0, again.Notices.Count);

        byte[] before = File.ReadAllBytes(PathOf);
        // The text alone fills the limit, so with the rest of the save around it the whole must go
        // over.
        store.SetString("huge", new string('x', SaveFile.MaxBytes));
        store.Flush();

        // Refused before anything was replaced: the last good save stays byte for byte, and the
        // change stays waiting.
        Assert.Equal(before, File.ReadAllBytes(PathOf));
        Assert.True(store.IsDirty);
        Assert.True(store.Notices.TryTake(out var notice));
        Assert.Equal("Progress cannot be saved", notice.Title);
        Assert.Contains("larger than 16 MiB", notice.Message);
    }
}
