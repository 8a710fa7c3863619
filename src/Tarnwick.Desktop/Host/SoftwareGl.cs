using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// Tuning for Mesa's software rasteriser (llvmpipe), used where there is no GPU, as under Xvfb.
/// By default it starts one thread per core; for a canvas this size the threads' hand-offs cost
/// more than they save (on 15 cores: about 60 % of a core at idle against about 35 % with two).
/// Hardware drivers ignore the variable.
/// </summary>
internal static partial class SoftwareGl
{
    private const string ThreadsVariable = "LP_NUM_THREADS";
    private const string Threads = "2";

    /// <summary>Sets the rasteriser's thread count unless the user chose one; must run before the window opens.</summary>
    /// <returns>The setting in force, for the log.</returns>
    public static string LimitThreads()
    {
        if (Environment.GetEnvironmentVariable(ThreadsVariable) is { Length: > 0 } chosen) return $"{ThreadsVariable}={chosen} (from the environment)";
        if (!OperatingSystem.IsLinux()) return "";
        // The native environment, not .NET's copy: Mesa reads it with getenv.
        return SetEnv(ThreadsVariable, Threads, 1) == 0 ? $"{ThreadsVariable}={Threads}" : "";
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
