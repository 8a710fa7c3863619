using System.Globalization;
using Raylib_cs;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// Reads Raylib's messages while its window opens and tells the moment the start has failed.
/// Raylib carries on after its windowing layer (GLFW) fails: it then calls into OpenGL through
/// functions that were never loaded and the process dies of a segfault, sometimes before it says
/// anything more. The last message before that is GLFW's own error, so the watch judges each one
/// as it comes: an error that only a failed start or a failed window gives is the end of it.
/// </summary>
public sealed class WindowStartWatch
{
    // GLFW's error codes (glfw3.h) that a failed start or window creation gives and nothing else does.
    private const int OutOfMemory = 0x00010005;
    private const int ApiUnavailable = 0x00010006;
    private const int VersionUnavailable = 0x00010007;
    private const int PlatformError = 0x00010008;
    private const int FormatUnavailable = 0x00010009;
    private const int PlatformUnavailable = 0x0001000E;

    private const string GlfwError = "GLFW: Error: ";
    private const string Description = " Description: ";

    // Raylib says this once the window and its context exist; GLFW's errors after it are not the start's.
    private const string WindowCreated = "DISPLAY: Device initialized successfully";

    // Raylib's own words for a failed start (the window's, or the OpenGL functions' loading).
    private static readonly string[] RaylibFailures =
        ["GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window", "PLATFORM: Failed to initialize", "GLAD: Cannot load OpenGL extensions"];

    // A platform error is the start's when it is about the context or the window itself; others
    // (an extension's version query, say) GLFW reports and goes on from.
    private static readonly string[] FatalPlatformErrors = ["GLX: ", "EGL: ", "OSMesa: ", "X11: Failed to create window", "X11: Failed to create empty event pipe"];

    private bool windowCreated;
    private string? lastError;

    /// <summary>Why the window could not be opened, once <see cref="Observe"/> has said it failed.</summary>
    public string? Failure { get; private set; }

    /// <summary>Judges one message of Raylib's; true when the start has failed (Raylib must not be let go on).</summary>
    public bool Observe(TraceLogLevel level, string text)
    {
        if (Failure is not null) return true;
        if (text.StartsWith(WindowCreated, StringComparison.Ordinal))
        {
            windowCreated = true;
            return false;
        }
        if (level < TraceLogLevel.Warning) return false;
        if (TryParseGlfwError(text, out int code, out string description))
        {
            lastError = description;
            if (!windowCreated && IsFatal(code, description)) Failure = Failed(description);
        }
        else if (RaylibFailures.Any(f => text.StartsWith(f, StringComparison.Ordinal)))
        {
            Failure = Failed(lastError ?? text);
        }
        return Failure is not null;
    }

    private static string Failed(string why) => $"the windowing layer failed to start ({why})";

    private static bool IsFatal(int code, string description) => code switch
    {
        OutOfMemory or ApiUnavailable or VersionUnavailable or FormatUnavailable or PlatformUnavailable => true,
        PlatformError => FatalPlatformErrors.Any(f => description.StartsWith(f, StringComparison.Ordinal)),
        _ => false,
    };

    /// <summary>Raylib passes GLFW's errors on as "GLFW: Error: CODE Description: TEXT".</summary>
    private static bool TryParseGlfwError(string text, out int code, out string description)
    {
        code = 0;
        description = "";
        if (!text.StartsWith(GlfwError, StringComparison.Ordinal)) return false;
        int split = text.IndexOf(Description, GlfwError.Length, StringComparison.Ordinal);
        if (split < 0) return false;
        if (!int.TryParse(text.AsSpan(GlfwError.Length, split - GlfwError.Length), NumberStyles.None, CultureInfo.InvariantCulture, out code)) return false;
        description = text[(split + Description.Length)..].Trim();
        return true;
    }
}
