using System.Globalization;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Net;
using Tarnwick.Engine.Time;
using Tarnwick.Game.services;

namespace Tarnwick.Game.rewards;

/// <summary>
/// The game's time source: once a run it asks <see cref="SERVER"/> for the time, read from the
/// date header of an ordinary response, and offers it to the daily reward with a flag that says
/// whether the network answered. Every failure (no connection, no answer within
/// <see cref="TimeOut"/>, an error status, a missing or unreadable header) ends the same way:
/// ready, <see cref="noInternet"/>, the device's UTC time. The request runs in the background and
/// its answer is taken up on the game's own loop; nothing waits for it. Made with the main menu,
/// the first one stays for the whole run and a later one removes itself.
/// </summary>
public sealed class EZ_TimeInitialize : Behaviour
{
    public static EZ_TimeInitialize? INSTANCE;

    /// <summary>Real seconds the request may take before the source gives up on the network.</summary>
    public const float TimeOut = 3f;

    /// <summary>The header's one form: the standard HTTP date, English names, always GMT.</summary>
    public const string DateForm = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    /// <summary>A fetch has finished, well or not, and <see cref="myDateTime"/> may be read.</summary>
    public bool isReady;

    /// <summary>The fetch failed: <see cref="myDateTime"/> is the device's clock.</summary>
    public bool noInternet;

    /// <summary>The reference time, UTC: the server's at the fetch, else the device's.</summary>
    public DateTime myDateTime;

    /// <summary>The address fetched (the deployment's setting).</summary>
    public string SERVER = ServiceSettings.DefaultServer;

    /// <summary>The device's monotonic clock when <see cref="myDateTime"/> was taken.</summary>
    public double fetchedAt;

    /// <summary>The request is out and its answer not yet taken up.</summary>
    public bool Asking { get; private set; }

    private CancellationTokenSource? cancel;

    protected override void Awake()
    {
        if (INSTANCE is not null && INSTANCE != this && Alive(INSTANCE))
        {
            World.Destroy(GameObject);
            return;
        }
        INSTANCE = this;
        World.DontDestroyOnLoad(GameObject);
        SERVER = ServiceSettings.Server(World);
    }

    protected override void Start()
    {
        if (INSTANCE == this) StartCoroutine(Fetch());
    }

    protected override void OnDestroy()
    {
        cancel?.Cancel();
        if (INSTANCE == this) INSTANCE = null;
    }

    /// <summary>
    /// The reference time moved on by the time that has passed since it was taken, on the
    /// monotonic clock: the time now as the network would tell it, which setting the device's
    /// date does not change.
    /// </summary>
    public DateTime Now => myDateTime.AddSeconds(Math.Max(0, World.WallClock.MonotonicSeconds - fetchedAt));

    private IEnumerator<object?> Fetch()
    {
        isReady = false;
        cancel = new CancellationTokenSource();
        var wait = new WaitForTask<HttpAnswer>(World.Http.Get(SERVER, cancel.Token), TimeOut);
        Asking = true;
        yield return wait;
        Asking = false;
        if (wait.TimedOut) cancel.Cancel();
        cancel.Dispose();
        cancel = null;
        var answer = wait.Result;
        string? why = wait.TimedOut ? $"no answer within {TimeOut:0} s" : Problem(answer);
        if (why is null && ReadDate(answer!.Header("date")) is { } date)
        {
            noInternet = false;
            myDateTime = date;
            World.Log.Info($"Network time {myDateTime.ToString("u", CultureInfo.InvariantCulture)} from {SERVER}.");
        }
        else
        {
            noInternet = true;
            myDateTime = World.WallClock.UtcNow;
            World.Log.Info($"No network time from {SERVER} ({why ?? "the date header cannot be read"}); the daily reward cannot be checked.");
        }
        fetchedAt = World.WallClock.MonotonicSeconds;
        isReady = true;
    }

    /// <summary>Why an answer gives no time, before its header is read; null for a good one.</summary>
    private static string? Problem(HttpAnswer? answer) => answer switch
    {
        null => "no answer",
        { Error: { } error } => error,
        { Ok: false } => $"status {answer.Status.ToString(CultureInfo.InvariantCulture)}",
        _ => answer.Header("date") is { Length: > 0 } ? null : "no date header",
    };

    /// <summary>The header's date in UTC, when it is exactly in <see cref="DateForm"/>; null otherwise.</summary>
    public static DateTime? ReadDate(string? header)
    {
        if (string.IsNullOrEmpty(header)) return null;
        return DateTime.TryParseExact(header, DateForm, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var date)
            ? date
            : null;
    }
}
