/*
 * Drives FrameProfiler through scripted frames and checks the JSON it writes. Each test passes a
 * list of Work values to Record, which plays one frame per value, writes the profile to a
 * temporary folder and returns the parsed root. Allocation figures are nullable, because a garbage
 * collection during a frame leaves that frame without one.
 */
using System.Text.Json;
using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Tests.Host;

public class FrameProfilerTests
{
    // A byte[1000] is 1024 bytes on the heap: the object header, the type and the length come first.
    private const long ArrayOf1000 = 1024;

    private enum Work { Nothing, Allocate, Collect }

    [Fact]
    public void The_record_holds_one_entry_per_frame_and_ignores_frames_past_its_capacity()
    {
        // Five frames go into room for three, so the last two must leave no entry; the second is
        // the one Record marks as not drawn.
        var root = Record(capacity: 3, Work.Allocate, Work.Nothing, Work.Allocate, Work.Allocate, Work.Allocate);

        Assert.Equal(3, root.GetProperty("frames").GetInt32());
        Assert.Equal(3, root.GetProperty("updateMs").GetArrayLength());
        Assert.Equal(3, root.GetProperty("allocBytes").GetArrayLength());
        Assert.Equal([true, false, true], root.GetProperty("drawn").EnumerateArray().Select(e => e.GetBoolean()));
        Assert.True(root.GetProperty("peakWorkingSetBytes").GetInt64() > 0);
    }

    [Fact]
    public void A_frame_counts_exactly_what_it_allocated_or_is_unknown_when_a_collection_paused_it()
    {
        // Other tests allocate on other threads meanwhile; their collections may pause any frame,
        // and such a frame must say so instead of giving a figure with their bytes in it.
        var plan = Enumerable.Repeat(new[] { Work.Allocate, Work.Nothing }, 50).SelectMany(w => w).ToArray();
        var root = Record(plan.Length, plan);

        var bytes = Allocations(root);
        for (int i = 0; i < plan.Length; i++)
        {
            // Even frames allocate and odd ones do not, so the expected figures alternate between
            // 1024 and 0.
            long? expected = plan[i] == Work.Allocate ? ArrayOf1000 : 0;
            Assert.True(bytes[i] is null || bytes[i] == expected, $"frame {i} ({plan[i]}) recorded {bytes[i]} bytes, not {expected}");
        }
        Assert.Equal(bytes.Count(b => b is null), root.GetProperty("pausedFrames").GetInt32());
        // Without this, a record in which every frame was null would pass the loop above.
        Assert.Contains(bytes, b => b == ArrayOf1000);
    }

    [Fact]
    public void A_frame_with_a_collection_in_it_has_no_allocation_figure()
    {
        var root = Record(capacity: 3, Work.Nothing, Work.Collect, Work.Nothing);

        Assert.Null(Allocations(root)[1]);
        // At least one, not exactly one, since collections caused by other threads may pause the
        // neighbouring frames too.
        Assert.True(root.GetProperty("pausedFrames").GetInt32() >= 1);
    }

    private static JsonElement Record(int capacity, params Work[] frames)
    {
        using var dir = new TempFolder();
        var p = new FrameProfiler(capacity);
        for (int i = 0; i < frames.Length; i++)
        {
            p.BeginFrame();
            p.BeginUpdate();
            p.EndUpdate();
            p.BeginDraw();
            // KeepAlive uses the array, so the allocation cannot be dropped as unused; it falls
            // between BeginFrame and EndFrame and therefore counts towards this frame.
            if (frames[i] == Work.Allocate) GC.KeepAlive(new byte[1000]);
            if (frames[i] == Work.Collect) GC.Collect();
            p.EndDraw();
            p.EndFrame(wasDrawn: i != 1);
        }
        p.Write(dir.File("p.json"));
        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File("p.json")));
        // The clone outlives the JsonDocument, which is disposed on return along with the
        // temporary folder.
        return doc.RootElement.Clone();
    }

    private static long?[] Allocations(JsonElement root) =>
        root.GetProperty("allocBytes").EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Null ? (long?)null : e.GetInt64()).ToArray();
}
