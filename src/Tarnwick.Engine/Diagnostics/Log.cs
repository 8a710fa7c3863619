namespace Tarnwick.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go: the host writes them to a file and the console, tests keep them in memory.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The world's log. Game code writes diagnostics here and nowhere else.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new(2);
    private readonly MemoryLogSink recent = new(200);

    public Log(params ILogSink[] sinks)
    {
        this.sinks.AddRange(sinks);
        this.sinks.Add(recent);
    }

    /// <summary>The last lines written, newest last.</summary>
    public IReadOnlyList<string> Recent => recent.Lines;

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        for (int i = 0; i < sinks.Count; i++)
        {
            try { sinks[i].Write(level, message); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }
    }
}

/// <summary>Keeps the last N lines in memory.</summary>
public sealed class MemoryLogSink(int capacity) : ILogSink
{
    private readonly List<string> lines = new(capacity);

    public IReadOnlyList<string> Lines => lines;

    public void Write(LogLevel level, string message)
    {
        if (lines.Count == capacity) lines.RemoveAt(0);
        lines.Add(level == LogLevel.Info ? message : $"{level}: {message}");
    }
}
