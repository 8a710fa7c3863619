namespace Tarnwick.Engine.Store;

/// <summary>
/// The persistent map from string keys to ints, floats and strings. An absent key, or one that
/// holds another type than the one asked for, reads as the caller's default.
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
}

/// <summary>A value of the store with its type.</summary>
public readonly record struct StoredValue(StoredType Type, int Int, float Float, string? String)
{
    public static StoredValue Of(int v) => new(StoredType.Int, v, 0, null);
    public static StoredValue Of(float v) => new(StoredType.Float, 0, v, null);
    public static StoredValue Of(string v) => new(StoredType.String, 0, 0, v);
}

public enum StoredType { Int, Float, String }

/// <summary>The store kept in memory only: for tests, and the fallback when no data folder can be used.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, StoredValue> Values = new(StringComparer.Ordinal);

    /// <param name="status">What the player is told about saving; a fallback store passes why nothing is saved.</param>
    public MemoryPreferenceStore(SaveStatus? status = null) => SaveStatus = status ?? SaveStatus.Working;

    public SaveStatus SaveStatus { get; private set; }

    public event Action<SaveStatus>? SaveStatusChanged;

    /// <summary>Raised after every change.</summary>
    public event Action? Changed;

    public IReadOnlyDictionary<string, StoredValue> Snapshot => Values;

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Type == StoredType.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Type == StoredType.Float ? v.Float : defaultValue;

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
