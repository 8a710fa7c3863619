using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;
using Tarnwick.Engine.Core;
using Tarnwick.Game.services;

namespace Tarnwick.Desktop.Platform;

/// <summary>The desktop's share sheet, address handler, machine description and screen capture, handed to the world.</summary>
public static class SystemServices
{
    /// <param name="dataFolder">Where the screenshot tool saves its pictures.</param>
    public static Services Create(string dataFolder) => new Services()
        .With<IShareSheet>(new ClipboardShare())
        .With<IUrlHandler>(new XdgOpen())
        .With<IDeviceDescription>(MachineDescription.Read())
        .With<IScreenCapture>(new WindowCapture(dataFolder));
}

/// <summary>A desktop has no share sheet: the subject and the text go onto the clipboard, ready to paste anywhere.</summary>
public sealed class ClipboardShare : IShareSheet
{
    public const string Copied = "Copied to the clipboard: paste it anywhere to share";

    public string? Share(string subject, string text, string title)
    {
        // The window owns the clipboard on X11: what is copied stays while the game runs (a clipboard manager keeps it after).
        Raylib.SetClipboardText(subject + "\n" + text);
        return Copied;
    }
}

/// <summary>
/// Addresses go to the desktop's own handler, <c>xdg-open</c> (found on PATH), with the address as
/// its one argument and no shell between, so nothing in an address is ever read as a command.
/// </summary>
public sealed class XdgOpen(string program = "xdg-open") : IUrlHandler
{
    public const string NoHandler = "No program on this computer opens links";
    public const string Failed = "The link could not be opened";

    /// <summary>xdg-open's exit status when no program takes addresses of that kind.</summary>
    private const int NoApplication = 3;

    public async Task<string?> Open(string url)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        Process? process;
        try { process = Process.Start(start); }
        catch (Win32Exception) { return NoHandler; } // no xdg-open at all
        if (process is null) return NoHandler;
        using (process)
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            return process.ExitCode switch
            {
                0 => null,
                NoApplication => NoHandler,
                _ => Failed,
            };
        }
    }
}

/// <summary>The machine's model and operating system as it describes them, read once; what cannot be read is "unknown".</summary>
public sealed class MachineDescription(string model, string operatingSystem) : IDeviceDescription
{
    public const string Unknown = "unknown";

    public string Model { get; } = model;
    public string OperatingSystem { get; } = operatingSystem;

    /// <param name="root">Where the machine's files are looked for ("/" on a real one; a test's folder).</param>
    public static MachineDescription Read(string root = "/")
    {
        string vendor = ReadLine(Path.Combine(root, "sys/devices/virtual/dmi/id/sys_vendor"));
        string product = ReadLine(Path.Combine(root, "sys/devices/virtual/dmi/id/product_name"));
        string model = (vendor, product) switch
        {
            ("", "") => Unknown,
            ("", _) => product,
            (_, "") => vendor,
            _ when product.StartsWith(vendor, StringComparison.OrdinalIgnoreCase) => product,
            _ => vendor + " " + product,
        };
        return new MachineDescription(model, OsRelease(Path.Combine(root, "etc/os-release")) ?? System.Runtime.InteropServices.RuntimeInformation.OSDescription);
    }

    /// <summary>The PRETTY_NAME of an os-release file, unquoted; null when there is none.</summary>
    public static string? OsRelease(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        foreach (var line in lines)
        {
            if (!line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal)) continue;
            string value = line["PRETTY_NAME=".Length..].Trim();
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
            return value.Length > 0 ? value : null;
        }
        return null;
    }

    private static string ReadLine(string path)
    {
        try { return File.ReadAllText(path).Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }
}

/// <summary>
/// The screenshot tool's capture: a request waits for the next frame the host draws, which then
/// hands the canvas's picture over (<see cref="TakePending"/>) to be scaled and saved in the data folder.
/// </summary>
public sealed class WindowCapture(string folder) : IScreenCapture
{
    private (int Width, int Height, string Name, Action<string?> Done)? pending;

    public void Capture(int width, int height, string name, Action<string?> done) => pending = (width, height, name, done);

    /// <summary>A picture is asked for.</summary>
    public bool Pending => pending is not null;

    /// <summary>Called by the host with the frame just drawn (it takes <paramref name="image"/>): saves it as asked.</summary>
    public void TakePending(World world, Image image)
    {
        if (pending is not { } p)
        {
            Raylib.UnloadImage(image);
            return;
        }
        pending = null;
        Raylib.ImageResize(ref image, Math.Max(1, p.Width), Math.Max(1, p.Height));
        string file = Path.Combine(folder, p.Name + ".png");
        bool saved = Host.Screenshot.Export(image, file);
        world.Post(() => p.Done(saved ? file : null));
    }
}
