/*
 * Checks ScreenSaverInhibitor against a real dbus-daemon that each test starts for itself, so the
 * machine's own desktop session plays no part. SessionBus launches the daemon and holds its
 * address; ScreenSaverService connects there, claims the screen saver's name and records the calls
 * it answers; the inhibitor is handed the same address. The bus has to listen before anyone
 * connects, and the service has to own its name before the inhibitor asks. One test compares the
 * recorded calls, the other leaves the service out and expects a refusal.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Tarnwick.Desktop.Platform;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Diagnostics;
using Tmds.DBus.Protocol;

namespace Tarnwick.Desktop.Tests.Platform;

/// <summary>The screen kept awake through the desktop's screen saver service, on a session bus of the test's own.</summary>
public class PlatformDBusTests
{
    /// <summary>The game's two seconds a call are for a desktop's bus; a test machine running the suite beside other work may answer later.</summary>
    private static readonly TimeSpan BusPatience = TimeSpan.FromSeconds(10);

    [MachineFact(Needs.SessionBus)]
    public void Keeping_the_screen_awake_asks_the_session_service_and_letting_it_sleep_hands_its_cookie_back()
    {
        using var bus = SessionBus.Start();
        // Declared after the bus and so disposed before it: the connection closes while its daemon
        // still runs.
        using var service = ScreenSaverService.Register(bus.Address);
        var log = new Log();
        // With no X display and the bus preferred, a success can only have come over D-Bus. There
        // is no using here, because disposing is itself a step under test.
        var inhibitor = new ScreenSaverInhibitor(log, x11Display: null, bus.Address, preferBus: true, BusPatience);

        inhibitor.Apply(ScreenInfo.NeverSleep);
        Assert.True(inhibitor.Inhibited);
        inhibitor.Apply(ScreenInfo.SystemSetting);
        Assert.False(inhibitor.Inhibited);
        // Kept awake again, then the game ends: the last cookie goes back too.
        inhibitor.Apply(ScreenInfo.NeverSleep);
        inhibitor.Dispose();

        // The cookies tell the two rounds apart: the second Inhibit is answered with 2, so
        // "UnInhibit 2" shows the newer cookie going back, not the first one again. That last call
        // comes from Dispose alone, and it must have reached the service by the time Dispose
        // returns, since the list is read straight away.
        Assert.Equal(["Inhibit Tarnwick", "UnInhibit 1", "Inhibit Tarnwick", "UnInhibit 2"], service.Calls);
        Assert.Single(log.Recent, l => l.Contains("kept awake on request through the desktop's screen saver service (D-Bus)", StringComparison.Ordinal));
    }

    [MachineFact(Needs.SessionBus)]
    public void A_session_bus_without_the_screen_saver_service_is_told_once_and_nothing_is_kept_awake()
    {
        using var bus = SessionBus.Start();
        var log = new Log();
        using var inhibitor = new ScreenSaverInhibitor(log, x11Display: null, bus.Address, preferBus: true, BusPatience);

        Assert.False(inhibitor.Inhibit());
        inhibitor.Apply(ScreenInfo.NeverSleep);

        Assert.False(inhibitor.Inhibited);
        // Both the direct Inhibit and the one behind Apply fail, yet a single line is logged: the
        // second failure has to stay silent.
        Assert.Single(log.Recent, l => l.Contains("no org.freedesktop.ScreenSaver service on the session bus", StringComparison.Ordinal));
    }

    /// <summary>A dbus-daemon of the test's own, on a socket in a folder of its own.</summary>
    private sealed class SessionBus : IDisposable
    {
        private readonly Process daemon;
        private readonly TempFolder folder;

        private SessionBus(Process daemon, TempFolder folder, string address)
        {
            this.daemon = daemon;
            this.folder = folder;
            Address = address;
        }

        public string Address { get; }

        public static SessionBus Start()
        {
            var folder = new TempFolder();
            string socket = folder.File("bus");
            // --nofork keeps the daemon in the process started here, so HasExited and Kill act on
            // the daemon itself and not on a parent that has already left.
            var start = new ProcessStartInfo("dbus-daemon", ["--session", "--nofork", $"--address=unix:path={socket}"]) { RedirectStandardError = true };
            var daemon = Process.Start(start)!;
            // Listening once its socket is there.
            var clock = Stopwatch.StartNew();
            while (!File.Exists(socket) && !daemon.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
            // The error stream is read to its end only once the daemon has exited; on a running
            // one that read would block.
            Assert.True(File.Exists(socket), $"dbus-daemon did not start: {(daemon.HasExited ? daemon.StandardError.ReadToEnd() : "no socket after 10 s")}");
            return new SessionBus(daemon, folder, $"unix:path={socket}");
        }

        public void Dispose()
        {
            // The daemon does not end by itself, so it is killed first; waiting for its exit then
            // keeps the folder from being deleted under a live process and its socket.
            if (!daemon.HasExited) daemon.Kill();
            daemon.WaitForExit();
            daemon.Dispose();
            folder.Dispose();
        }
    }

    /// <summary>org.freedesktop.ScreenSaver as a desktop offers it: Inhibit hands out cookies 1, 2, ...; every call is written down.</summary>
    private sealed class ScreenSaverService : IPathMethodHandler, IDisposable
    {
        private readonly DBusConnection connection;
        /// <summary>
        /// Filled while the connection handles calls and read from the test's thread, hence a
        /// concurrent queue; Calls hands out a copy.
        /// </summary>
        private readonly ConcurrentQueue<string> calls = new();
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
        private uint lastCookie;

        private ScreenSaverService(DBusConnection connection) => this.connection = connection;

        public string Path => "/org/freedesktop/ScreenSaver";
        public bool HandlesChildPaths => false;
        public IReadOnlyList<string> Calls => [.. calls];

        public static ScreenSaverService Register(string address)
        {
            var connection = new DBusConnection(address);
            var service = new ScreenSaverService(connection);
            // Off the test's thread, whose synchronization context the connection's work must not need.
            Task.Run(async () =>
            {
                await connection.ConnectAsync();
                // The handler is in place before the name is requested, so a caller that finds the
                // name also finds the object behind it.
                connection.AddMethodHandler(service);
                await connection.RequestNameAsync("org.freedesktop.ScreenSaver");
            }).WaitAsync(Patience).GetAwaiter().GetResult();
            return service;
        }

        /// <summary>
        /// Chooses by the member's name alone, without looking at the interface. Each branch sends
        /// an answer, as a caller waiting for one would otherwise run into its timeout.
        /// </summary>
        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            var body = request.GetBodyReader();
            switch (request.MemberAsString)
            {
                case "Inhibit":
                    // Only the first argument, the application's name, is read and recorded;
                    // anything after it in the body is left alone.
                    calls.Enqueue($"Inhibit {body.ReadString()}");
                    using (var reply = context.CreateReplyWriter("u"))
                    {
                        // Raised before it is written, so the first cookie is 1. The value's type
                        // has to match the "u" signature (an unsigned 32-bit integer) given to the
                        // writer.
                        reply.WriteUInt32(++lastCookie);
                        context.Reply(reply.CreateMessage());
                    }
                    break;
                case "UnInhibit":
                    calls.Enqueue($"UnInhibit {body.ReadUInt32()}");
                    // A null signature makes a reply without a body, which still tells the caller
                    // that the call is done.
                    using (var reply = context.CreateReplyWriter(null))
                        context.Reply(reply.CreateMessage());
                    break;
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return ValueTask.CompletedTask;
        }

        public void Dispose() => connection.Dispose();
    }
}
