using System.Globalization;

namespace Tarnwick.Engine.Store;

/// <summary>
/// The range of each stored number a game reads, handed to the store once
/// (<see cref="IPreferenceStore.UseRanges"/>), so no read can forget it: a value outside its key's
/// range, or a float that is no finite number, reads as the caller's default. A key ending in
/// <c>*</c> stands for every key that begins with the rest (per-level keys). Keys not in the table,
/// strings and values of another type are read as they are.
/// <code>
/// var ranges = new StoredRanges()
///     .Ints("Coins", 0)
///     .Ints("LevelStars_*", 0, 3)
///     .Floats("MusicVolume", 0, 1);
/// </code>
/// </summary>
public sealed class StoredRanges
{
    private readonly Dictionary<string, Range> exact = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, Range Range)> prefixes = [];

    private readonly record struct Range(StoredType Type, double Min, double Max);

    /// <summary>The int key <paramref name="key"/> holds <paramref name="min"/> to <paramref name="max"/>.</summary>
    public StoredRanges Ints(string key, int min, int max = int.MaxValue) => Add(key, new Range(StoredType.Int, min, max));

    /// <summary>The float key <paramref name="key"/> holds a finite number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public StoredRanges Floats(string key, float min, float max) => Add(key, new Range(StoredType.Float, min, max));

    private StoredRanges Add(string key, Range range)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (range.Min > range.Max) throw new ArgumentException($"the range of \"{key}\" is empty");
        if (key.EndsWith('*')) prefixes.Add((key[..^1], range));
        else exact[key] = range;
        return this;
    }

    /// <summary>Whether <paramref name="value"/> may be read as it is under <paramref name="key"/>.</summary>
    public bool Allows(string key, StoredValue value)
    {
        if (Find(key) is not { } r || r.Type != value.Type) return true;
        return value.Type switch
        {
            StoredType.Int => value.Int >= r.Min && value.Int <= r.Max,
            StoredType.Float => float.IsFinite(value.Float) && value.Float >= r.Min && value.Float <= r.Max,
            _ => true,
        };
    }

    /// <summary>The range of <paramref name="key"/> in words, for the log.</summary>
    public string Describe(string key)
    {
        if (Find(key) is not { } r) return "any value";
        string Text(double v) => v.ToString(CultureInfo.InvariantCulture);
        string kind = r.Type == StoredType.Int ? "whole numbers" : "finite numbers";
        return r.Max >= int.MaxValue ? $"its range ({kind} from {Text(r.Min)})" : $"its range ({kind} from {Text(r.Min)} to {Text(r.Max)})";
    }

    private Range? Find(string key)
    {
        if (exact.TryGetValue(key, out var r)) return r;
        foreach (var (prefix, range) in prefixes)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) return range;
        return null;
    }
}
