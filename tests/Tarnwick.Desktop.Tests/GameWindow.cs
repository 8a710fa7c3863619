using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Engine.Store;

namespace Tarnwick.Desktop.Tests;

/// <summary>The X keysyms the tests press.</summary>
public static class Keysym
{
    public const uint Space = 0x20, Return = 0xff0d, Tab = 0xff09, Escape = 0xff1b, M = 0x6d, P = 0x70;
    public const uint Left = 0xff51, Up = 0xff52, Right = 0xff53, Down = 0xff54, Q = 0x71, E = 0x65, Z = 0x7a, C = 0x63;
}

/// <summary>One run of the game in a window of its own, driven through the X server as a player would.</summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>Comfortably longer than a turn: the ship's step and the enemies' answer take 0.6 s.</summary>
    public static readonly TimeSpan TurnPause = TimeSpan.FromSeconds(1.2);

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>The window's size: half the canvas.</summary>
    public const int Width = 360, Height = 640;

    private readonly Process process;
    private readonly TempFolder dir;
    private readonly VirtualDisplay? display;
    private readonly StringBuilder output = new();
    private XcbWindow? window;

    private GameWindow(Process process, TempFolder dir, VirtualDisplay? display)
    {
        this.process = process;
        this.dir = dir;
        this.display = display;
    }

    /// <summary>
    /// Starts the game at the main menu (no level given) on whatever the folder holds, or at a level
    /// of level mode; on the tests' display, or on <paramref name="display"/>, where no other test's
    /// window covers it (for clicks and screenshots), with the further options <paramref name="more"/>.
    /// </summary>
    public static GameWindow Start(TempFolder dir, ulong seed, int? level = null, VirtualDisplay? display = null, params string[] more) =>
        Start(dir, seed, level, display, new Dictionary<string, string>(), more);

    /// <summary>As above, with further variables in the game's environment.</summary>
    public static GameWindow Start(TempFolder dir, ulong seed, int? level, VirtualDisplay? display, IReadOnlyDictionary<string, string> environment, params string[] more)
    {
        // A busy X server now and then refuses a connection; a start that never got its window has
        // changed nothing in the folder and is simply made again.
        for (int attempt = 1; ; attempt++)
        {
            var game = Launch(dir, seed, level, display, environment, more);
            if (game.WaitForFirstFrame() || attempt == StartAttempts) return game.WaitedForFirstFrame();
            game.Dispose();
        }
    }

    private const int StartAttempts = 3;

    private static GameWindow Launch(TempFolder dir, ulong seed, int? level, VirtualDisplay? display, IReadOnlyDictionary<string, string> environment, string[] more)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Tarnwick.dll");
        Assert.True(File.Exists(dll), $"the game is not built beside the tests ({dll})");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--window", $"{Width}x{Height}", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir.Path, "--mute" })
            start.ArgumentList.Add(a);
        if (level is int n)
        {
            start.ArgumentList.Add("--level");
            start.ArgumentList.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        foreach (var a in more) start.ArgumentList.Add(a);
        start.Environment["TARNWICK_NO_AUDIO"] = "1";
        start.Environment["TARNWICK_SERVER"] = HostProcess.ClosedServer;
        foreach (var (name, value) in environment) start.Environment[name] = value;
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display.Name;
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        // The log of the run before would answer the waits below before this run has written its own.
        File.Delete(dir.File(FileLogSink.FileName));
        var game = new GameWindow(Process.Start(start)!, dir, display);
        game.process.OutputDataReceived += (_, e) => game.Note(e.Data);
        game.process.ErrorDataReceived += (_, e) => game.Note(e.Data);
        game.process.BeginOutputReadLine();
        game.process.BeginErrorReadLine();
        return game;
    }

    private const string FirstFrame = "first frame presented";

    /// <summary>False when the game exited without a window because the display refused it.</summary>
    private bool WaitForFirstFrame()
    {
        var clock = Stopwatch.StartNew();
        while (!Log().Contains(FirstFrame, StringComparison.Ordinal) && clock.Elapsed < Patience)
        {
            if (process.HasExited)
            {
                string said = Output();
                return !(said.Contains("open a window", StringComparison.Ordinal) || said.Contains("Failed to open display", StringComparison.Ordinal));
            }
            Thread.Sleep(50);
        }
        return true;
    }

    private GameWindow WaitedForFirstFrame()
    {
        WaitForLog(FirstFrame);
        return this;
    }

    private void Note(string? line)
    {
        if (line is null) return;
        lock (output) output.AppendLine(line);
    }

    private string Output()
    {
        lock (output) return output.ToString();
    }

    /// <summary>
    /// Level 1 of seed 7: a broadside sinks the black ship three cells above the start, then three
    /// steps Left keep the ship two cells ahead of the other black ship, which follows along the row.
    /// </summary>
    public void PlayOpening()
    {
        EndlessFromMenu(stored: false);
        SkipTutorial();
        // The first frame is the loader's; the board comes a few frames later.
        WaitForLog("Level 1 starts on a new board.");
        Press(Keysym.Space);
        WaitForStoredKey("HighScore_1");
        for (int i = 0; i < 3; i++)
        {
            Thread.Sleep(TurnPause);
            Press(Keysym.Left);
        }
        Thread.Sleep(TurnPause);
    }

    /// <summary>Level 1 opens on the tutorial; Enter skips it, as a player who knows the game presses.</summary>
    public void SkipTutorial()
    {
        WaitForLog("The tutorial plays before level 1.");
        Press(Keysym.Return);
    }

    /// <summary>Time for the game to draw a few frames between two key presses, so the second finds what the first opened.</summary>
    public static readonly TimeSpan KeyPause = TimeSpan.FromSeconds(0.4);

    /// <summary>
    /// Into the endless run from the main menu by the keys a player would press: Enter on the
    /// endless button (focused as the menu opens), and with a run <paramref name="stored"/>,
    /// Enter again on the ask-continue dialog's Continue.
    /// </summary>
    public void EndlessFromMenu(bool stored)
    {
        WaitForLog("Main menu.");
        Press(Keysym.Return);
        if (!stored) return;
        Thread.Sleep(KeyPause);
        Press(Keysym.Return);
    }

    public void Press(uint keysym) => Window().Press(keysym);

    /// <summary>A click (press and release) at a canvas point; returns once the game has been handed the release.</summary>
    public void Click(Vector2 canvas) => Pointer(1, ["mousemove", "--window", WindowId, .. At(canvas), "click", "1"]);

    /// <summary>Two clicks at a canvas point 0.1 s apart: a double tap.</summary>
    public void DoubleClick(Vector2 canvas) => Pointer(2, ["mousemove", "--window", WindowId, .. At(canvas), "click", "--repeat", "2", "--delay", "100", "1"]);

    /// <summary>A stroke: pressed at <paramref name="from"/>, dragged over a few frames and released at <paramref name="to"/>.</summary>
    public void Swipe(Vector2 from, Vector2 to)
    {
        List<string> args = ["mousemove", "--window", WindowId, .. At(from), "mousedown", "1"];
        for (int i = 1; i <= SwipeSteps; i++)
        {
            args.AddRange(["sleep", "0.02", "mousemove", "--window", WindowId]);
            args.AddRange(At(Vector2.Lerp(from, to, i / (float)SwipeSteps)));
        }
        args.AddRange(["sleep", "0.02", "mouseup", "1"]);
        Pointer(1, [.. args]);
    }

    private const int SwipeSteps = 4;

    /// <summary>Runs xdotool on the game's display and waits until the game has been handed <paramref name="releases"/> more releases of the button (the game must log them: --log-pointer).</summary>
    private void Pointer(int releases, params string[] xdotool)
    {
        Assert.True(display is not null, "the pointer is driven only on a display of the test's own");
        int before = Occurrences(Log(), PointerUp);
        display.Xdotool(xdotool);
        WaitForLog(PointerUp, before + releases);
    }

    private const string PointerUp = "pointer: up";

    private string WindowId => Window().Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] At(Vector2 canvas)
    {
        var at = Letterbox.Fit(Width, Height).CanvasToWindow(canvas);
        return [((int)MathF.Round(at.X)).ToString(System.Globalization.CultureInfo.InvariantCulture), ((int)MathF.Round(at.Y)).ToString(System.Globalization.CultureInfo.InvariantCulture)];
    }

    /// <summary>What the window shows now, read back from the X server.</summary>
    public WindowImage Capture() => Window().Capture();

    /// <summary>The window manager's close: a WM_DELETE_WINDOW message to the window.</summary>
    public void Close() => Window().Close();

    public void Terminate() => Assert.Equal(0, kill(process.Id, SigTerm));

    /// <summary>SIGUSR1, which steps the game's frame hold on (see FrameHold).</summary>
    public void UserSignal() => Assert.Equal(0, kill(process.Id, SigUsr1));

    /// <summary>A hang-up, as closing the terminal the game was started from sends.</summary>
    public void HangUp() => Assert.Equal(0, kill(process.Id, SigHup));

    /// <summary>The X id of the game's window.</summary>
    public uint XWindow => Window().Id;

    public void Kill()
    {
        process.Kill();
        Assert.True(process.WaitForExit(Patience), "the killed game did not go");
    }

    /// <summary>Waits for the game to exit with <paramref name="status"/>.</summary>
    public void WaitForExit(int status = 0)
    {
        Assert.True(process.WaitForExit(Patience), $"the game did not exit:\n{Output()}");
        process.WaitForExit();
        Assert.True(process.ExitCode == status, $"exit {process.ExitCode}, not {status}:\n{Output()}\n{Log()}");
    }

    /// <summary>Waits until the log holds <paramref name="text"/> at least <paramref name="times"/> times.</summary>
    public void WaitForLog(string text, int times) =>
        WaitFor(() => Occurrences(Log(), text) >= times, $"the log never said \"{text}\" {times} times");

    private static int Occurrences(string log, string text)
    {
        int n = 0;
        for (int at = log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = log.IndexOf(text, at + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    public void WaitForLog(string text) =>
        WaitFor(() => Log().Contains(text, StringComparison.Ordinal), $"the log never said \"{text}\"");

    public void WaitForStoredKey(string key) =>
        WaitFor(() => StoredValues(dir).ContainsKey(key), $"prefs.json never held \"{key}\"");

    /// <summary>The game's log of this run so far.</summary>
    public string Log()
    {
        try
        {
            using var s = new FileStream(dir.File(FileLogSink.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd();
        }
        catch (FileNotFoundException) { return ""; }
    }

    public void WaitFor(Func<bool> done, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (process.HasExited) Assert.Fail($"{failure}: the game exited ({process.ExitCode}):\n{Output()}\n{Log()}");
            if (clock.Elapsed > Patience) Assert.Fail($"{failure} within {Patience.TotalSeconds} s:\n{Log()}");
            Thread.Sleep(50);
        }
    }

    private XcbWindow Window()
    {
        if (window is not null) return window;
        var clock = Stopwatch.StartNew();
        while ((window = XcbWindow.Find(process.Id, display?.Name)) is null)
        {
            if (clock.Elapsed > Patience) Assert.Fail($"no window of process {process.Id} within {Patience.TotalSeconds} s");
            Thread.Sleep(50);
        }
        return window;
    }

    /// <summary>Every value in prefs.json as text ("1", "0|0|2"); empty when there is no file yet.</summary>
    public static Dictionary<string, string> StoredValues(TempFolder dir)
    {
        string path = dir.File(FilePreferenceStore.DefaultFileName);
        if (!File.Exists(path)) return [];
        // The store renames a finished file over the old one, so a read sees one whole file or the other.
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in doc.RootElement.GetProperty("values").EnumerateObject())
            foreach (var typed in entry.Value.EnumerateObject())
                values[entry.Name] = typed.Value.ValueKind == JsonValueKind.String ? typed.Value.GetString()! : typed.Value.GetRawText();
        return values;
    }

    public void Dispose()
    {
        window?.Dispose();
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }

    private const int SigTerm = 15, SigHup = 1, SigUsr1 = 10;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}

/// <summary>
/// A top-level window of another process reached through XCB, which reports errors per request
/// (a window that is gone is just not found) instead of through Xlib's process-wide handler.
/// Events are sent as a window manager or xdotool sends them.
/// </summary>
public sealed unsafe class XcbWindow : IDisposable
{
    private const byte KeyPress = 2, KeyRelease = 3, ClientMessage = 33;
    private const uint KeyPressMask = 1, KeyReleaseMask = 2;
    private const uint AtomCardinal = 6, AnyPropertyType = 0;

    private nint connection;
    private readonly uint root;
    private readonly uint id;

    private XcbWindow(nint connection, uint root, uint id)
    {
        this.connection = connection;
        this.root = root;
        this.id = id;
    }

    /// <summary>The X id of the window.</summary>
    public uint Id => id;

    /// <summary>The window whose _NET_WM_PID is <paramref name="pid"/> and whose name is "Tarnwick", or null while there is none (on the tests' display, or <paramref name="display"/>).</summary>
    public static XcbWindow? Find(int pid, string? display = null)
    {
        int screen;
        nint c = xcb_connect(display, &screen);
        if (xcb_connection_has_error(c) != 0)
        {
            // Refused for now (a busy server): not found this time.
            xcb_disconnect(c);
            return null;
        }
        var roots = xcb_setup_roots_iterator(xcb_get_setup(c));
        for (int i = 0; i < screen; i++) xcb_screen_next(&roots);
        uint root = *(uint*)roots.Data;
        uint pidAtom = Atom(c, "_NET_WM_PID");
        // Top-level windows and, under a window manager, the windows inside its frames.
        foreach (uint top in Children(c, root))
        {
            foreach (uint w in Children(c, top).Prepend(top))
            {
                if (Property(c, w, pidAtom, AtomCardinal) is { Length: 4 } p && BitConverter.ToInt32(p) == pid
                    && Property(c, w, Atom(c, "WM_NAME"), AnyPropertyType) is { } name && Encoding.UTF8.GetString(name) == "Tarnwick")
                    return new XcbWindow(c, root, w);
            }
        }
        xcb_disconnect(c);
        return null;
    }

    /// <summary>A key pressed and released, as xdotool's key --window sends it.</summary>
    public void Press(uint keysym)
    {
        byte code = Keycode(keysym);
        var e = stackalloc byte[32];
        foreach (var (type, mask) in new[] { (KeyPress, KeyPressMask), (KeyRelease, KeyReleaseMask) })
        {
            new Span<byte>(e, 32).Clear();
            e[0] = type;
            e[1] = code;
            *(uint*)(e + 8) = root;
            *(uint*)(e + 12) = id;
            e[30] = 1; // same screen
            xcb_send_event(connection, 0, id, mask, e);
        }
        Assert.True(xcb_flush(connection) > 0, "the key events could not be sent");
    }

    /// <summary>Asks the window to close, as a window manager's close button does.</summary>
    public void Close()
    {
        var e = stackalloc byte[32];
        new Span<byte>(e, 32).Clear();
        e[0] = ClientMessage;
        e[1] = 32; // format: 32-bit data
        *(uint*)(e + 4) = id;
        *(uint*)(e + 8) = Atom(connection, "WM_PROTOCOLS");
        *(uint*)(e + 12) = Atom(connection, "WM_DELETE_WINDOW");
        xcb_send_event(connection, 0, id, 0, e);
        Assert.True(xcb_flush(connection) > 0, "the close message could not be sent");
    }

    /// <summary>The window's pixels now (a 24-bit window read as 32-bit pixels, blue first).</summary>
    public WindowImage Capture()
    {
        nint error;
        nint geometry = xcb_get_geometry_reply(connection, xcb_get_geometry(connection, id), &error);
        if (error != 0) free(error);
        Assert.True(geometry != 0, "the window's size could not be read");
        int width = *(ushort*)((byte*)geometry + 16), height = *(ushort*)((byte*)geometry + 18);
        free(geometry);
        nint reply = xcb_get_image_reply(connection, xcb_get_image(connection, ZPixmap, id, 0, 0, (ushort)width, (ushort)height, uint.MaxValue), &error);
        if (error != 0) free(error);
        Assert.True(reply != 0, "the window's pixels could not be read");
        try
        {
            int length = xcb_get_image_data_length(reply);
            Assert.True(length >= width * height * 4, $"{length} bytes for a {width}x{height} window: not 32 bits a pixel");
            return new WindowImage(width, height, new ReadOnlySpan<byte>(xcb_get_image_data(reply), width * height * 4).ToArray());
        }
        finally { free(reply); }
    }

    private const byte ZPixmap = 2;

    public void Dispose()
    {
        if (connection == 0) return;
        xcb_disconnect(connection);
        connection = 0;
    }

    private byte Keycode(uint keysym)
    {
        var setup = xcb_get_setup(connection);
        byte min = setup[34], max = setup[35];
        nint reply = xcb_get_keyboard_mapping_reply(connection, xcb_get_keyboard_mapping(connection, min, (byte)(max - min + 1)), null);
        Assert.True(reply != 0, "the keyboard mapping could not be read");
        try
        {
            int perCode = ((byte*)reply)[1];
            var syms = new ReadOnlySpan<uint>(xcb_get_keyboard_mapping_keysyms(reply), xcb_get_keyboard_mapping_keysyms_length(reply));
            int at = syms.IndexOf(keysym);
            Assert.True(at >= 0, $"no key makes keysym 0x{keysym:x}");
            return (byte)(min + at / perCode);
        }
        finally { free(reply); }
    }

    private static uint Atom(nint c, string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name);
        nint reply;
        fixed (byte* n = bytes) reply = xcb_intern_atom_reply(c, xcb_intern_atom(c, 0, (ushort)bytes.Length, n), null);
        Assert.True(reply != 0, $"the atom {name} could not be made");
        uint atom = *(uint*)((byte*)reply + 8);
        free(reply);
        return atom;
    }

    private static uint[] Children(nint c, uint w)
    {
        nint error;
        nint reply = xcb_query_tree_reply(c, xcb_query_tree(c, w), &error);
        if (error != 0) free(error);
        if (reply == 0) return [];
        var children = new ReadOnlySpan<uint>(xcb_query_tree_children(reply), xcb_query_tree_children_length(reply)).ToArray();
        free(reply);
        return children;
    }

    /// <summary>A property's bytes, or null when the window has none (or is gone).</summary>
    private static byte[]? Property(nint c, uint w, uint property, uint type)
    {
        nint error;
        nint reply = xcb_get_property_reply(c, xcb_get_property(c, 0, w, property, type, 0, 256), &error);
        if (error != 0) free(error);
        if (reply == 0) return null;
        int length = xcb_get_property_value_length(reply);
        byte[]? value = length > 0 ? new ReadOnlySpan<byte>(xcb_get_property_value(reply), length).ToArray() : null;
        free(reply);
        return value;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ScreenIterator
    {
        public nint Data;
        public int Rem;
        public int Index;
    }

    private const string Xcb = "libxcb.so.1";

    [DllImport(Xcb)] private static extern nint xcb_connect(string? display, int* screen);
    [DllImport(Xcb)] private static extern int xcb_connection_has_error(nint c);
    [DllImport(Xcb)] private static extern void xcb_disconnect(nint c);
    [DllImport(Xcb)] private static extern int xcb_flush(nint c);
    [DllImport(Xcb)] private static extern byte* xcb_get_setup(nint c);
    [DllImport(Xcb)] private static extern ScreenIterator xcb_setup_roots_iterator(byte* setup);
    [DllImport(Xcb)] private static extern void xcb_screen_next(ScreenIterator* i);
    [DllImport(Xcb)] private static extern uint xcb_intern_atom(nint c, byte onlyIfExists, ushort length, byte* name);
    [DllImport(Xcb)] private static extern nint xcb_intern_atom_reply(nint c, uint cookie, nint* error);
    [DllImport(Xcb)] private static extern uint xcb_query_tree(nint c, uint window);
    [DllImport(Xcb)] private static extern nint xcb_query_tree_reply(nint c, uint cookie, nint* error);
    [DllImport(Xcb)] private static extern uint* xcb_query_tree_children(nint reply);
    [DllImport(Xcb)] private static extern int xcb_query_tree_children_length(nint reply);
    [DllImport(Xcb)] private static extern uint xcb_get_property(nint c, byte delete, uint window, uint property, uint type, uint offset, uint length);
    [DllImport(Xcb)] private static extern nint xcb_get_property_reply(nint c, uint cookie, nint* error);
    [DllImport(Xcb)] private static extern byte* xcb_get_property_value(nint reply);
    [DllImport(Xcb)] private static extern int xcb_get_property_value_length(nint reply);
    [DllImport(Xcb)] private static extern uint xcb_get_keyboard_mapping(nint c, byte first, byte count);
    [DllImport(Xcb)] private static extern nint xcb_get_keyboard_mapping_reply(nint c, uint cookie, nint* error);
    [DllImport(Xcb)] private static extern uint* xcb_get_keyboard_mapping_keysyms(nint reply);
    [DllImport(Xcb)] private static extern int xcb_get_keyboard_mapping_keysyms_length(nint reply);
    [DllImport(Xcb)] private static extern uint xcb_send_event(nint c, byte propagate, uint destination, uint mask, byte* e);
    [DllImport(Xcb)] private static extern uint xcb_get_geometry(nint c, uint drawable);
    [DllImport(Xcb)] private static extern nint xcb_get_geometry_reply(nint c, uint cookie, nint* error);
    [DllImport(Xcb)] private static extern uint xcb_get_image(nint c, byte format, uint drawable, short x, short y, ushort width, ushort height, uint planeMask);
    [DllImport(Xcb)] private static extern nint xcb_get_image_reply(nint c, uint cookie, nint* error);
    [DllImport(Xcb)] private static extern byte* xcb_get_image_data(nint reply);
    [DllImport(Xcb)] private static extern int xcb_get_image_data_length(nint reply);
    [DllImport("libc")] private static extern void free(nint p);
}

/// <summary>A window's pixels as the X server gave them: 4 bytes a pixel, blue, green, red, unused.</summary>
public sealed record WindowImage(int Width, int Height, byte[] Bgrx)
{
    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Bgrx[i + 2], Bgrx[i + 1], Bgrx[i]);
    }

    /// <summary>Pixels of the box (window pixels, both corners included) that pass <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
                if (test(At(x, y))) n++;
        return n;
    }
}
