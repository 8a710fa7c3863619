namespace Tarnwick.Engine.Tests.Store;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 23, 0, 15, 0);
    private const string BrokenName = "prefs.json.broken-20261223-001500";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();

    private string PrefsPath => Path.Combine(folder, FilePreferenceStore.DefaultFileName);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private FilePreferenceStore Open() => new(folder, log, () => Now);

    [Fact]
    public void Ints_floats_and_strings_come_back_with_their_types_in_a_new_store()
    {
        var first = Open();
        first.SetInt("Coins", 1250);
        first.SetInt("Negative", int.MinValue);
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
        string compact = string.Concat(text.Where(c => !char.IsWhiteSpace(c)));

        Assert.Equal("""{"version":1,"values":{"coins":{"int":5},"name":{"string":"Ann"},"volume":{"float":0.5}}}""", compact);
    }

    [Fact]
    public void A_change_is_written_once_it_is_half_a_second_old()
    {
        var world = new World(new WorldOptions { Store = Open() });
        world.Tick(EngineTestSupport.Frame);
        world.Store.SetInt("Coins", 7);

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
        world.Tick(EngineTestSupport.Frame);

        world.Store.Save();

        Assert.Equal(9, Open().GetInt("Coins"));
        Assert.False(((FilePreferenceStore)world.Store).IsDirty);
    }

    [Fact]
    public void A_save_cut_off_before_its_rename_leaves_the_last_good_file()
    {
        var good = Open();
        good.SetInt("LevelUnlocked", 12);
        good.SetString("Continue", "run");
        good.Save();
        string tmp = PrefsPath + ".tmp";
        File.WriteAllText(tmp, "{\"version\":1,\"values\":{\"LevelUnl"); // the crash came mid-write

        var reopened = Open();

        Assert.Equal(12, reopened.GetInt("LevelUnlocked"));
        Assert.Equal("run", reopened.GetString("Continue"));
        Assert.False(File.Exists(tmp));
        Assert.Null(reopened.BrokenFileKeptAs);
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "truncated", """{"version":1,"values":{"Coins":{"int":5},"Mus""" },
        { "not JSON", "this is not json at all" },
        { "empty", "" },
        { "int holding text", """{"version":1,"values":{"Coins":{"int":"five"}}}""" },
        { "int holding a fraction", """{"version":1,"values":{"Coins":{"int":5.5}}}""" },
        { "unknown type", """{"version":1,"values":{"Coins":{"bool":true}}}""" },
        { "no version", """{"values":{"Coins":{"int":5}}}""" },
        { "a list at the top", """[1,2,3]""" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void An_unreadable_file_is_kept_aside_under_a_dated_name_and_the_store_starts_from_defaults(string why, string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsPath, content);

        var store = Open();

        string aside = Path.Combine(folder, BrokenName);
        Assert.False(store.HasKey("Coins"), why);
        Assert.Equal(3, store.GetInt("Coins", 3));
        Assert.Equal(aside, store.BrokenFileKeptAs);
        Assert.Equal(content, File.ReadAllText(aside));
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

    [Fact]
    public void A_second_broken_file_in_the_same_second_does_not_overwrite_the_first()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsPath, "first");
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
        var store = new FilePreferenceStore(Path.Combine(blocker, "tarnwick"), log, () => Now);

        store.SetInt("Coins", 4);
        store.Save();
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

        store.SetInt("Coins", 4);
        store.Save();
        store.SetInt("Coins", 5);
        store.Save();

        Assert.False(store.IsPersistent);
        Assert.Equal(5, store.GetInt("Coins"));
        Assert.Contains("memory", Assert.Single(log.Recent));
        Assert.False(File.Exists(store.TempPath));
    }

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
        Assert.Equal(-1, store.GetInt("key", -1));
        Assert.Equal(held == StoredType.Float ? "none" : "12", reopened.GetString("key", "none"));
    }

    [Fact]
    public void The_default_folder_is_tarnwick_in_the_users_data_folder()
    {
        string expected = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg
            ? Path.Combine(xdg, "tarnwick")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "tarnwick");

        if (OperatingSystem.IsLinux()) Assert.Equal(expected, FilePreferenceStore.DefaultFolder());
        Assert.EndsWith("tarnwick", FilePreferenceStore.DefaultFolder());
    }
}
