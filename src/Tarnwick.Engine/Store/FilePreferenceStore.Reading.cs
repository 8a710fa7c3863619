using System.Globalization;
using System.Text.Json;

namespace Tarnwick.Engine.Store;

/// <summary>Reading the file at load, and keeping aside a file that cannot be read as it is.</summary>
public sealed partial class FilePreferenceStore
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>A file still to be kept aside before anything is written over it: moved when it is unusable, copied when only entries were left out.</summary>
    private (string Problem, bool Copy)? pendingAside;

    private void Load()
    {
        // A second game must not touch the first one's files: its temporary file may be half written.
        if (!SharedFolder && File.Exists(TempPath))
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
        catch (Exception ex)
        {
            Unusable($"it cannot be read: {ex.Message}");
            return;
        }

        var loaded = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        var dropped = new List<string>();
        string? problem;
        try
        {
            var json = bytes.AsMemory();
            if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(json);
            problem = Read(doc.RootElement, loaded, dropped);
        }
        catch (JsonException ex)
        {
            problem = $"it is not valid JSON: {ex.Message}";
        }
        catch (Exception ex)
        {
            // Text that is not UTF-8, or an escape such as "\ud800" that is no character, fails only when read
            // out (InvalidOperationException). Whatever else a file could make the reader throw, the file goes
            // aside too: a save must never stop the game from starting.
            problem = ex is InvalidOperationException ? $"it holds text that cannot be read: {ex.Message}" : $"it cannot be read: {ex.Message}";
        }
        if (problem is not null)
        {
            Unusable(problem);
            return;
        }
        foreach (var pair in loaded) Values[pair.Key] = pair.Value;
        if (dropped.Count > 0) EntriesLeftOut(dropped);
    }

    private enum EntryRead { Read, OutOfRange, Unreadable }

    /// <summary>
    /// Fills <paramref name="into"/> from the file's root and names in <paramref name="dropped"/> the
    /// entries left out for a number out of range; the reason the whole file is unusable, or null.
    /// </summary>
    private static string? Read(JsonElement root, Dictionary<string, StoredValue> into, List<string> dropped)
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
            var read = EntryRead.Unreadable;
            StoredValue value = default;
            int fields = 0;
            foreach (var field in e.EnumerateObject())
            {
                fields++;
                read = field.Name switch
                {
                    "int" => ReadInt(field.Value, out value),
                    "float" => ReadFloat(field.Value, out value),
                    "string" when field.Value.ValueKind == JsonValueKind.String => Found(StoredValue.Of(field.Value.GetString()!), out value),
                    _ => EntryRead.Unreadable,
                };
            }
            if (fields != 1 || read == EntryRead.Unreadable) return $"the value of \"{entry.Name}\" is not one int, float or string";
            if (read == EntryRead.OutOfRange)
            {
                dropped.Add($"\"{entry.Name}\" ({e.GetRawText()})");
                into.Remove(entry.Name); // a repeated key that is out of range the second time is left out too
                continue;
            }
            into[entry.Name] = value;
        }
        return null;
    }

    private static EntryRead Found(StoredValue found, out StoredValue value)
    {
        value = found;
        return EntryRead.Read;
    }

    private static EntryRead ReadInt(JsonElement e, out StoredValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Number) return EntryRead.Unreadable;
        if (e.TryGetInt32(out int i)) return Found(StoredValue.Of(i), out value);
        // A whole number past 32 bits is an int of the wrong range; a fraction is no int at all.
        if (!e.TryGetDouble(out double d) || double.IsInfinity(d)) return EntryRead.OutOfRange;
        return Math.Floor(d) == d && (d > int.MaxValue || d < int.MinValue) ? EntryRead.OutOfRange : EntryRead.Unreadable;
    }

    private static EntryRead ReadFloat(JsonElement e, out StoredValue value)
    {
        value = default;
        if (e.ValueKind == JsonValueKind.Number)
        {
            // A number past a float's range reads as an infinity; the file writes those as words, so it is out of range.
            return e.TryGetSingle(out float f) && float.IsFinite(f) ? Found(StoredValue.Of(f), out value) : EntryRead.OutOfRange;
        }
        if (e.ValueKind != JsonValueKind.String) return EntryRead.Unreadable;
        return e.GetString() switch
        {
            "NaN" => Found(StoredValue.Of(float.NaN), out value),
            "Infinity" => Found(StoredValue.Of(float.PositiveInfinity), out value),
            "-Infinity" => Found(StoredValue.Of(float.NegativeInfinity), out value),
            _ => EntryRead.Unreadable,
        };
    }

    /// <summary>The file cannot be used: the store starts from defaults and the file goes aside, now or before the first write.</summary>
    private void Unusable(string problem)
    {
        if (SharedFolder)
        {
            log.Warning($"The preferences file {FilePath} cannot be used ({problem}). Another Tarnwick has the folder open, " +
                        "so the file is left as it is; this game starts from default settings.");
            return;
        }
        pendingAside = (problem, false);
        try
        {
            KeepAside();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The preferences file {FilePath} cannot be used ({problem}) and could not be moved aside ({ex.Message}). " +
                      "The game starts from default settings; nothing is saved over the file until it has been moved aside.");
            return;
        }
        log.Warning($"The preferences file {FilePath} cannot be used ({problem}). It was moved aside to {BrokenFileKeptAs}; the game starts from default settings.");
    }

    /// <summary>Entries were left out: the file as it was is copied aside, and the rest is written back soon.</summary>
    private void EntriesLeftOut(List<string> dropped)
    {
        string entries = string.Join(", ", dropped);
        if (SharedFolder)
        {
            log.Warning($"The preferences file {FilePath} holds values out of range, left out: {entries}. The other values are read.");
            return;
        }
        pendingAside = ("values out of range", true);
        string kept;
        try
        {
            KeepAside();
            kept = $"The file as it was is kept as {BrokenFileKeptAs}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            kept = $"The file could not be copied aside yet ({ex.Message}); it is copied before anything is saved over it";
        }
        log.Warning($"The preferences file {FilePath} holds values out of range, left out: {entries}. {kept}; the other values are read.");
        // Written back without them soon, so the next start does not find them (and keep another copy) again.
        MarkChanged();
    }

    /// <summary>Moves or copies the file to a dated name beside it; throws when it cannot.</summary>
    private void KeepAside()
    {
        if (pendingAside is not { } aside) return;
        if (!File.Exists(FilePath))
        {
            pendingAside = null; // gone meanwhile: nothing left to keep
            return;
        }
        string stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = $"{FilePath}.broken-{stamp}";
        for (int n = 2; File.Exists(path); n++) path = $"{FilePath}.broken-{stamp}-{n}";
        if (!aside.Copy)
        {
            File.Move(FilePath, path);
        }
        else
        {
            try { File.Copy(FilePath, path, overwrite: false); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                TryDelete(path); // half a copy (a full disk) is no copy
                throw;
            }
        }
        pendingAside = null;
        BrokenFileKeptAs = path;
    }
}
