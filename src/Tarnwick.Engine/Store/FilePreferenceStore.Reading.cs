using System.Text.Json;

namespace Tarnwick.Engine.Store;

/// <summary>Reading the file at load, entry by entry, and keeping aside a file that cannot be read as it is.</summary>
public sealed partial class FilePreferenceStore
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Characters of an entry's text the log quotes when it is left out.</summary>
    private const int QuotedEntryLength = 60;

    /// <summary>
    /// A file still to be kept aside before anything is written over it: moved when it is unusable,
    /// copied when only entries were left out. Set at load; after that only a writer, under the file lock, touches it.
    /// </summary>
    private (string Problem, bool Copy)? pendingAside;

    private void Load()
    {
        // A second game must not touch the first one's files: its temporary file may be half written.
        if (!SharedFolder)
        {
            string temp = WriteTarget().Temp;
            if (File.Exists(temp))
            {
                // Left by a save that was cut off before its rename: the real file is still the last good one.
                TryDelete(temp);
                log.Info($"Removed an unfinished save {temp}; the preferences come from {FilePath}.");
            }
        }

        if (Directory.Exists(FilePath))
        {
            // Nothing to read and nothing to move: say so, and let writes fail until the folder is gone.
            log.Warning($"The preferences file {FilePath} is a folder, not a file. It is left as it is and the game starts from default settings; " +
                        "progress can be saved once that folder is moved away.");
            if (!SharedFolder) ReportSaveStatus(SaveStatus.Failing($"{Path.GetFileName(FilePath)} is a folder"));
            return;
        }

        byte[] bytes;
        try
        {
            bytes = readFile(FilePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // first run: defaults
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Unopenable(ex);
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
            // Whatever else a file could make the reader throw, the file goes aside too: a save must never stop the game from starting.
            problem = $"it cannot be read: {ex.Message}";
        }
        if (problem is not null)
        {
            Unusable(problem);
            return;
        }
        foreach (var pair in loaded) Values[pair.Key] = pair.Value;
        if (dropped.Count > 0) EntriesLeftOut(dropped);
    }

    /// <summary>
    /// Fills <paramref name="into"/> from the file's root and names in <paramref name="dropped"/> the
    /// entries left out because they cannot be read; the reason the whole file is unusable, or null.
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
            string name;
            try
            {
                name = entry.Name;
            }
            catch (InvalidOperationException)
            {
                // A name that is no text (not UTF-8, a lone surrogate) cannot be asked for: the entry is of no use.
                dropped.Add($"an entry whose name is not text ({Quote(entry.Value)})");
                continue;
            }
            if (ReadEntry(entry.Value, out var value) is { } why)
            {
                dropped.Add($"\"{name}\" ({Quote(entry.Value)}: {why})");
                into.Remove(name); // a repeated key that cannot be read the second time is left out too
                continue;
            }
            into[name] = value;
        }
        return null;
    }

    /// <summary>Reads one entry; why it cannot be read, or null.</summary>
    private static string? ReadEntry(JsonElement e, out StoredValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return "not an object";
        int fields = 0, known = 0;
        JsonProperty kind = default;
        foreach (var field in e.EnumerateObject())
        {
            fields++;
            if (field.NameEquals("int") || field.NameEquals("float") || field.NameEquals("string"))
            {
                known++;
                kind = field;
            }
        }
        if (fields == 0) return "no value";
        if (known == 0)
        {
            // A kind a later version writes: kept as it is, so that version finds it again.
            try { value = StoredValue.Other(e.GetRawText()); }
            catch (InvalidOperationException) { return "text that cannot be read"; }
            return null;
        }
        if (fields != 1) return "more than one value";
        try
        {
            if (kind.NameEquals("int")) return ReadInt(kind.Value, out value);
            if (kind.NameEquals("float")) return ReadFloat(kind.Value, out value);
            if (kind.Value.ValueKind != JsonValueKind.String) return "a string that is not text";
            value = StoredValue.Of(kind.Value.GetString()!);
            return null;
        }
        catch (InvalidOperationException)
        {
            // Text that is not UTF-8, or an escape such as "\ud800" that is no character, fails only when read out.
            return "text that cannot be read";
        }
    }

    private static string? ReadInt(JsonElement e, out StoredValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Number) return "an int that is not a number";
        if (!e.TryGetInt32(out int i)) return "an int that is not a whole number of 32 bits";
        value = StoredValue.Of(i);
        return null;
    }

    private static string? ReadFloat(JsonElement e, out StoredValue value)
    {
        value = default;
        if (e.ValueKind == JsonValueKind.Number)
        {
            // A number past a float's range reads as an infinity; the file writes those as words, so it is out of range.
            if (!e.TryGetSingle(out float f) || !float.IsFinite(f)) return "a float out of range";
            value = StoredValue.Of(f);
            return null;
        }
        if (e.ValueKind != JsonValueKind.String) return "a float that is not a number";
        switch (e.GetString())
        {
            case "NaN": value = StoredValue.Of(float.NaN); return null;
            case "Infinity": value = StoredValue.Of(float.PositiveInfinity); return null;
            case "-Infinity": value = StoredValue.Of(float.NegativeInfinity); return null;
            default: return "a float that is not a number";
        }
    }

    /// <summary>The entry's text for the log, cut short.</summary>
    private static string Quote(JsonElement e)
    {
        string text;
        try { text = e.GetRawText(); }
        catch (InvalidOperationException) { return "not text"; }
        return text.Length <= QuotedEntryLength ? text : text[..QuotedEntryLength] + "…";
    }

    /// <summary>The file is there but cannot be opened: it is not damaged, so it stays, and nothing is saved over it.</summary>
    private void Unopenable(Exception ex)
    {
        bool permission = ex is UnauthorizedAccessException;
        if (SharedFolder)
        {
            log.Warning($"The preferences file {FilePath} cannot be opened ({ex.Message}); this game starts from default settings.");
            return;
        }
        notSaving = permission ? "the save file can't be opened (no permission)" : "the save file can't be opened";
        log.Error($"The preferences file {FilePath} cannot be opened ({ex.Message}). It is left as it is and nothing is saved over it this session; " +
                  $"the game starts from default settings. Once it can be read{(permission ? " (check its permissions)" : "")}, the next start has the progress back.");
    }

    /// <summary>The file cannot be used: the store starts from defaults and the file goes aside, now or before the first write.</summary>
    private void Unusable(string problem)
    {
        if (SharedFolder)
        {
            log.Warning($"The preferences file {FilePath} cannot be used ({problem}). Another Tarnwick has the folder open, " +
                        "so the file is left as it is; this game starts from default settings.");
            unreadNotice = SaveStatus.UnreadNotice(null);
            return;
        }
        pendingAside = (problem, false);
        try
        {
            BrokenFileKeptAs = KeepAside();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The preferences file {FilePath} cannot be used ({problem}) and could not be moved aside ({ex.Message}). " +
                      "The game starts from default settings; nothing is saved over the file until it has been moved aside.");
            unreadNotice = SaveStatus.UnreadNotice(null);
            return;
        }
        if (BrokenFileKeptAs is null)
        {
            log.Warning($"The preferences file {FilePath} cannot be used ({problem}), and it was gone before it could be kept aside; the game starts from default settings.");
            return;
        }
        bool copied = File.Exists(FilePath); // a link's target is copied, so the link stays
        log.Warning($"The preferences file {FilePath} cannot be used ({problem}). It was {(copied ? "copied" : "moved")} aside to {BrokenFileKeptAs}; the game starts from default settings.");
        unreadNotice = SaveStatus.UnreadNotice(BrokenFileKeptAs);
        // What is left in its place is written over soon, so the next start does not keep another copy of it.
        if (copied) MarkChanged();
    }

    /// <summary>Entries were left out: the file as it was is copied aside, and the rest is written back soon.</summary>
    private void EntriesLeftOut(List<string> dropped)
    {
        string entries = string.Join(", ", dropped);
        if (SharedFolder)
        {
            log.Warning($"The preferences file {FilePath} holds entries that cannot be read, left out: {entries}. The other values are read.");
            unreadNotice = SaveStatus.UnreadNotice(null);
            return;
        }
        pendingAside = ("entries that cannot be read", true);
        string kept;
        try
        {
            BrokenFileKeptAs = KeepAside();
            kept = $"The file as it was is kept as {BrokenFileKeptAs}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            kept = $"The file could not be copied aside yet ({ex.Message}); it is copied before anything is saved over it";
        }
        log.Warning($"The preferences file {FilePath} holds entries that cannot be read, left out: {entries}. {kept}; the other values are read.");
        unreadNotice = SaveStatus.UnreadNotice(BrokenFileKeptAs);
        // Written back without them soon, so the next start does not find them (and keep another copy) again.
        MarkChanged();
    }

    /// <summary>
    /// Moves or copies the file to a dated name beside it and returns that name (null when the file
    /// is gone meanwhile); throws when it cannot. A link is copied from its target, so the link stays.
    /// </summary>
    private string? KeepAside()
    {
        if (pendingAside is not { } aside) return null;
        if (!File.Exists(FilePath))
        {
            pendingAside = null; // gone meanwhile: nothing left to keep
            return null;
        }
        // A link is copied from its target, so the link stays.
        string? path = WholeFile.KeepAside(FilePath, clock(), copy: aside.Copy || IsLink(FilePath));
        pendingAside = null;
        return path;
    }
}
