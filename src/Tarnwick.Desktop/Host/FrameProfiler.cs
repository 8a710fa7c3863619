using System.Diagnostics;
using System.Text.Json;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// Records per-frame update and draw times, managed allocation, the pace and the process's CPU
/// time for the benchmarks (the hidden --profile option), and writes them with the peak memory
/// at exit. Arrays are made up front so recording allocates nothing.
/// </summary>
/// <remarks>
/// Allocation is the main thread's own counter, so the workers' allocations are not charged to
/// the frame. That counter is exact except across a collection: a pause that falls inside the
/// frame (brought on by any thread) can add up to an allocation quantum of bytes the frame never
/// allocated. Such frames are recorded as unknown (null) rather than with a figure that may be
/// wrong, and counted in <c>pausedFrames</c>.
/// </remarks>
public sealed class FrameProfiler
{
    /// <summary>Frames before this one are start-up, left out of the idle CPU figure.</summary>
    public const int WarmupFrames = 60;

    /// <summary>Stands for "unknown" in the allocation record: a collection paused the frame.</summary>
    private const long Paused = -1;

    private readonly float[] updateMs;
    private readonly float[] drawMs;
    private readonly long[] allocBytes;
    private readonly bool[] drawn;
    private readonly FramePace[] paces;
    private readonly double[] cpuMs;
    private readonly long[] endTicks;
    private readonly long created = Stopwatch.GetTimestamp();
    private int count;
    private long updateStart, drawStart;
    private long allocStart;
    private TimeSpan pauseStart;
    private long updateTicks, drawTicks;
    private long warmWallStart;
    private TimeSpan warmCpuStart;

    public FrameProfiler(int capacity)
    {
        updateMs = new float[capacity];
        drawMs = new float[capacity];
        allocBytes = new long[capacity];
        drawn = new bool[capacity];
        paces = new FramePace[capacity];
        cpuMs = new double[capacity];
        endTicks = new long[capacity];
    }

    public int Count => count;

    public void BeginFrame()
    {
        if (count == WarmupFrames)
        {
            warmWallStart = Stopwatch.GetTimestamp();
            warmCpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        }
        pauseStart = GC.GetTotalPauseDuration();
        allocStart = GC.GetAllocatedBytesForCurrentThread();
        updateTicks = drawTicks = 0;
    }

    public void BeginUpdate() => updateStart = Stopwatch.GetTimestamp();
    public void EndUpdate() => updateTicks += Stopwatch.GetTimestamp() - updateStart;
    public void BeginDraw() => drawStart = Stopwatch.GetTimestamp();
    public void EndDraw() => drawTicks += Stopwatch.GetTimestamp() - drawStart;

    public void EndFrame(bool wasDrawn, FramePace pace = FramePace.Busy)
    {
        if (count >= updateMs.Length) return;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        // Read after the counter, so a pause that ends between the two reads is still seen.
        bool paused = GC.GetTotalPauseDuration() != pauseStart;
        updateMs[count] = (float)Stopwatch.GetElapsedTime(0, updateTicks).TotalMilliseconds;
        drawMs[count] = (float)Stopwatch.GetElapsedTime(0, drawTicks).TotalMilliseconds;
        allocBytes[count] = paused ? Paused : allocated;
        drawn[count] = wasDrawn;
        paces[count] = pace;
        // The process's CPU time so far (every thread), so a stretch of frames at one pace has its own figure.
        cpuMs[count] = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        endTicks[count] = Stopwatch.GetTimestamp() - created;
        count++;
    }

    /// <summary>Writes the record as JSON; called once, after the last frame.</summary>
    public void Write(string path)
    {
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        long now = Stopwatch.GetTimestamp();
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("frames", count);
        json.WriteNumber("warmupFrames", WarmupFrames);
        json.WriteNumber("peakWorkingSetBytes", process.PeakWorkingSet64);
        json.WriteNumber("totalCpuMs", cpu.TotalMilliseconds);
        bool warmed = count > WarmupFrames && warmWallStart != 0;
        json.WriteNumber("steadyCpuMs", warmed ? (cpu - warmCpuStart).TotalMilliseconds : 0);
        json.WriteNumber("steadyWallMs", warmed ? Stopwatch.GetElapsedTime(warmWallStart, now).TotalMilliseconds : 0);
        json.WriteNumber("gcCollections", GC.CollectionCount(0));
        Array("updateMs", updateMs);
        Array("drawMs", drawMs);
        int paused = 0;
        json.WriteStartArray("allocBytes");
        for (int i = 0; i < count; i++)
        {
            if (allocBytes[i] == Paused)
            {
                json.WriteNullValue();
                paused++;
            }
            else json.WriteNumberValue(allocBytes[i]);
        }
        json.WriteEndArray();
        json.WriteNumber("pausedFrames", paused);
        json.WriteStartArray("drawn");
        for (int i = 0; i < count; i++) json.WriteBooleanValue(drawn[i]);
        json.WriteEndArray();
        json.WriteStartArray("pace");
        for (int i = 0; i < count; i++) json.WriteStringValue(PaceName(paces[i]));
        json.WriteEndArray();
        json.WriteStartArray("endMs");
        for (int i = 0; i < count; i++) json.WriteNumberValue(Math.Round(Stopwatch.GetElapsedTime(0, endTicks[i]).TotalMilliseconds, 3));
        json.WriteEndArray();
        json.WriteStartArray("cpuMs");
        for (int i = 0; i < count; i++) json.WriteNumberValue(Math.Round(cpuMs[i], 3));
        json.WriteEndArray();
        json.WriteEndObject();

        static string PaceName(FramePace pace) => pace switch
        {
            FramePace.Busy => "busy",
            FramePace.Ambient => "ambient",
            FramePace.Settling => "settling",
            _ => "rest",
        };

        void Array(string name, float[] values)
        {
            json.WriteStartArray(name);
            for (int i = 0; i < count; i++) json.WriteNumberValue(Math.Round(values[i], 4));
            json.WriteEndArray();
        }
    }
}
