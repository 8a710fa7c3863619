/*
 * Feeds WindowStartWatch the log lines of a starting window, one by one, and checks which line
 * makes Observe return true and what Failure then says. A GLFW error that does not end the start
 * is still remembered, and supplies the reason if a later line does end it. A second class checks
 * how DisplayCheck looks for a Wayland socket and what it reads from the Raylib library.
 */
using Raylib_cs;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Platform;

namespace Tarnwick.Desktop.Tests.Host;

public class WindowStartWatchTests
{
    private const TraceLogLevel Info = TraceLogLevel.Info, Warning = TraceLogLevel.Warning;

    // The start of a window as Raylib 5.5 tells it, up to where each way of failing branches off.
    private static readonly (TraceLogLevel, string)[] Opening =
    [
        (Info, "Initializing raylib 5.5"),
        (Info, "Platform backend: DESKTOP (GLFW)"),
        (Info, "    > raudio:.... loaded (optional)"),
    ];

    /// <summary>
    /// The second argument is the reason expected inside Failure: for a GLFW error the text after
    /// "Description: ", for Raylib's own lines the whole message. The error number alone does not
    /// decide, since 65544 ends the start with "Failed to create context" but not with "Failed to
    /// query RandR version" in the tests below.
    /// </summary>
    [Theory]
    // No X server for GLFW (DISPLAY unset, or the server refused the connection): glfwInit fails.
    [InlineData("GLFW: Error: 65550 Description: X11: The DISPLAY environment variable is missing", "X11: The DISPLAY environment variable is missing")]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :99", "X11: Failed to open display :99")]
    // An X server without GLX: the window is never made, and Raylib crashes before saying so.
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "GLX: GLX extension not found")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "GLX: Failed to create context: GLXBadFBConfig")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "GLX: Failed to find a suitable GLXFBConfig")]
    [InlineData("GLFW: Error: 65544 Description: GLX: Failed to create context", "GLX: Failed to create context")]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to create window", "X11: Failed to create window")]
    // Raylib's own words, when GLFW said nothing first.
    [InlineData("GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize GLFW")]
    [InlineData("GLFW: Failed to initialize Window", "GLFW: Failed to initialize Window")]
    public void A_failed_start_is_caught_at_its_first_message(string message, string why)
    {
        var watch = new WindowStartWatch();
        // The ordinary opening lines must pass first, so that the failing message is the one that
        // trips the watch; the text doubles as the assertion's message.
        foreach (var (level, text) in Opening) Assert.False(watch.Observe(level, text), text);

        Assert.True(watch.Observe(Warning, message));
        Assert.Equal($"the windowing layer failed to start ({why})", watch.Failure);
    }

    [Fact]
    public void Raylibs_failure_after_a_glfw_error_is_told_with_the_error()
    {
        var watch = new WindowStartWatch();
        // This error returns false but is kept. When Raylib's general line follows, Failure quotes
        // the RandR text instead of "GLFW: Failed to initialize Window".
        Assert.False(watch.Observe(Warning, "GLFW: Error: 65544 Description: X11: Failed to query RandR version"));
        Assert.True(watch.Observe(Warning, "GLFW: Failed to initialize Window"));
        Assert.Equal("the windowing layer failed to start (X11: Failed to query RandR version)", watch.Failure);
    }

    /// <summary>
    /// The last two cases reuse the GLX text that ends a start when it comes as a warning numbered
    /// 65542. With an unreadable number, or at Info level, the same words must not count.
    /// </summary>
    [Theory]
    // GLFW reports these and carries on.
    [InlineData(Warning, "GLFW: Error: 65544 Description: X11: Failed to query RandR version")]
    [InlineData(Warning, "GLFW: Error: 65548 Description: X11: The platform does not support setting the window position")]
    [InlineData(Warning, "GLFW: Error: 65547 Description: X11: Standard cursor shape unavailable")]
    [InlineData(Warning, "GLFW: Failed to determine Monitor to center Window")]
    [InlineData(Warning, "GLFW: Error: not a number Description: GLX: GLX extension not found")]
    // Informational lines never end the start, whatever they say.
    [InlineData(Info, "GLFW: Error: 65542 Description: GLX: GLX extension not found")]
    public void Messages_of_a_start_that_goes_on_are_not_failures(TraceLogLevel level, string message)
    {
        var watch = new WindowStartWatch();
        Assert.False(watch.Observe(level, message));
        // Failure stays null even where a GLFW error was seen, so a non-null value means the start
        // really failed.
        Assert.Null(watch.Failure);
    }

    [Fact]
    public void Once_the_window_exists_glfw_errors_are_no_longer_the_starts_but_a_failed_gl_load_still_is()
    {
        var watch = new WindowStartWatch();
        // This line marks the window as made. The GLX warning after it would have ended the start
        // a moment earlier and now returns false, yet its text still becomes the reason when the
        // GLAD line fails the start.
        Assert.False(watch.Observe(Info, "DISPLAY: Device initialized successfully"));
        Assert.False(watch.Observe(Warning, "GLFW: Error: 65542 Description: GLX: GLX extension not found"));
        Assert.True(watch.Observe(Warning, "GLAD: Cannot load OpenGL extensions"));
        Assert.Equal("the windowing layer failed to start (GLX: GLX extension not found)", watch.Failure);
    }
}

public class DisplayCheckTests
{
    [Fact]
    public void A_wayland_display_name_is_a_socket_in_the_runtime_folder_or_a_path()
    {
        using var dir = new TempFolder();
        // An ordinary empty file is enough here, so the check rests on the path existing and not
        // on its being a real socket.
        File.WriteAllText(dir.File("wayland-1"), "");

        Assert.True(DisplayCheck.WaylandSocketExists("wayland-1", dir.Path));
        // A full path needs no runtime folder, whereas the bare name in the last assertion cannot
        // be resolved without one and gives false.
        Assert.True(DisplayCheck.WaylandSocketExists(dir.File("wayland-1"), null));
        Assert.False(DisplayCheck.WaylandSocketExists("wayland-0", dir.Path));
        Assert.False(DisplayCheck.WaylandSocketExists("wayland-1", null));
    }

    /// <summary>
    /// Fails if the shipped Raylib is swapped for a build with a Wayland backend, a sign that the
    /// Wayland-only check needs another look.
    /// </summary>
    [Fact]
    public void The_wayland_check_reads_the_shipped_raylib_and_finds_it_speaks_x11_only()
    {
        // What the Wayland-only check stands on: the library can be read, and it has no Wayland backend.
        Assert.False(DisplayCheck.RaylibSpeaksWayland());
    }
}
