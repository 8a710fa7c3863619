using System.Buffers;
using System.Text.Json;
using Tarnwick.Engine.Core;

namespace Tarnwick.Game.services;

/// <summary>
/// The analytics service of a desktop: nothing leaves the machine. While collection is on, each
/// event is one JSON line in <see cref="FileName"/> in the data folder,
/// <c>{"time":"2027-01-05T03:00:00Z","event":"mainmenu","mainmenu":"mainmenu"}</c>; the file is
/// started over once it would pass <see cref="CapBytes"/>, the one before kept as
/// <c>analytics.jsonl.1</c>. The setting <see cref="ServiceSettings.ANALYTICS"/> = "off" keeps
/// collection off whatever the game asks: then no file is written at all.
/// </summary>
public sealed class LocalAnalytics(World world) : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Bytes the file may grow to: some thousands of screen events, a few hundred kilobytes with the one kept before it.</summary>
    public const long CapBytes = 256 * 1024;

    private readonly bool allowed = !string.Equals(ServiceSettings.Get(world, ServiceSettings.ANALYTICS).Trim(), "off", StringComparison.OrdinalIgnoreCase);
    private bool collecting;

    /// <summary>Nothing to check on a desktop: the continuation comes on the next frame, as a real service's would.</summary>
    public void CheckAndFixDependencies(Action done) => world.Post(done);

    public void SetCollectionEnabled(bool enabled) => collecting = enabled && allowed;

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        if (!collecting) return;
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", world.WallClock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteString(parameterName, parameterValue);
            w.WriteEndObject();
        }
        world.Files.Append(FileName, [.. buffer.WrittenSpan, (byte)'\n'], CapBytes);
    }
}
