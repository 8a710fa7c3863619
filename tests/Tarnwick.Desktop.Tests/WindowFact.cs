using System.Runtime.CompilerServices;

namespace Tarnwick.Desktop.Tests;

/// <summary>What a window test needs of the machine beyond the built game.</summary>
[Flags]
public enum Needs
{
    /// <summary>An X display to open the window on (DISPLAY).</summary>
    Display = 1,
    /// <summary>xdotool, to click and type into the window.</summary>
    Xdotool = 2,
    /// <summary>Xvfb, to start a display of the test's own making.</summary>
    Xvfb = 4,
    /// <summary>A folder that refuses writes, root's too (see <see cref="Host.ReadOnlyFolder"/>).</summary>
    ReadOnlyFolders = 8,
    /// <summary>Linux's /dev/full, where every write finds the disk full.</summary>
    FullDisk = 16,
    /// <summary>dbus-daemon, to start a session bus of the test's own.</summary>
    SessionBus = 32,
    /// <summary>A C compiler and the Xlib and XInput2 headers, to read the C layout of X's structures.</summary>
    XHeaders = 64,
    /// <summary>Nothing but the test process itself.</summary>
    None = 0,
}

/// <summary>
/// The machine the tests run on: what it offers the window tests, and why a test that needs
/// more is skipped. The reason goes into the skipped test's name, because a skip's reason
/// is otherwise shown only at detailed verbosity and a skip would pass unseen.
/// </summary>
public static class TestMachine
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Why a test that needs <paramref name="needs"/> cannot run here, or null when it can.</summary>
    public static string? Missing(Needs needs)
    {
        var missing = new List<string>(3);
        if (needs.HasFlag(Needs.Display) && !HasDisplay) missing.Add("no DISPLAY: the window tests need an X display (run them under xvfb-run)");
        if (needs.HasFlag(Needs.Xdotool) && FindTool("xdotool") is null) missing.Add("xdotool is not installed");
        if (needs.HasFlag(Needs.Xvfb) && FindTool("Xvfb") is null) missing.Add("Xvfb is not installed");
        if (needs.HasFlag(Needs.ReadOnlyFolders) && OperatingSystem.IsWindows()) missing.Add("folder modes are Unix's");
        if (needs.HasFlag(Needs.ReadOnlyFolders) && !OperatingSystem.IsWindows() && Host.ReadOnlyFolder.Missing is { } readOnly) missing.Add(readOnly);
        if (needs.HasFlag(Needs.SessionBus) && FindTool("dbus-daemon") is null) missing.Add("dbus-daemon is not installed");
        if (needs.HasFlag(Needs.XHeaders) && FindTool("cc") is null) missing.Add("no C compiler (cc)");
        if (needs.HasFlag(Needs.XHeaders) && !(File.Exists("/usr/include/X11/Xlib.h") && File.Exists("/usr/include/X11/extensions/XInput2.h") && File.Exists("/usr/include/X11/extensions/Xrandr.h")))
            missing.Add("the Xlib, XInput2 and Xrandr headers are not installed (libx11-dev, libxi-dev, libxrandr-dev)");
        if (needs.HasFlag(Needs.FullDisk) && !(OperatingSystem.IsLinux() && File.Exists("/dev/full"))) missing.Add("needs Linux's /dev/full");
        return missing.Count == 0 ? null : string.Join("; ", missing);
    }

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? FindTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    internal static string SkippedName(string test, string reason) => $"{test} [skipped: {reason}]";
}

/// <summary>A test of the real window: skipped, with the reason in its name, on a machine that lacks what it needs.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(Needs needs = Needs.Display, [CallerMemberName] string test = "")
    {
        if (TestMachine.Missing(needs) is not { } reason) return;
        Skip = reason;
        DisplayName = TestMachine.SkippedName(test, reason);
    }
}

/// <summary>A table of window tests: skipped, with the reason in its name, on a machine that lacks what it needs.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(Needs needs = Needs.Display, [CallerMemberName] string test = "")
    {
        if (TestMachine.Missing(needs) is not { } reason) return;
        Skip = reason;
        DisplayName = TestMachine.SkippedName(test, reason);
    }
}

/// <summary>
/// Tests that open a Raylib window (a GL context) or make game worlds in this process. Raylib has
/// one window, and the game keeps its run values in statics, so these run alone, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessCollection
{
    public const string Name = "Raylib window and game worlds in this process";
}

/// <summary>A test that needs something of the machine besides a display (see <see cref="Needs"/>): skipped, with the reason in its name, where it is missing.</summary>
public sealed class MachineFactAttribute : FactAttribute
{
    public MachineFactAttribute(Needs needs, [CallerMemberName] string test = "")
    {
        if (TestMachine.Missing(needs) is not { } reason) return;
        Skip = reason;
        DisplayName = TestMachine.SkippedName(test, reason);
    }
}
