using Tmds.DBus.Protocol;

namespace Tarnwick.Desktop.Platform;

/// <summary>
/// org.freedesktop.ScreenSaver Inhibit / UnInhibit on a session-bus connection of its own. The
/// desktop drops the inhibition when the connection closes, so it cannot outlive the game.
/// </summary>
/// <remarks>
/// The calls are few (on a change of the wake-up setting) and answered at once by a running
/// service; each waits for its reply at most <see cref="CallTimeout"/> (or what the opener asks),
/// as the screen saver's answer decides what the log says.
/// </remarks>
internal sealed class DBusScreenSaver : IInhibitBackend
{
    private const string Service = "org.freedesktop.ScreenSaver";
    private const string ObjectPath = "/org/freedesktop/ScreenSaver";
    private const string Bus = "org.freedesktop.DBus";
    private const string BusPath = "/org/freedesktop/DBus";

    /// <summary>The longest a call waits for its reply.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(2);

    private readonly TimeSpan timeout;
    private DBusConnection? connection;
    /// <summary>
    /// The service's number for the inhibition, which UnInhibit needs to know which one to end.
    /// </summary>
    private uint cookie;

    private DBusScreenSaver(DBusConnection connection, TimeSpan timeout)
    {
        this.connection = connection;
        this.timeout = timeout;
    }

    public string Name => "the desktop's screen saver service (D-Bus)";

    /// <summary>Connects to the session bus and checks the service is there; null with a reason otherwise (it never throws: a bad address, a refused connection and a bus that does not answer are all reasons).</summary>
    public static DBusScreenSaver? TryOpen(string? address, List<string> reasons, TimeSpan? callTimeout = null)
    {
        var timeout = callTimeout ?? CallTimeout;
        if (string.IsNullOrEmpty(address))
        {
            reasons.Add("no D-Bus session (DBUS_SESSION_BUS_ADDRESS is not set)");
            return null;
        }
        var c = new DBusConnection(address);
        try
        {
            Wait(c.ConnectAsync().AsTask(), timeout);
        }
        catch (Exception e)
        {
            c.Dispose();
            reasons.Add($"the D-Bus session could not be reached ({e.Message})");
            return null;
        }
        try
        {
            if (!Wait(NameHasOwner(c, Service), timeout))
            {
                c.Dispose();
                reasons.Add($"no {Service} service on the session bus");
                return null;
            }
        }
        catch (Exception e)
        {
            c.Dispose();
            reasons.Add($"the session bus did not say whether {Service} runs ({e.Message})");
            return null;
        }
        return new DBusScreenSaver(c, timeout);
    }

    public bool Inhibit()
    {
        if (connection is not { } c) return false;
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Inhibit", signature: "ss");
        writer.WriteString("Tarnwick");
        writer.WriteString("The game keeps the screen awake (its wake-up setting)");
        cookie = Wait(c.CallMethodAsync(writer.CreateMessage(), static (m, _) => m.GetBodyReader().ReadUInt32(), null), timeout);
        return true;
    }

    public void Release()
    {
        if (connection is not { } c) return;
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "UnInhibit", signature: "u");
        writer.WriteUInt32(cookie);
        Wait(c.CallMethodAsync(writer.CreateMessage()), timeout);
    }

    public void Dispose()
    {
        connection?.Dispose();
        connection = null;
    }

    private static Task<bool> NameHasOwner(DBusConnection c, string name)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Bus, path: BusPath, @interface: Bus, member: "NameHasOwner", signature: "s");
        writer.WriteString(name);
        return c.CallMethodAsync(writer.CreateMessage(), static (m, _) => m.GetBodyReader().ReadBool(), null);
    }

    /// <summary>The call's outcome on this thread, within <paramref name="timeout"/>; a failed call throws as it failed.</summary>
    private static T Wait<T>(Task<T> call, TimeSpan timeout) => call.WaitAsync(timeout).GetAwaiter().GetResult();

    private static void Wait(Task call, TimeSpan timeout) => call.WaitAsync(timeout).GetAwaiter().GetResult();
}
