using System.Diagnostics;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>A fresh folder for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("tarnwick-test-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// A folder that refuses every write, root's too, for as long as the test holds it. On Linux it is
/// a read-only bind mount of the folder in a private mount namespace (<c>unshare -m</c> as root,
/// <c>unshare -rm</c> for a user), held by a small shell and reached from the test through that
/// shell's root, <c>/proc/PID/root</c>; the mount goes with the shell, so nothing outside the test
/// sees it. Where no namespace can be made, a user who is not root gets the folder's mode taken
/// away instead.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private const UnixFileMode ReadAndEnter = UnixFileMode.UserRead | UnixFileMode.UserExecute;
    private const UnixFileMode Full = ReadAndEnter | UnixFileMode.UserWrite;

    // The shell mounts the folder read-only, says "ro", and on a line from the test makes it writable and says "rw"; it ends when its input closes.
    private const string Script = """mount --bind "$1" "$1" && mount -o remount,bind,ro "$1" && echo ro && read x && mount -o remount,bind,rw "$1" && echo rw && read x""";

    private static readonly Lazy<(bool Mount, string? Missing)> Way = new(FindWay);

    private readonly string folder;
    private readonly Process? holder;

    private ReadOnlyFolder(string folder, Process? holder, string path)
    {
        this.folder = folder;
        this.holder = holder;
        Path = path;
    }

    /// <summary>Why no read-only folder can be made on this machine, or null.</summary>
    public static string? Missing => Way.Value.Missing;

    /// <summary>The folder as the test reaches it, read-only.</summary>
    public string Path { get; }

    /// <summary>Makes <paramref name="folder"/> (which exists) read-only.</summary>
    public static ReadOnlyFolder Of(string folder)
    {
        if (!Way.Value.Mount)
        {
            SetMode(folder, ReadAndEnter);
            return new ReadOnlyFolder(folder, null, folder);
        }
        var holder = StartHolder(folder);
        string? said = holder.StandardOutput.ReadLine();
        if (said != "ro")
        {
            holder.StandardInput.Close();
            holder.WaitForExit();
            throw new InvalidOperationException($"could not mount {folder} read-only: {said} {holder.StandardError.ReadToEnd()}");
        }
        return new ReadOnlyFolder(folder, holder, $"/proc/{holder.Id}/root{folder}");
    }

    /// <summary>The folder takes writes again, at the same path.</summary>
    public void MakeWritable()
    {
        if (holder is null)
        {
            SetMode(folder, Full);
            return;
        }
        holder.StandardInput.WriteLine();
        holder.StandardInput.Flush();
        Assert.Equal("rw", holder.StandardOutput.ReadLine());
    }

    public void Dispose()
    {
        if (holder is null)
        {
            SetMode(folder, Full);
            return;
        }
        holder.StandardInput.Close();
        holder.WaitForExit();
        holder.Dispose();
    }

    private static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    private static Process StartHolder(string folder)
    {
        var start = new ProcessStartInfo("unshare")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // unshare runs the shell in its own process, so the shell's /proc/PID/root is the namespace's.
        foreach (var a in Environment.IsPrivilegedProcess ? ["-m"] : (string[])["-r", "-m"]) start.ArgumentList.Add(a);
        foreach (var a in (string[])["--propagation", "private", "sh", "-c", Script, "sh", folder]) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>Tries the mount once on a folder of its own; falls back to the folder's mode for a user who is not root.</summary>
    private static (bool Mount, string? Missing) FindWay()
    {
        if (OperatingSystem.IsWindows()) return (false, "folder modes and mounts are Unix's");
        string? mountProblem = null;
        if (!OperatingSystem.IsLinux()) mountProblem = "mount namespaces are Linux's";
        else if (TestMachine.FindTool("unshare") is null) mountProblem = "unshare is not installed";
        else
        {
            using var probe = new TempFolder();
            try
            {
                var holder = StartHolder(probe.Path);
                string? said = holder.StandardOutput.ReadLine();
                holder.StandardInput.Close();
                string err = holder.StandardError.ReadToEnd();
                holder.WaitForExit();
                if (said == "ro") return (true, null);
                mountProblem = $"unshare could not mount a folder read-only ({err.Trim()})";
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                mountProblem = $"unshare could not be run ({e.Message})";
            }
        }
        return Environment.IsPrivilegedProcess ? (false, $"running as root, which writes in a folder of any mode, and {mountProblem}") : (false, null);
    }
}
