using System.Globalization;
using System.Text;
using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// Writes the log to a file in the data folder. Each run starts a fresh file and keeps the one
/// before as <see cref="PreviousName"/>, so the log of a run that went wrong survives one restart;
/// past <see cref="MaxBytes"/> the file is rotated the same way, so it never grows without bound.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "tarnwick.log";
    public const string PreviousName = "tarnwick.previous.log";
    public const long MaxBytes = 1024 * 1024;

    private readonly string path;
    private readonly string previousPath;
    private readonly long maxBytes;
    private readonly Lock gate = new();
    private StreamWriter writer;

    /// <summary>Opens the log in <paramref name="folder"/>; throws when the folder can't be written.</summary>
    public FileLogSink(string folder, long maxBytes = MaxBytes)
    {
        path = Path.Combine(folder, FileName);
        previousPath = Path.Combine(folder, PreviousName);
        this.maxBytes = maxBytes;
        if (File.Exists(path)) File.Move(path, previousPath, overwrite: true);
        writer = Open();
    }

    public string FilePath => path;

    public void Write(LogLevel level, string message)
    {
        // The world may be built off the main thread at start-up, so writers can meet here.
        lock (gate)
        {
            if (writer.BaseStream.Length >= maxBytes)
            {
                writer.Dispose();
                File.Move(path, previousPath, overwrite: true);
                writer = Open();
            }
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

    // Flushed line by line: the log matters most when the process dies.
    private StreamWriter Open() =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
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
