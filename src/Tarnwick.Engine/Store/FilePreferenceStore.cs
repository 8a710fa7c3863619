using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Tarnwick.Engine;

/// <summary>
/// The preference store kept in a JSON file (<see cref="DefaultFileName"/>) in a folder of its own.
/// <para>
/// The file, one entry per key, each value tagged with its type so it reads back as the same type:
/// <code>
/// {
///   "version": 1,
///   "values": {
///     "Coins": { "int": 5 },
///     "MusicVolume": { "float": 0.5 },
///     "Continue": { "string": "1|3|120" }
///   }
/// }
/// </code>
/// A float that is not a finite number is written as the string "NaN", "Infinity" or "-Infinity".
/// Written and read with Utf8JsonWriter and JsonDocument only (no reflection, for NativeAOT).
/// </para>
/// <para>
/// Saving writes <c>prefs.json.tmp</c> in the same folder, flushes it to the disk and renames it over
/// <c>prefs.json</c>, so a crash or a kill leaves either the old file or the new one, never half of one;
/// a temporary file left by a crash before the rename is deleted at the next load. The store saves
/// when a change is <see cref="SaveDelay"/> seconds old (the world's <see cref="Poll"/> each frame),
/// and at once on <see cref="Save"/>, which the host calls on exit.
/// </para>
/// <para>
/// A file that cannot be read (not JSON, truncated, a value of the wrong type, unreadable) is moved
/// aside to <c>prefs.json.broken-yyyyMMdd-HHmmss</c>, the store starts from defaults and the log says
/// where the old file went. A folder that cannot be created or written leaves the store working in
/// memory only for the session; the log says why, once.
/// </para>
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>Seconds of real time a change waits before it is written, so a burst of changes is one write.</summary>
    public const double SaveDelay = 0.5;

    /// <summary>The version of the file layout above.</summary>
    private const int FormatVersion = 1;

    private readonly Log log;
    private readonly Func<DateTime> clock;
    private bool memoryOnly;
    private bool dirty;
    private double dirtySince;
    private double lastPoll;

    /// <param name="folder">The data folder; created when missing.</param>
    /// <param name="log">Where the store says what went wrong.</param>
    /// <param name="clock">Local time for the name of a broken file kept aside; the wall clock when null.</param>
    public FilePreferenceStore(string folder, Log log, Func<DateTime>? clock = null, string fileName = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.clock = clock ?? (() => DateTime.Now);
        Folder = folder;
        FilePath = Path.Combine(folder, fileName);
        TempPath = FilePath + ".tmp";
        Load();
        Changed += OnChanged;
    }

    /// <summary>The user's data folder for the game: <c>$XDG_DATA_HOME/tarnwick</c>, by default <c>~/.local/share/tarnwick</c> (on Windows under LocalAppData).</summary>
    public static string DefaultFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "tarnwick");

    public string Folder { get; }

    /// <summary>The preferences file.</summary>
    public string FilePath { get; }

    /// <summary>Where a save is written before it is renamed over <see cref="FilePath"/>.</summary>
    public string TempPath { get; }

    /// <summary>False once the folder turned out unusable: changes then live in memory only.</summary>
    public bool IsPersistent => !memoryOnly;

    /// <summary>Changes not yet written.</summary>
    public bool IsDirty => dirty;

    /// <summary>Where an unreadable file found at load was moved to, or null.</summary>
    public string? BrokenFileKeptAs { get; private set; }

    /// <summary>Writes the changes now, if there are any.</summary>
    public override void Save()
    {
        if (!dirty || memoryOnly) return;
        try
        {
            Write();
            dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(TempPath);
            GoMemoryOnly($"the file {FilePath} cannot be written: {ex.Message}");
        }
    }

    /// <summary>Writes the changes once the first unsaved one is <see cref="SaveDelay"/> seconds old.</summary>
    public override void Poll(double realTime)
    {
        lastPoll = realTime;
        if (dirty && realTime - dirtySince >= SaveDelay) Save();
    }

    private void OnChanged()
    {
        if (dirty) return;
        dirty = true;
        dirtySince = lastPoll;
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            GoMemoryOnly($"the folder {Folder} cannot be created: {ex.Message}");
            return;
        }

        if (File.Exists(TempPath))
        {
            // Left by a save that was cut off before its rename: the real file is still the last good one.
            TryDelete(TempPath);
            log.Info($"Removed an unfinished save {TempPath}; the preferences come from {FilePath}.");
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // first run: defaults
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KeepAside($"it cannot be read: {ex.Message}");
            return;
        }

        var loaded = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        string? problem;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            problem = Read(doc.RootElement, loaded);
        }
        catch (JsonException ex)
        {
            problem = $"it is not valid JSON: {ex.Message}";
        }
        if (problem is not null)
        {
            KeepAside(problem);
            return;
        }
        foreach (var pair in loaded) Values[pair.Key] = pair.Value;
    }

    /// <summary>Fills <paramref name="into"/> from the file's root; the reason the file is unusable, or null.</summary>
    private static string? Read(JsonElement root, Dictionary<string, StoredValue> into)
    {
        if (root.ValueKind != JsonValueKind.Object) return "its top level is not an object";
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            return "it has no version number";
        if (!version.TryGetInt32(out int v) || v != FormatVersion) return $"its version {version.GetRawText()} is not {FormatVersion}";
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            return "it has no \"values\" object";

        foreach (var entry in values.EnumerateObject())
        {
            var e = entry.Value;
            if (e.ValueKind != JsonValueKind.Object) return $"the value of \"{entry.Name}\" is not an object";
            StoredValue? value = null;
            int fields = 0;
            foreach (var field in e.EnumerateObject())
            {
                fields++;
                value = field.Name switch
                {
                    "int" when field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out int i) => StoredValue.Of(i),
                    "float" when ReadFloat(field.Value) is float f => StoredValue.Of(f),
                    "string" when field.Value.ValueKind == JsonValueKind.String => StoredValue.Of(field.Value.GetString()!),
                    _ => null,
                };
            }
            if (fields != 1 || value is null) return $"the value of \"{entry.Name}\" is not one int, float or string";
            into[entry.Name] = value.Value;
        }
        return null;
    }

    private static float? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out float f) && float.IsFinite(f) ? f : null;
        if (e.ValueKind != JsonValueKind.String) return null;
        return e.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        };
    }

    private void Write()
    {
        var keys = new List<string>(Values.Keys);
        keys.Sort(StringComparer.Ordinal); // a stable order keeps the file easy to compare
        var buffer = new ArrayBufferWriter<byte>(256 + 32 * keys.Count);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var key in keys)
            {
                var v = Values[key];
                w.WriteStartObject(key);
                switch (v.Type)
                {
                    case StoredType.Int: w.WriteNumber("int", v.Int); break;
                    case StoredType.Float when float.IsFinite(v.Float): w.WriteNumber("float", v.Float); break;
                    case StoredType.Float: w.WriteString("float", float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity"); break;
                    case StoredType.String: w.WriteString("string", v.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }

        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(buffer.WrittenSpan);
            fs.Flush(flushToDisk: true);
        }
        File.Move(TempPath, FilePath, overwrite: true);
    }

    private void KeepAside(string problem)
    {
        string stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.broken-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{FilePath}.broken-{stamp}-{n}";
        try
        {
            File.Move(FilePath, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Saving over a file we could not keep would lose it: leave it alone and stay in memory.
            memoryOnly = true;
            log.Error($"The preferences file {FilePath} cannot be used ({problem}) and could not be moved aside ({ex.Message}). " +
                      "The game starts from default settings and keeps them in memory only, so the file stays as it is.");
            return;
        }
        BrokenFileKeptAs = aside;
        log.Warning($"The preferences file {FilePath} cannot be used ({problem}). It was moved aside to {aside}; the game starts from default settings.");
    }

    private void GoMemoryOnly(string why)
    {
        if (memoryOnly) return;
        memoryOnly = true;
        log.Warning($"Preferences cannot be saved ({why}); they are kept in memory for this session only.");
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* a stale temp file is harmless */ }
    }
}
