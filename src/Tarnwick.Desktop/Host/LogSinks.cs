using System.Globalization;
using System.Text;
using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// Writes the log to a file in the data folder, one file a session. The session's log is
/// <see cref="FileName"/>; each start moves the ones before down a place, <see cref="OlderName"/>
/// (1, the session before, to <see cref="KeptSessions"/> − 1), and the oldest goes, so a fault
/// seen days ago is still there after a few more starts. A session's file never passes
/// <see cref="MaxBytes"/> by more than a line: when it would, its first lines (where the session
/// says what it started with) and its newest are kept, with a line saying what was left out
/// between; the sessions before are never touched for it. So the log never takes more than
/// <see cref="KeptSessions"/> × <see cref="MaxBytes"/>.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "tarnwick.log";

    /// <summary>Sessions kept, this one with them.</summary>
    public const int KeptSessions = 10;

    /// <summary>The most one session's file holds.</summary>
    public const long MaxBytes = 512 * 1024;

    /// <summary>The one log a session before this layout kept; taken into the sessions at the first start.</summary>
    private const string LegacyPreviousName = "tarnwick.previous.log";

    private readonly string path;
    private readonly long maxBytes;
    private readonly Lock gate = new();
    private StreamWriter writer;

    /// <summary>Opens the log in <paramref name="folder"/>, the sessions before moved down a place; throws when the folder can't be written.</summary>
    public FileLogSink(string folder, long maxBytes = MaxBytes)
    {
        path = Path.Combine(folder, FileName);
        this.maxBytes = maxBytes;
        KeepSessionsBefore(folder);
        writer = Open(FileMode.Create);
    }

    public string FilePath => path;

    /// <summary>The log of the session <paramref name="sessionsBack"/> starts ago (1 is the one before this).</summary>
    public static string OlderName(int sessionsBack) =>
        string.Create(CultureInfo.InvariantCulture, $"tarnwick.{sessionsBack}.log");

    public void Write(LogLevel level, string message)
    {
        // The world may be built off the main thread at start-up, so writers can meet here.
        lock (gate)
        {
            if (writer.BaseStream.Length >= maxBytes) LeaveOutTheMiddle();
            writer.WriteLine(Format(level, message));
        }
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }

    /// <summary>One log line: local time, the level for anything above info, the message.</summary>
    public static string Format(LogLevel level, string message)
    {
        var time = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return level == LogLevel.Info ? $"{time} {message}" : $"{time} {level.ToString().ToUpperInvariant()}: {message}";
    }

    /// <summary>
    /// Moves every session's log down a place, the oldest out. Best effort for the older ones: one
    /// that can't be moved (a folder in its place) costs that session, never this one's log.
    /// </summary>
    private static void KeepSessionsBefore(string folder)
    {
        string At(int back) => Path.Combine(folder, back == 0 ? FileName : OlderName(back));
        for (int back = KeptSessions - 2; back >= 0; back--) TryMove(At(back), At(back + 1));
        // The layout before kept the session before the last as its one older log: two back now.
        if (!File.Exists(At(2))) TryMove(Path.Combine(folder, LegacyPreviousName), At(2));
    }

    private static void TryMove(string from, string to)
    {
        if (!File.Exists(from)) return;
        try { File.Move(from, to, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The session's file is full: its first quarter and its newest quarter are kept, written whole
    /// to a temporary file and renamed over it, so a kill in the middle leaves the full file.
    /// </summary>
    private void LeaveOutTheMiddle()
    {
        writer.Dispose();
        try
        {
            byte[] all = File.ReadAllBytes(path);
            int headEnd = LineStartFrom(all, (int)(maxBytes / 4));
            int tailStart = Math.Max(headEnd, LineStartFrom(all, all.Length - (int)(maxBytes / 4)));
            string note = Format(LogLevel.Info,
                $"... {(tailStart - headEnd).ToString(CultureInfo.InvariantCulture)} bytes of this session's log left out here " +
                $"(a session's log keeps at most {(maxBytes / 1024).ToString(CultureInfo.InvariantCulture)} KiB: its first lines and its newest)");
            string temporary = path + ".tmp";
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write))
            {
                file.Write(all, 0, headEnd);
                file.Write(Encoding.UTF8.GetBytes(note + Environment.NewLine));
                file.Write(all, tailStart, all.Length - tailStart);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not trimmed this time: the lines go on at the end of the full file.
        }
        writer = Open(FileMode.Append);
    }

    /// <summary>Where the first line that starts at or after <paramref name="at"/> begins (the end when none does).</summary>
    private static int LineStartFrom(byte[] text, int at)
    {
        if (at <= 0) return 0;
        if (at >= text.Length) return text.Length;
        int newline = Array.IndexOf(text, (byte)'\n', at - 1);
        return newline < 0 ? text.Length : newline + 1;
    }

    // Flushed line by line: the log matters most when the process dies.
    private StreamWriter Open(FileMode mode) =>
        new(new FileStream(path, mode, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
}

/// <summary>Writes to stderr: warnings and errors normally, every line when there is no log file.</summary>
public sealed class StderrLogSink(LogLevel minimum) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level < minimum) return;
        Console.Error.WriteLine(level == LogLevel.Info ? $"tarnwick: {message}" : $"tarnwick: {level.ToString().ToLowerInvariant()}: {message}");
    }
}
