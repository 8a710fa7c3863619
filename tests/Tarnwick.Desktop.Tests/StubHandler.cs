namespace Tarnwick.Desktop.Tests;

/// <summary>
/// A stand-in for the desktop's <c>xdg-open</c>, first on the PATH of every game the tests start:
/// it opens nothing and writes down each call's arguments, so no test ever opens a browser or a
/// mail program and a test can see exactly what the game handed over.
/// </summary>
public static class StubHandler
{
    /// <summary>The environment variable naming the file the stand-in writes to; unset, it writes nothing.</summary>
    public const string LogVariable = "TARNWICK_TEST_OPENED";

    private const string FileName = "xdg-open.calls";

    // One call a record: the number of arguments, then each argument, every field ended by a NUL, the record by a line feed.
    private const string Script = """
        #!/bin/sh
        log="${TARNWICK_TEST_OPENED:-LOG}"
        if [ -n "$log" ]; then
          { printf '%s\0' "$#"; for a in "$@"; do printf '%s\0' "$a"; done; printf '\n'; } >> "$log"
        fi
        exit 0
        """;

    private static readonly Lazy<string> folder = new(Make);

    /// <summary>The folder holding the stand-in, made once per test run.</summary>
    public static string Folder => folder.Value;

    /// <summary>Where the stand-in writes the calls of a game using data folder <paramref name="dataDir"/>.</summary>
    public static string LogIn(string dataDir) => Path.Combine(dataDir, FileName);

    /// <summary>Every call written in <paramref name="log"/>: each call's arguments; none when it was never called.</summary>
    public static List<string[]> Calls(string log)
    {
        var calls = new List<string[]>();
        if (!File.Exists(log)) return calls;
        foreach (var record in File.ReadAllText(log).Split("\0\n", StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = record.Split('\0');
            int count = int.Parse(fields[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(count, fields.Length - 1);
            calls.Add(fields[1..]);
        }
        return calls;
    }

    private static string Make()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"tarnwick-stub-handler-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        Write(Path.Combine(dir, "xdg-open"), log: null);
        return dir;
    }

    /// <summary>Writes a stand-in at <paramref name="program"/> that writes its calls to <paramref name="log"/> (null: to the file the environment names, if any).</summary>
    public static void Write(string program, string? log)
    {
        // The path stands in double quotes: a temporary folder's has no quote, dollar or backquote.
        File.WriteAllText(program, Script.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("LOG", log ?? "", StringComparison.Ordinal) + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
