using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Engine.Store;

/// <summary>
/// The persistent map from string keys to ints, floats and strings. An absent key, one that
/// holds another type than the one asked for, or one whose number lies outside the range the game
/// gave it (<see cref="UseRanges"/>), reads as the caller's default.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Writes pending changes out now (the file store also saves soon after a change by itself).</summary>
    void Save();

    /// <summary>Called by the world at the end of every frame with its real time; a file store writes changes that have waited long enough.</summary>
    void Poll(double realTime) { }

    /// <summary>Whether changes reach the disk, and what the player was last told about it.</summary>
    SaveStatus SaveStatus => SaveStatus.Working;

    /// <summary>Raised when <see cref="SaveStatus"/> changes (the world shows its notice).</summary>
    event Action<SaveStatus>? SaveStatusChanged { add { } remove { } }

    /// <summary>The range of every stored number the game reads; a value outside its range reads as the caller's default, and <paramref name="log"/> names the key once.</summary>
    void UseRanges(StoredRanges ranges, Log log) { }
}

/// <summary>A value of the store with its type.</summary>
public readonly record struct StoredValue(StoredType Type, int Int, float Float, string? String)
{
    public static StoredValue Of(int v) => new(StoredType.Int, v, 0, null);
    public static StoredValue Of(float v) => new(StoredType.Float, 0, v, null);
    public static StoredValue Of(string v) => new(StoredType.String, 0, 0, v);

    /// <summary>An entry of a kind this version does not know, kept as the file had it (<paramref name="json"/>) so it is written back untouched.</summary>
    public static StoredValue Other(string json) => new(StoredType.Other, 0, 0, json);
}

/// <summary>The type of a stored value; <see cref="Other"/> is a kind a later version may write, which reads as the default of every type.</summary>
public enum StoredType { Int, Float, String, Other }

/// <summary>The store kept in memory only: for tests, and the fallback when no data folder can be used.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    // Room for a long run's keys from the start (a game stores a few keys for every level it
    // reaches): a level's first best or stars would otherwise grow the table in the middle of play.
    private const int ExpectedKeys = 512;

    protected readonly Dictionary<string, StoredValue> Values = new(ExpectedKeys, StringComparer.Ordinal);

    private StoredRanges? ranges;
    private Log? rangeLog;

    /// <summary>Keys whose value was found out of range, so the log names each once however often it is read.</summary>
    private readonly HashSet<string> outOfRangeLogged = new(StringComparer.Ordinal);

    /// <param name="status">What the player is told about saving; a fallback store passes why nothing is saved.</param>
    public MemoryPreferenceStore(SaveStatus? status = null) => SaveStatus = status ?? SaveStatus.Working;

    public SaveStatus SaveStatus { get; private set; }

    public event Action<SaveStatus>? SaveStatusChanged;

    /// <summary>Raised after every change.</summary>
    public event Action? Changed;

    public IReadOnlyDictionary<string, StoredValue> Snapshot => Values;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!Values.TryGetValue(key, out var v) || v.Type != StoredType.Int) return defaultValue;
        if (ranges is null || ranges.Allows(key, v)) return v.Int;
        OutOfRange(key, Text(v.Int), Text(defaultValue));
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!Values.TryGetValue(key, out var v) || v.Type != StoredType.Float) return defaultValue;
        if (ranges is null || ranges.Allows(key, v)) return v.Float;
        OutOfRange(key, Text(v.Float), Text(defaultValue));
        return defaultValue;
    }

    /// <summary>Hands the store the range of every stored number the game reads; reads check it from now on.</summary>
    public void UseRanges(StoredRanges ranges, Log log)
    {
        ArgumentNullException.ThrowIfNull(ranges);
        ArgumentNullException.ThrowIfNull(log);
        this.ranges = ranges;
        rangeLog = log;
        outOfRangeLogged.Clear();
    }

    /// <summary>A stored number was read outside its range: the first time for a key, the log names it.</summary>
    private void OutOfRange(string key, string value, string fallback)
    {
        if (outOfRangeLogged.Add(key))
            rangeLog?.Warning($"The stored value of \"{key}\" is {value}, outside {ranges!.Describe(key)}: the game reads it as {fallback}.");
    }

    private static string Text(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Text(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Type == StoredType.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));
    public void SetString(string key, string value) => Set(key, StoredValue.Of(value ?? ""));

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Changed?.Invoke();
    }

    public virtual void Save() { }

    public virtual void Poll(double realTime) { }

    /// <summary>Sets <see cref="SaveStatus"/> and tells the subscribers when it changed.</summary>
    protected void ReportSaveStatus(SaveStatus status)
    {
        if (status == SaveStatus) return;
        SaveStatus = status;
        SaveStatusChanged?.Invoke(status);
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old) && old == value) return;
        Values[key] = value;
        Changed?.Invoke();
    }
}
