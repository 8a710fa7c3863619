using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Tarnwick.Engine.Core;

namespace Tarnwick.Game.services;

/// <summary>
/// The local play-games service's leaderboards and achievements, each kept in a file of the data
/// folder, written whole after every change.
/// <para>
/// <c>leaderboards.json</c>: every leaderboard by its identifier, with each score reported to it
/// and the date (UTC) it was first reported, best first, and the score reported last:
/// <code>
/// { "version": 1, "leaderboards": { "leaderboard_top_unlocked_level": { "last": 12, "scores": [ { "score": 12, "date": "2027-01-05T03:00:00Z" } ] } } }
/// </code>
/// <c>achievements.json</c>: every achievement unlocked, by its identifier, with the date it was first unlocked:
/// <code>
/// { "version": 1, "achievements": { "achievement_unlocked_level_1": "2027-01-05T03:00:00Z" } }
/// </code>
/// A file that cannot be read is set aside under a dated name (the log and a toast say which) and
/// its part starts empty; the other file is not touched. A score reported again is not listed
/// twice: the list keeps the date it was first reached. Each leaderboard keeps its
/// <see cref="MaxScores"/> best.
/// </para>
/// </summary>
public sealed class PlayGamesRecords
{
    public const string LeaderboardsFile = "leaderboards.json";
    public const string AchievementsFile = "achievements.json";

    /// <summary>Scores kept per leaderboard: more than the screen shows, few enough that the file stays small however long one plays.</summary>
    public const int MaxScores = 100;

    private const int FormatVersion = 1;

    /// <summary>Seconds the notice about a file set aside stands.</summary>
    private const float NoticeSeconds = 5f;

    private readonly World world;
    private readonly Dictionary<string, Board> boards = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTime> unlocked = new(StringComparer.Ordinal);

    /// <summary>A file that is there but could not be opened is not written over this session.</summary>
    private bool leaderboardsLocked, achievementsLocked;

    /// <summary>One leaderboard: its scores best first, and the one reported last.</summary>
    public sealed class Board
    {
        public List<(long Score, DateTime Date)> Scores { get; } = [];
        public long? Last { get; set; }

        /// <summary>The place of the score reported last among the scores (1 is the best), or null before any.</summary>
        public int? LastRank => Last is long last ? Scores.FindIndex(s => s.Score == last) + 1 : null;
    }

    private PlayGamesRecords(World world) => this.world = world;

    /// <summary>The leaderboard of identifier <paramref name="id"/>; empty when nothing was reported to it.</summary>
    public Board Leaderboard(string id) => boards.TryGetValue(id, out var b) ? b : new Board();

    /// <summary>When achievement <paramref name="id"/> was first unlocked, or null while it is locked.</summary>
    public DateTime? UnlockedAt(string id) => unlocked.TryGetValue(id, out var d) ? d : null;

    public static PlayGamesRecords Load(World world)
    {
        var r = new PlayGamesRecords(world);
        r.leaderboardsLocked = !r.ReadFile(LeaderboardsFile, "leaderboards", r.ReadLeaderboards);
        r.achievementsLocked = !r.ReadFile(AchievementsFile, "achievements", r.ReadAchievements);
        return r;
    }

    /// <summary>Records a score; false when it cannot be kept (its file could not be opened).</summary>
    public bool AddScore(string id, long score, DateTime date)
    {
        if (leaderboardsLocked) return false;
        if (!boards.TryGetValue(id, out var board)) boards[id] = board = new Board();
        bool changed = board.Last != score;
        board.Last = score;
        if (!board.Scores.Exists(s => s.Score == score))
        {
            int at = board.Scores.FindIndex(s => s.Score < score);
            board.Scores.Insert(at < 0 ? board.Scores.Count : at, (score, date));
            if (board.Scores.Count > MaxScores) board.Scores.RemoveRange(MaxScores, board.Scores.Count - MaxScores);
            changed = true;
        }
        if (changed) world.Files.Write(LeaderboardsFile, WriteLeaderboards());
        return true;
    }

    /// <summary>Unlocks an achievement; one unlocked already keeps its first date. False when it cannot be kept.</summary>
    public bool Unlock(string id, DateTime date)
    {
        if (achievementsLocked) return false;
        if (unlocked.TryAdd(id, date)) world.Files.Write(AchievementsFile, WriteAchievements());
        return true;
    }

    /// <summary>Reads one file with <paramref name="read"/>; false when it is there and cannot be opened.</summary>
    private bool ReadFile(string name, string root, Func<JsonElement, string?> read)
    {
        var file = world.Files.Read(name);
        if (file.Problem is { } cannot)
        {
            world.Log.Warning($"The play-games file {name} cannot be opened ({cannot}); it is left as it is and nothing is recorded in it this session.");
            return false;
        }
        if (file.Bytes is not { } bytes) return true;
        string? problem;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var top = doc.RootElement;
            problem = top.ValueKind != JsonValueKind.Object ? "its top level is not an object"
                : !top.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n != FormatVersion ? $"it is not of version {FormatVersion}"
                : !top.TryGetProperty(root, out var part) || part.ValueKind != JsonValueKind.Object ? $"it has no \"{root}\" object"
                : read(part);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            problem = $"it is not valid: {e.Message}";
        }
        if (problem is null) return true;
        if (name == LeaderboardsFile) boards.Clear();
        else unlocked.Clear();
        string? kept = world.Files.KeepAside(name);
        world.Log.Warning($"The play-games file {name} cannot be used ({problem}); " + (kept is null ? "it could not be set aside" : $"it was set aside as {kept}") + ", and its records start empty.");
        world.Toasts.Show(kept is null ? $"Saved {root} could not be read" : $"Saved {root} could not be read; a copy was kept as {Path.GetFileName(kept)}", NoticeSeconds);
        return kept is not null;
    }

    private string? ReadLeaderboards(JsonElement part)
    {
        foreach (var entry in part.EnumerateObject())
        {
            var board = new Board();
            if (entry.Value.ValueKind != JsonValueKind.Object || !entry.Value.TryGetProperty("scores", out var scores) || scores.ValueKind != JsonValueKind.Array)
                return $"the leaderboard \"{entry.Name}\" has no scores";
            foreach (var s in scores.EnumerateArray())
                board.Scores.Add((s.GetProperty("score").GetInt64(), ParseDate(s.GetProperty("date").GetString())));
            board.Scores.Sort((a, b) => b.Score.CompareTo(a.Score));
            if (entry.Value.TryGetProperty("last", out var last)) board.Last = last.GetInt64();
            boards[entry.Name] = board;
        }
        return null;
    }

    private string? ReadAchievements(JsonElement part)
    {
        foreach (var entry in part.EnumerateObject()) unlocked[entry.Name] = ParseDate(entry.Value.GetString());
        return null;
    }

    private static DateTime ParseDate(string? text) =>
        DateTime.ParseExact(text ?? throw new FormatException("a date is missing"), "yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    private static string DateText(DateTime date) => date.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);

    private byte[] WriteLeaderboards() => Json("leaderboards", w =>
    {
        foreach (var (id, board) in boards.OrderBy(b => b.Key, StringComparer.Ordinal))
        {
            w.WriteStartObject(id);
            if (board.Last is long last) w.WriteNumber("last", last);
            w.WriteStartArray("scores");
            foreach (var (score, date) in board.Scores)
            {
                w.WriteStartObject();
                w.WriteNumber("score", score);
                w.WriteString("date", DateText(date));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
    });

    private byte[] WriteAchievements() => Json("achievements", w =>
    {
        foreach (var (id, date) in unlocked.OrderBy(a => a.Key, StringComparer.Ordinal)) w.WriteString(id, DateText(date));
    });

    private static byte[] Json(string root, Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject(root);
            body(w);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
