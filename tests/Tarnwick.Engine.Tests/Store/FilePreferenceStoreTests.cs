/*
 * Exercises FilePreferenceStore on a real folder: typed values, the timing of writes, damaged
 * files and entries, failed writes, and two stores on one folder. A test changes values, lets time
 * pass or calls Save, then reads the file or opens a new store to see what lasted. Open and Held
 * close the store in last before making the next, because a store that finds the folder in use
 * writes nothing. Open runs background work on the test's thread, while Held collects it so the
 * test chooses when it runs.
 */
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Diagnostics;
using Tarnwick.Engine.Store;

namespace Tarnwick.Engine.Tests.Store;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 23, 0, 15, 0);
    /// <summary>
    /// The suffix is Now as year, month and day, then hour, minute and second, so the two must be
    /// changed together.
    /// </summary>
    private const string BrokenName = "prefs.json.broken-20261223-001500";
    private const string KeptNotice = "Some saved progress could not be read; a copy was kept as " + BrokenName;

    /// <summary>
    /// Only a name at first: tests that place a file by hand create the folder themselves, and
    /// otherwise opening a store makes it. The GUID keeps runs apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();

    private string PrefsPath => Path.Combine(folder, FilePreferenceStore.DefaultFileName);

    /// <summary>
    /// The store a test last opened to write with. It must be closed before another is opened on
    /// the folder, or the newcomer finds the folder in use and saves nothing.
    /// </summary>
    private FilePreferenceStore? last;

    /// <summary>
    /// The store is closed before the folder goes, so that its hold on the folder is let go first.
    /// The test of the default folder creates none, hence the check.
    /// </summary>
    public void Dispose()
    {
        last?.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>The store of a new run: the one before it is closed first, as the game before it ended.</summary>
    private FilePreferenceStore Open()
    {
        last?.Dispose();
        return last = new(folder, log, () => Now) { RunInBackground = OnTheCallersThread };
    }

    /// <summary>Writes within the Poll that hands them over, so a world stepped frame by frame sees each one where it happens.</summary>
    private static void OnTheCallersThread(Action work) => work();

    [Fact]
    public void Ints_floats_and_strings_come_back_with_their_types_in_a_new_store()
    {
        var first = Open();
        first.SetInt("Coins", 1250);
        first.SetInt("Negative", int.MinValue);
        // Neither 0.1f nor 1f / 3f has a short exact decimal form, so strict equality after
        // reopening shows that enough digits are written to restore the same float.
        first.SetFloat("MusicVolume", 0.1f);
        first.SetFloat("Third", 1f / 3f);
        first.SetFloat("Odd", float.NaN);
        first.SetString("Continue", "1|3|\"quoted\" é ✓\n");
        first.SetString("Empty", "");
        first.Save();

        var second = Open();

        Assert.Equal(1250, second.GetInt("Coins"));
        Assert.Equal(int.MinValue, second.GetInt("Negative"));
        Assert.Equal(0.1f, second.GetFloat("MusicVolume"));
        Assert.Equal(1f / 3f, second.GetFloat("Third"));
        Assert.True(float.IsNaN(second.GetFloat("Odd")));
        Assert.Equal("1|3|\"quoted\" é ✓\n", second.GetString("Continue"));
        Assert.True(second.HasKey("Empty"));
        Assert.Equal(0f, second.GetFloat("Coins", 0f)); // still an int
        Assert.Empty(log.Recent);
        Assert.True(second.IsPersistent);
    }

    [Fact]
    public void A_deleted_key_stays_deleted()
    {
        var first = Open();
        first.SetInt("a", 1);
        first.SetInt("b", 2);
        first.Save();
        // The first Save has put a on disk, so the second must rewrite the file without it;
        // removing it from memory alone would bring it back at the next start.
        first.DeleteKey("a");
        first.Save();

        var second = Open();

        Assert.False(second.HasKey("a"));
        Assert.Equal(2, second.GetInt("b"));
    }

    [Fact]
    public void The_file_has_the_documented_layout()
    {
        var store = Open();
        store.SetInt("coins", 5);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "Ann");
        store.Save();

        string text = File.ReadAllText(PrefsPath);
        // Whitespace is dropped so that indenting does not matter. Keys come out sorted, not in
        // the order they were set: volume was set before name but follows it.
        string compact = string.Concat(text.Where(c => !char.IsWhiteSpace(c)));

        Assert.Equal("""{"version":1,"values":{"coins":{"int":5},"name":{"string":"Ann"},"volume":{"float":0.5}}}""", compact);
    }

    [Fact]
    public void A_change_is_written_once_it_is_half_a_second_old()
    {
        var world = new World(new WorldOptions { Store = Open() });
        world.Tick(EngineTestSupport.Frame);
        world.Store.SetInt("Coins", 7);

        // The 3 further frames make 31, about 0.52 s, so the half second falls between the two
        // checks. Run(31) in other tests likewise takes a change just past the delay.
        world.Run(28); // 28 frames ≈ 0.47 s after the change
        Assert.False(File.Exists(PrefsPath));
        world.Run(3);
        Assert.True(File.Exists(PrefsPath));

        Assert.Equal(7, Open().GetInt("Coins"));
    }

    [Fact]
    public void Save_writes_at_once_so_nothing_is_lost_at_exit()
    {
        var world = new World(new WorldOptions { Store = Open() });
        world.Store.SetInt("Coins", 9);
        // One frame is far short of the half-second delay, so no timed write has happened when
        // Save is called.
        world.Tick(EngineTestSupport.Frame);

        world.Store.Save();

        Assert.Equal(9, Open().GetInt("Coins"));
        Assert.False(((FilePreferenceStore)world.Store).IsDirty);
    }

    /// <summary>A store whose worker runs only when the test calls what it was handed, on the test's thread.</summary>
    private FilePreferenceStore Held(List<Action> worker, Action? beforeRename = null)
    {
        last?.Dispose();
        // Each call of beforeRename marks a write that has got as far as replacing the save, so
        // counting the calls counts the writes.
        return last = new(folder, log, () => Now) { RunInBackground = worker.Add, BeforeRename = beforeRename };
    }

    [Fact]
    public void A_due_write_is_copied_on_the_main_loop_and_written_off_it_the_newest_copy_replacing_one_that_waits()
    {
        var worker = new List<Action>();
        int renames = 0;
        var world = new World(new WorldOptions { Store = Held(worker, () => renames++) });
        var store = (FilePreferenceStore)world.Store;
        world.Tick(EngineTestSupport.Frame);

        store.SetInt("coins", 1);
        // 31 frames pass the half-second delay, so the store, polled by the world's frames, copies
        // its values and hands one action to the list.
        world.Run(31);
        Assert.Single(worker); // handed over; the frame wrote nothing
        Assert.False(File.Exists(PrefsPath));
        Assert.True(store.IsDirty);
        store.SetInt("coins", 2);
        world.Run(31);
        Assert.Single(worker); // the worker has not run yet: the newer copy took the waiting one's place

        // The one action writes the newest copy, holding 2. The copy holding 1 was dropped while
        // it waited, so there is a single rename.
        worker[0]();

        Assert.Equal(1, renames);
        Assert.Contains("\"int\": 2", File.ReadAllText(PrefsPath));
        // This frame lets the store take in the worker's result before IsDirty is read.
        world.Tick(EngineTestSupport.Frame);
        Assert.False(store.IsDirty);
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void What_came_of_a_write_off_the_main_loop_is_told_on_the_main_loop_in_order()
    {
        var worker = new List<Action>();
        var world = new World(new WorldOptions { Store = Held(worker) });
        var store = (FilePreferenceStore)world.Store;
        world.Tick(EngineTestSupport.Frame);
        Directory.CreateDirectory(PrefsPath); // every rename over it fails

        store.SetInt("coins", 1);
        world.Run(31);
        // The rename fails inside this call, but state, log and toast change only in the next
        // frame. That way the log and the toasts are touched on the main loop and not from the
        // worker.
        worker[0]();
        Assert.Equal(SaveState.Saving, store.SaveStatus.State); // failed, but not told off the main loop
        Assert.Empty(log.Recent);
        world.Tick(EngineTestSupport.Frame);
        Assert.Equal("Progress can't be saved right now: the save file can't be written", world.Toasts.Current);
        Assert.True(store.IsDirty);

        Directory.Delete(PrefsPath);
        store.SetInt("coins", 2);
        world.Run(31);
        // The first action is spent, so the new change arrives as a second one. Its success is
        // announced because a failure came before it; saving that works from the start adds
        // nothing to the log.
        worker[1]();
        world.Tick(EngineTestSupport.Frame);

        Assert.Equal("Progress is being saved again", world.Toasts.Current);
        Assert.Collection(log.Recent, l => Assert.Contains("Progress cannot be saved", l), l => Assert.Contains("Progress is being saved again", l));
        Assert.Equal(2, Open().GetInt("coins"));
    }

    [Fact]
    public void Save_waits_for_a_write_in_flight_then_writes_the_newest_values_one_writer_at_a_time()
    {
        using var inRename = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // writers counts the threads now inside BeforeRename, most is the highest count seen, and
        // renames counts the writes. most stays at 1 only if the background write and Save's own
        // write do not overlap.
        int writers = 0, most = 0, renames = 0;
        Action? work = null;
        last?.Dispose();
        var store = last = new FilePreferenceStore(folder, log, () => Now)
        {
            RunInBackground = w => work = w,
            BeforeRename = () =>
            {
                int now = Interlocked.Increment(ref writers);
                most = Math.Max(most, now);
                // Only the first write, the background one, stops here. It holds until Save finds
                // it in flight and calls WaitingForWrite, which sets release; the second write is
                // Save's own and passes through.
                if (Interlocked.Increment(ref renames) == 1)
                {
                    inRename.Set();
                    release.Wait(TimeSpan.FromSeconds(30)); // let go by Save once it waits (the bound only stops a broken store hanging the run)
                }
                Interlocked.Decrement(ref writers);
            },
            WaitingForWrite = release.Set,
        };
        store.SetInt("coins", 1);
        // One second in a single step is past the half-second delay, so no frames are needed.
        store.Poll(1); // due: the copy is handed over
        var background = new Thread(() => work!()) { IsBackground = true };
        background.Start();
        Assert.True(inRename.Wait(TimeSpan.FromSeconds(30))); // the background write holds its temporary file
        store.SetInt("coins", 2);

        // Save must first wait for the write of 1 and then write 2 itself. Without the wait, two
        // writers would share one temporary file, and the older rename could land last and bring
        // back 1.
        store.Save();

        Assert.True(background.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, most);
        Assert.Equal(2, renames);
        Assert.Contains("\"int\": 2", File.ReadAllText(PrefsPath));
        Assert.False(store.IsDirty);
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void Save_writes_a_copy_still_waiting_for_the_worker_itself_and_the_worker_then_writes_nothing_older()
    {
        var worker = new List<Action>();
        int renames = 0;
        var store = Held(worker, () => renames++);
        store.SetInt("coins", 1);
        store.Poll(1);

        store.Save();
        // Save has already written this copy, so the late action must find nothing to do. If it
        // wrote what it was handed regardless, a late worker could put old values over a newer
        // save.
        worker[0](); // the worker comes late

        Assert.Equal(1, renames);
        Assert.Contains("\"int\": 1", File.ReadAllText(PrefsPath));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_save_cut_off_before_its_rename_leaves_the_last_good_file()
    {
        var good = Open();
        good.SetInt("LevelUnlocked", 12);
        good.SetString("Continue", "run");
        good.Save();
        string tmp = PrefsPath + ".tmp";
        // Half a save under the temporary name is what remains when a process stops before the
        // rename, and the real file is still whole. The next start must read the real file, clear
        // the leftover away, and report no broken copy, since no finished save was damaged.
        File.WriteAllText(tmp, "{\"version\":1,\"values\":{\"LevelUnl"); // the crash came mid-write

        var reopened = Open();

        Assert.Equal(12, reopened.GetInt("LevelUnlocked"));
        Assert.Equal("run", reopened.GetString("Continue"));
        Assert.False(File.Exists(tmp));
        Assert.Null(reopened.BrokenFileKeptAs);
    }

    /// <summary>
    /// Each row fails as a whole: the text is not JSON, the version is missing or not 1, or values
    /// is not an object. No entry is rescued from such a file, even where Coins itself is readable,
    /// as in the row with version 2. BadEntries holds the cases where a single entry is lost.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "truncated", """{"version":1,"values":{"Coins":{"int":5},"Mus""" },
        { "not JSON", "this is not json at all" },
        { "empty", "" },
        { "no version", """{"values":{"Coins":{"int":5}}}""" },
        { "a list at the top", """[1,2,3]""" },
        { "a version it does not know", """{"version":2,"values":{"Coins":{"int":5}}}""" },
        { "values a list", """{"version":1,"values":[{"Coins":{"int":5}}]}""" },
        { "values a number", """{"version":1,"values":5}""" },
        { "values a string", """{"version":1,"values":"Coins"}""" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void An_unreadable_file_is_kept_aside_under_a_dated_name_and_the_store_starts_from_defaults(string why, string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsPath, content);

        var store = Open();
        var world = new World(new WorldOptions { Store = store });
        // The store meets the broken file before there is a world to show anything, so it keeps
        // the notice until the world takes it up. The second frame must not show it again.
        world.Run(2);

        string aside = Path.Combine(folder, BrokenName);
        Assert.Equal(KeptNotice, world.Toasts.Current);
        Assert.Equal(1, world.Toasts.Shown);
        Assert.False(store.HasKey("Coins"), why);
        Assert.Equal(3, store.GetInt("Coins", 3));
        Assert.Equal(aside, store.BrokenFileKeptAs);
        Assert.Equal(content, File.ReadAllText(aside));
        // The file was moved, not copied. The name prefs.json is free, so the next save starts a
        // new file and the kept copy stays as it was.
        Assert.False(File.Exists(PrefsPath));
        var line = Assert.Single(log.Recent);
        Assert.Contains(PrefsPath, line);
        Assert.Contains(aside, line);
        Assert.Contains("default", line);

        store.SetInt("Coins", 1);
        store.Save();
        Assert.Equal(1, Open().GetInt("Coins"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// Counted from 0 in the text below, byte 41 is the A of Ann and byte 24 is the N of Name, so
    /// one row spoils a value and the other a key. Either way the Name entry is lost and coins
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("a string value", 41)]
    [InlineData("a key", 24)]
    public void An_entry_that_is_not_utf8_is_left_out_alone_and_the_file_is_copied_aside_byte_for_byte(string where, int badByte)
    {
        Directory.CreateDirectory(folder);
        byte[] content = System.Text.Encoding.UTF8.GetBytes("""{"version":1,"values":{"Name":{"string":"Ann"},"coins":{"int":250}}}""");
        content[badByte] = 0xFF; // never a byte of UTF-8
        File.WriteAllBytes(PrefsPath, content);

        var store = Open();

        Assert.False(store.HasKey("Name"), where);
        Assert.Equal(250, store.GetInt("coins"));
        // Compared as bytes, since decoding would turn the 0xFF into a replacement character and
        // could hide a difference between the copy and the file.
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(folder, BrokenName)));
        Assert.Contains("cannot be read", Assert.Single(log.Recent));
        Assert.True(store.IsPersistent);
    }

    [Fact]
    public void A_byte_order_mark_in_front_of_the_file_is_skipped()
    {
        Directory.CreateDirectory(folder);
        // The three bytes are put in by hand because File.WriteAllText adds no mark by default. A
        // reader that took them for part of the JSON would refuse the file and set it aside.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("""{"version":1,"values":{"coins":{"int":250}}}""")]);

        var store = Open();

        Assert.Equal(250, store.GetInt("coins"));
        Assert.Null(store.BrokenFileKeptAs);
        Assert.Empty(log.Recent);
    }

    /// <summary>Entries beside three good ones: the JSON text of the key (inside its quotes) and of the value.</summary>
    public static TheoryData<string, string, string> BadEntries => new()
    {
        { "an int holding text", "Far", """{"int":"777"}""" },
        { "an int holding a fraction", "Far", """{"int":1.5}""" },
        { "a bare number", "Far", "777" },
        { "a bare string", "Far", "\"777\"" },
        { "a list", "Far", """[{"int":1}]""" },
        { "an empty entry", "Far", "{}" },
        { "two values", "Far", """{"int":1,"float":2}""" },
        { "a known kind beside another", "Far", """{"int":1,"note":"x"}""" },
        { "a string holding a number", "Far", """{"string":5}""" },
        { "a float holding a word", "Far", """{"float":"lots"}""" },
        { "an int past 32 bits", "Far", """{"int":3000000000}""" },
        { "an int below 32 bits", "Far", """{"int":-2147483649}""" },
        { "an int written with an exponent", "Far", """{"int":1e30}""" },
        { "a float past a float", "Far", """{"float":1e39}""" },
        { "a float below a float", "Far", """{"float":-1e39}""" },
        { "a float past a double", "Far", """{"float":1e400}""" },
        { "a lone surrogate in a string", "Far", """{"string":"a\ud800b"}""" },
        { "a lone surrogate in a key", "\\udc00", """{"int":1}""" },
    };

    /// <summary>
    /// The out-of-range rows lie beyond what their type holds: int ends at 2147483647 and
    /// -2147483648, float near 3.4e38, double near 1.8e308. The value is not clamped or turned into
    /// infinity; the entry is dropped. An object with a known kind beside another member is dropped
    /// too, unlike one with no known kind, which another test shows is kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntries))]
    public void An_entry_that_cannot_be_read_is_left_out_alone_the_rest_is_kept_and_the_player_is_told_once_where_the_copy_is(string why, string key, string value)
    {
        Directory.CreateDirectory(folder);
        // The bad entry goes between coins and name, so the reader must get past it to reach the
        // good ones that follow. The key goes in as JSON text, so the lone surrogate reaches the
        // file as an escape and not as a character.
        string content = """{"version":1,"values":{"coins":{"int":250},""" + $"\"{key}\":{value}" + ""","name":{"string":"Ann"},"volume":{"float":0.5}}}""";
        File.WriteAllText(PrefsPath, content);
        var world = new World(new WorldOptions { Store = Open() });
        var store = (FilePreferenceStore)world.Store;

        Assert.Equal(250, store.GetInt("coins"));
        Assert.Equal("Ann", store.GetString("name"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.False(store.HasKey("Far"), why);
        // The whole key list is compared because one row uses a key other than Far, which the
        // check above does not cover.
        Assert.Equal(["coins", "name", "volume"], store.Snapshot.Keys.Order(StringComparer.Ordinal));
        var line = Assert.Single(log.Recent);
        Assert.Contains("left out", line);
        Assert.Contains(BrokenName, line);
        Assert.Equal(content, File.ReadAllText(Path.Combine(folder, BrokenName)));
        Assert.Equal(content, File.ReadAllText(PrefsPath)); // copied, not moved: nothing is written yet

        // No value was set, yet the file is rewritten: leaving an entry out counts as a change.
        // The next start then reads a file without the bad entry and makes no second copy.
        world.Run(31); // told at the first frame; the rest is written back once the store's save delay is over

        Assert.Equal(KeptNotice, world.Toasts.Current);
        Assert.Equal(1, world.Toasts.Shown);
        Assert.Equal(["coins", "name", "volume"], Open().Snapshot.Keys.Order(StringComparer.Ordinal));
        Assert.Single(log.Recent); // the next start finds nothing to leave out or keep
        Assert.Single(Directory.GetFiles(folder, "*.broken-*"));
    }

    [Fact]
    public void An_entry_of_a_kind_a_later_version_writes_is_kept_as_it_was_and_written_back_untouched()
    {
        Directory.CreateDirectory(folder);
        // Neither list nor of is a kind this store reads, so the value is carried along as JSON,
        // nested parts included, and a player who goes back to the later version loses nothing.
        const string later = """{"list":[1,{"int":2}],"of":"int"}""";
        File.WriteAllText(PrefsPath, """{"version":1,"values":{"coins":{"int":250},"Later":""" + later + ""","Other":{"bool":true}}}""");
        var world = new World(new WorldOptions { Store = Open() });
        var store = (FilePreferenceStore)world.Store;

        // The key is in the file, but no getter can read its kind, so each one gives the default
        // it was passed.
        Assert.Equal((7, 0.5f, "none"), (store.GetInt("Later", 7), store.GetFloat("Later", 0.5f), store.GetString("Later", "none")));
        store.SetInt("coins", 260);
        store.SetString("Other", "mine now"); // a key this version writes takes the place of the unknown kind
        world.Run(31);

        // Dropping all whitespace also takes the space out of the stored text, so "mine now" is
        // expected as "minenow". Keys sort by character code, capitals first: Later, Other, coins.
        string compact = string.Concat(File.ReadAllText(PrefsPath).Where(c => !char.IsWhiteSpace(c)));
        Assert.Equal("""{"version":1,"values":{"Later":""" + later + ""","Other":{"string":"minenow"},"coins":{"int":260}}}""", compact);
        Assert.Empty(log.Recent);
        Assert.Null(world.Toasts.Current);
        Assert.Empty(Directory.GetFiles(folder, "*.broken-*"));
    }

    /// <summary>
    /// JSON has no number for these three values, so they are written as quoted words. Assert.Equal
    /// takes NaN as equal to NaN, so the last check holds for that row as well.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    [InlineData(float.NaN, "NaN")]
    public void A_float_that_is_no_finite_number_is_written_as_a_word_and_reads_back_the_same(float value, string word)
    {
        var store = Open();
        store.SetFloat("odd", value);
        store.Save();

        Assert.Contains($"\"float\": \"{word}\"", File.ReadAllText(PrefsPath));
        Assert.Equal(value, Open().GetFloat("odd"));
    }

    [Fact]
    public void A_failed_write_keeps_the_changes_tells_the_player_once_and_is_tried_again_at_the_next_change_and_at_exit()
    {
        var world = new World(new WorldOptions { Store = Open() });
        var store = (FilePreferenceStore)world.Store;
        world.Tick(EngineTestSupport.Frame);
        Directory.CreateDirectory(PrefsPath); // a folder in the file's place: every rename over it fails

        store.SetInt("coins", 10);
        world.Run(31);

        Assert.Equal(SaveState.Failing, store.SaveStatus.State);
        Assert.StartsWith("Progress can't be saved right now: ", world.Toasts.Current);
        Assert.Contains(PrefsPath, Assert.Single(log.Recent));
        // The second failure below must add neither a toast nor a log line, so the count so far is
        // kept for comparison.
        long toasts = world.Toasts.Shown;

        store.SetInt("coins", 20);
        world.Run(31);
        // The obstacle goes only after the second try has failed. The 120 frames that follow are
        // about two seconds, four times the delay, yet no write happens: a failed write waits for
        // a change or a Save, not for time to pass.
        Directory.Delete(PrefsPath);
        world.Run(120); // no change since the last failure: nothing is tried
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(toasts, world.Toasts.Shown);
        Assert.Single(log.Recent);

        // Save tries again although nothing has changed since the failure, because 20 is still
        // only in memory. The success is told within the same call, with no frame between.
        store.Save(); // at exit

        Assert.Equal(SaveState.Saving, store.SaveStatus.State);
        Assert.Equal("Progress is being saved again", world.Toasts.Current);
        Assert.Equal(2, log.Recent.Count);
        Assert.Equal(20, Open().GetInt("coins"));
    }

    [Fact]
    public void A_save_that_can_be_read_but_not_written_is_read_and_the_player_is_told_at_once()
    {
        Directory.CreateDirectory(folder);
        string content = """{"version":1,"values":{"coins":{"int":250}}}""";
        File.WriteAllText(PrefsPath, content);
        string tmp = PrefsPath + ".tmp";
        // A folder under the temporary name blocks the first step of a write for any user, root
        // included, while prefs.json itself stays readable.
        Directory.CreateDirectory(tmp); // no file can be made where the save is written first

        var world = new World(new WorldOptions { Store = Open() });
        world.Store.SetInt("coins", 300);
        world.Run(31);
        world.Store.Save();

        // Memory moves on to 300 while the file keeps 250. The timed write and Save both come to
        // nothing, and the player and the log still hear of it once.
        Assert.Equal(300, world.Store.GetInt("coins"));
        Assert.Equal(SaveState.Failing, world.Store.SaveStatus.State);
        Assert.StartsWith("Progress can't be saved right now: ", world.Toasts.Current);
        Assert.Equal(1, world.Toasts.Shown);
        Assert.Single(log.Recent);
        Assert.Equal(content, File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void A_second_store_on_a_folder_in_use_reads_the_save_and_writes_nothing_not_even_its_temporary_file()
    {
        var first = Open();
        first.SetInt("coins", 250);
        first.Save();
        string saved = File.ReadAllText(PrefsPath);
        string tmp = PrefsPath + ".tmp";
        File.WriteAllText(tmp, "{\"version\":1,\"val"); // the first one is in the middle of a save

        var secondLog = new Log();
        // Made directly and not through Open, which would close the first store and free the
        // folder. Its own log keeps its one line apart from the first store's.
        using var second = new FilePreferenceStore(folder, secondLog, () => Now);
        var world = new World(new WorldOptions { Store = second });
        second.SetInt("coins", 1);
        world.Run(31);
        second.Save();

        Assert.True(second.SharedFolder);
        Assert.Equal(SaveState.Off, second.SaveStatus.State);
        Assert.Equal("Another Tarnwick is open with this save: progress here will not be saved.", world.Toasts.Current);
        Assert.Contains("Another Tarnwick", Assert.Single(secondLog.Recent));
        Assert.Equal(saved, File.ReadAllText(PrefsPath));
        // The temporary file belongs to the first store here. A store that has the folder to
        // itself clears such a leftover when it opens, so the clearing must depend on holding the
        // folder.
        Assert.Equal("{\"version\":1,\"val", File.ReadAllText(tmp));

        first.SetInt("coins", 260); // the first one saves on as before
        first.Save();
        Assert.Equal(260, Open().GetInt("coins")); // and once it is closed, the next one has the folder
        // second is still open at this point, but as it does not hold the folder it does not stand
        // in the way of the new store.
        Assert.True(last!.IsPersistent);
        Assert.False(last.SharedFolder);
    }

    [Fact]
    public void A_second_store_leaves_a_broken_file_where_it_is()
    {
        var first = Open();
        // The file is damaged after the first store has opened, so only the second one meets it.
        // Setting it aside would change a folder that another store holds, so it is left in place
        // and no copy is reported.
        File.WriteAllText(PrefsPath, "not json");

        using var second = new FilePreferenceStore(folder, log, () => Now);

        Assert.Equal("not json", File.ReadAllText(PrefsPath));
        Assert.Empty(Directory.GetFiles(folder, "*.broken-*"));
        Assert.Null(second.BrokenFileKeptAs);
        Assert.True(first.IsPersistent);
    }

    [Fact]
    public void The_folder_lock_is_held_by_one_opening_at_a_time_and_let_go_when_disposed()
    {
        Directory.CreateDirectory(folder);
        // Acquire returns an object in each case and tells the outcome through State, not by
        // throwing: Held, HeldElsewhere when another opening has the folder, even within one
        // process, or Unavailable when the folder is missing.
        var first = FolderLock.Acquire(folder);
        var second = FolderLock.Acquire(folder);

        Assert.Equal(FolderLockState.Held, first.State);
        Assert.Equal(FolderLockState.HeldElsewhere, second.State);
        first.Dispose();
        using var third = FolderLock.Acquire(folder);
        Assert.Equal(FolderLockState.Held, third.State);
        Assert.Equal(FolderLockState.Unavailable, FolderLock.Acquire(Path.Combine(folder, "missing")).State);
    }

    [Fact]
    public void A_folder_can_be_flushed_after_a_rename_on_linux_and_macos()
    {
        Directory.CreateDirectory(folder);
        bool unix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

        // A rename changes an entry in the folder, and on Unix systems that entry is sure to reach
        // the disk only when the folder itself is flushed. Flush answers false on other systems
        // and for a missing folder.
        Assert.Equal(unix, FolderSync.Flush(folder));
        Assert.False(FolderSync.Flush(Path.Combine(folder, "missing")));
    }

    [Fact]
    public void A_second_broken_file_in_the_same_second_does_not_overwrite_the_first()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsPath, "first");
        // Opening moves the first broken file to the dated name. The clock stands still, so the
        // second one would get the same name and has -2 put on its end instead.
        Open();
        File.WriteAllText(PrefsPath, "second");

        var store = Open();

        Assert.Equal("first", File.ReadAllText(Path.Combine(folder, BrokenName)));
        Assert.Equal(Path.Combine(folder, BrokenName + "-2"), store.BrokenFileKeptAs);
        Assert.Equal("second", File.ReadAllText(store.BrokenFileKeptAs!));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_store_in_memory_and_says_so_once()
    {
        Directory.CreateDirectory(folder);
        string blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "");
        // The parent of the wanted folder is a plain file, so the folder cannot be created,
        // whatever rights the user has.
        var store = new FilePreferenceStore(Path.Combine(blocker, "tarnwick"), log, () => Now);

        store.SetInt("Coins", 4);
        store.Save();
        // Ten seconds is well past the save delay, so a write would be due here. Neither this nor
        // the second Save may add a line to the log.
        store.Poll(10);
        store.SetInt("Coins", 5);
        store.Save();

        Assert.False(store.IsPersistent);
        Assert.Equal(5, store.GetInt("Coins"));
        var line = Assert.Single(log.Recent);
        Assert.Contains("memory", line);
        Assert.Contains(blocker, line);
    }

    [Fact]
    public void A_file_that_cannot_be_written_leaves_the_store_in_memory_and_says_so_once()
    {
        var store = Open();
        // A folder where the file should be makes the rename fail, whoever runs the test.
        Directory.CreateDirectory(PrefsPath);

        // Both saves fail at the rename. The newest value stays readable in memory, the second
        // failure adds no line, and no temporary file remains.
        store.SetInt("Coins", 4);
        store.Save();
        store.SetInt("Coins", 5);
        store.Save();

        Assert.False(store.IsPersistent);
        Assert.Equal(5, store.GetInt("Coins"));
        Assert.Contains("memory", Assert.Single(log.Recent));
        Assert.False(File.Exists(store.TempPath));
    }

    /// <summary>
    /// Stored types are not converted: 2.5 is not cut to 2 and the text 12 is not parsed, so asking
    /// for an int with the default -1 gives -1.
    /// </summary>
    [Theory]
    [InlineData(StoredType.Float)]
    [InlineData(StoredType.String)]
    public void Asking_an_int_of_a_key_holding_another_type_answers_the_default(StoredType held)
    {
        var store = Open();
        if (held == StoredType.Float) store.SetFloat("key", 2.5f);
        else store.SetString("key", "12");
        store.Save();

        var reopened = Open();

        Assert.Equal(-1, reopened.GetInt("key", -1));
        // Opening the new store closed this one, but its values are still in memory and answer in
        // the same way.
        Assert.Equal(-1, store.GetInt("key", -1));
        Assert.Equal(held == StoredType.Float ? "none" : "12", reopened.GetString("key", "none"));
    }

    [Fact]
    public void A_prefs_file_that_is_a_folder_is_named_as_such_left_alone_and_saving_resumes_once_it_is_gone()
    {
        Directory.CreateDirectory(PrefsPath);
        var world = new World(new WorldOptions { Store = Open() });
        var store = (FilePreferenceStore)world.Store;

        // The folder is found while the store opens, so the player is told as soon as the world
        // exists, before a frame or a change. It is not treated as a broken save, which would be
        // set aside.
        Assert.Equal("Progress can't be saved right now: prefs.json is a folder", world.Toasts.Current);
        var line = Assert.Single(log.Recent);
        Assert.Contains($"{PrefsPath} is a folder, not a file. It is left as it is", line);
        Assert.DoesNotContain("moved aside", line);
        Assert.True(Directory.Exists(PrefsPath));
        Assert.Null(store.BrokenFileKeptAs);

        Directory.Delete(PrefsPath);
        store.SetInt("coins", 5);
        // Trouble of this kind does not switch saving off for the session: the next due change is
        // tried as usual, and it succeeds now that the name is free.
        world.Run(31);

        Assert.Equal("Progress is being saved again", world.Toasts.Current);
        Assert.Equal(5, Open().GetInt("coins"));
    }

    [Fact]
    public void A_save_that_is_a_link_is_saved_through_the_link_to_its_target()
    {
        string elsewhere = Path.Combine(folder, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        string target = Path.Combine(elsewhere, "mine.json");
        File.WriteAllText(target, """{"version":1,"values":{"coins":{"int":250}}}""");
        // The link's target is relative, so the system resolves it from the folder that holds the
        // link and not from the current directory.
        File.CreateSymbolicLink(PrefsPath, Path.Combine("elsewhere", "mine.json"));

        var store = Open();
        Assert.Equal(250, store.GetInt("coins"));
        store.SetInt("coins", 260);
        store.Save();

        // A rename over prefs.json itself would put a plain file in place of the link and leave
        // the target at 250. The store must follow the link and replace the target instead.
        Assert.Equal(Path.Combine("elsewhere", "mine.json"), new FileInfo(PrefsPath).LinkTarget);
        Assert.Contains("\"int\": 260", File.ReadAllText(target));
        Assert.False(File.Exists(target + ".tmp"));
        Assert.Equal(260, Open().GetInt("coins"));
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void A_broken_save_behind_a_link_is_copied_aside_and_the_link_stays()
    {
        string target = Path.Combine(folder, "mine.json");
        Directory.CreateDirectory(folder);
        File.WriteAllText(target, "not json");
        File.CreateSymbolicLink(PrefsPath, target);

        // The broken text is copied here, where a plain broken file is moved: moving prefs.json
        // would take the link and not the text behind it. The next save then replaces the text in
        // the target.
        var store = Open();
        store.SetInt("coins", 1);
        store.Save();

        Assert.Equal("not json", File.ReadAllText(Path.Combine(folder, BrokenName)));
        Assert.Equal(target, new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(1, Open().GetInt("coins"));
    }

    /// <summary>
    /// Unlike a broken file, this one may hold good progress that is only out of reach, so the
    /// store neither sets it aside nor writes over it. State is therefore Off, where Failing would
    /// mean that later changes are tried again.
    /// </summary>
    [Theory]
    [InlineData("no permission", "Progress can't be saved right now: the save file can't be opened (no permission)")]
    [InlineData("a read error", "Progress can't be saved right now: the save file can't be opened")]
    public void A_save_that_cannot_be_opened_is_left_where_it_is_and_nothing_is_saved_over_it_this_session(string why, string notice)
    {
        Directory.CreateDirectory(folder);
        const string content = """{"version":1,"values":{"coins":{"int":250}}}""";
        File.WriteAllText(PrefsPath, content);
        // Root reads every file, so the refusal is stood in: what .NET throws for EACCES, and for EIO.
        Func<string, byte[]> refuse = why == "no permission"
            ? _ => throw new UnauthorizedAccessException($"Access to the path '{PrefsPath}' is denied.")
            : _ => throw new IOException("Input/output error", 5);
        // refuse takes the place of reading the file. The store goes into last so that Open can
        // close it at the end and have the folder to itself.
        last = new FilePreferenceStore(folder, log, () => Now, FilePreferenceStore.DefaultFileName, null, refuse) { RunInBackground = OnTheCallersThread };
        var world = new World(new WorldOptions { Store = last });

        last.SetInt("coins", 5);
        world.Run(31);
        last.Save();

        Assert.Contains("It is left as it is and nothing is saved over it this session", Assert.Single(log.Recent));
        Assert.Equal(notice, world.Toasts.Current);
        Assert.Equal(1, world.Toasts.Shown);
        Assert.Equal(SaveState.Off, last.SaveStatus.State);
        Assert.Equal(content, File.ReadAllText(PrefsPath));
        Assert.Empty(Directory.GetFiles(folder, "*.broken-*"));
        Assert.False(File.Exists(last.TempPath));
        Assert.Equal(250, Open().GetInt("coins")); // readable again: the progress is back
    }

    [Fact]
    public void The_default_folder_is_tarnwick_in_the_users_data_folder()
    {
        // An empty XDG_DATA_HOME counts as unset, and then the path under the user's home folder
        // applies.
        string expected = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg
            ? Path.Combine(xdg, "tarnwick")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "tarnwick");

        // The full path is compared on Linux only; on other systems the test checks just how the
        // path ends.
        if (OperatingSystem.IsLinux()) Assert.Equal(expected, FilePreferenceStore.DefaultFolder());
        Assert.EndsWith("tarnwick", FilePreferenceStore.DefaultFolder());
    }
}
