using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Engine.Store;

/// <summary>What came of reading a data file: its bytes, none (no such file), or why it could not be opened.</summary>
public readonly record struct DataFileRead(byte[]? Bytes, string? Problem)
{
    public static readonly DataFileRead None = new(null, null);
}

/// <summary>
/// Whole files of the game's own in the data folder, beside the preference store (a local
/// leaderboard, an events log), named by plain file names. Writes are whole (see
/// <see cref="WholeFile"/>) and done off the main loop, in the order asked; what went wrong is
/// logged on the main loop at the next <see cref="Poll"/>.
/// </summary>
public interface IDataFiles
{
    /// <summary>The file's bytes; none when there is no such file; a problem when it is there and cannot be read.</summary>
    DataFileRead Read(string name);

    /// <summary>Writes the file whole; a later write of the same file still waiting replaces this one.</summary>
    void Write(string name, byte[] bytes);

    /// <summary>Adds <paramref name="bytes"/> at the file's end; when the file would grow past <paramref name="cap"/> bytes it is started over, the old one kept as <c>name.1</c>.</summary>
    void Append(string name, byte[] bytes, long cap);

    /// <summary>Keeps a file that cannot be used aside under a dated name and says the name (null when it is gone, or kept in memory only).</summary>
    string? KeepAside(string name);

    /// <summary>Called by the world at the end of every frame: tells the log what came of the writes finished since.</summary>
    void Poll(Log log) { }

    /// <summary>Waits for the writes asked so far (the host calls it on exit).</summary>
    void Flush() { }
}

/// <summary>Data files kept in memory: for tests, and the fallback when the data folder cannot be used.</summary>
public sealed class MemoryDataFiles : IDataFiles
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    /// <summary>Every file by name, as a test sets or reads it.</summary>
    public IDictionary<string, byte[]> Files => files;

    /// <summary>Names a file was kept aside under, in order.</summary>
    public List<string> KeptAside { get; } = [];

    public DataFileRead Read(string name) => files.TryGetValue(name, out var b) ? new DataFileRead(b, null) : DataFileRead.None;

    public void Write(string name, byte[] bytes) => files[name] = bytes;

    public void Append(string name, byte[] bytes, long cap)
    {
        var old = files.TryGetValue(name, out var b) ? b : [];
        if (old.Length > 0 && old.Length + bytes.Length > cap)
        {
            files[name + ".1"] = old;
            old = [];
        }
        files[name] = [.. old, .. bytes];
    }

    public string? KeepAside(string name)
    {
        if (!files.Remove(name, out var b)) return null;
        string aside = $"{name}.broken-{KeptAside.Count + 1}";
        files[aside] = b;
        KeptAside.Add(aside);
        return aside;
    }
}

/// <summary>
/// Data files in a folder. Nothing is written when <paramref name="readOnly"/> (another game has
/// the folder open). One worker at a time writes, in the order asked.
/// </summary>
public sealed class FolderDataFiles(string folder, bool readOnly = false, Func<DateTime>? clock = null) : IDataFiles
{
    private readonly Func<DateTime> clock = clock ?? (() => DateTime.Now);
    private readonly object gate = new();
    private readonly List<(string Name, byte[] Bytes, long? Cap)> waiting = [];
    private readonly Queue<string> problems = new();
    private bool workerRunning;

    public string Folder { get; } = folder;

    /// <summary>Where the writes run: the thread pool by default; <c>work => work()</c> writes at once (a test).</summary>
    public Action<Action> RunInBackground { get; init; } = work => ThreadPool.UnsafeQueueUserWorkItem(static w => w(), work, preferLocal: false);

    private string PathOf(string name) => Path.Combine(Folder, name);

    public DataFileRead Read(string name)
    {
        try { return new DataFileRead(File.ReadAllBytes(PathOf(name)), null); }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException) { return DataFileRead.None; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException) { return new DataFileRead(null, ex.Message); }
    }

    public void Write(string name, byte[] bytes) => Enqueue(name, bytes, null);

    public void Append(string name, byte[] bytes, long cap) => Enqueue(name, bytes, cap);

    private void Enqueue(string name, byte[] bytes, long? cap)
    {
        if (readOnly) return;
        lock (gate)
        {
            // A whole write still waiting is out of date once a newer one of the same file comes.
            if (cap is null) waiting.RemoveAll(w => w.Name == name && w.Cap is null);
            waiting.Add((name, bytes, cap));
            if (workerRunning) return;
            workerRunning = true;
        }
        RunInBackground(WorkOff);
    }

    private void WorkOff()
    {
        while (true)
        {
            (string Name, byte[] Bytes, long? Cap) job;
            lock (gate)
            {
                if (waiting.Count == 0)
                {
                    workerRunning = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                job = waiting[0];
                waiting.RemoveAt(0);
            }
            try
            {
                Directory.CreateDirectory(Folder);
                string target = PathOf(job.Name);
                if (job.Cap is long cap) AppendTo(target, job.Bytes, cap);
                else WholeFile.Write(target, target + ".tmp", job.Bytes);
            }
            catch (Exception ex)
            {
                // Nothing a write meets may end the game from a thread of its own: it is logged on the main loop.
                lock (gate) problems.Enqueue($"{job.Name} could not be written in {Folder}: {ex.Message}");
            }
        }
    }

    private static void AppendTo(string target, byte[] bytes, long cap)
    {
        var info = new FileInfo(target);
        if (info.Exists && info.Length > 0 && info.Length + bytes.Length > cap) File.Move(target, target + ".1", overwrite: true);
        using var fs = new FileStream(target, FileMode.Append, FileAccess.Write, FileShare.Read);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    public string? KeepAside(string name)
    {
        if (readOnly) return null;
        Flush();
        try { return WholeFile.KeepAside(PathOf(name), clock(), copy: false); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (gate) problems.Enqueue($"{name} could not be kept aside in {Folder}: {ex.Message}");
            return null;
        }
    }

    public void Poll(Log log)
    {
        while (true)
        {
            string? problem;
            lock (gate)
            {
                if (!problems.TryDequeue(out problem)) return;
            }
            log.Warning(problem);
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            while (workerRunning) Monitor.Wait(gate);
        }
    }
}
