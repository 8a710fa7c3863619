/*
 * Tests the two places where the game leans on the system around it: opening an address through an
 * external program, and naming the machine and its system for a description. Neither touches the
 * real system: XdgOpen is given a script written into a temporary folder, and MachineDescription
 * reads a small file tree built there as its root.
 */
using Tarnwick.Desktop.Platform;
using Tarnwick.Desktop.Tests.Host;

namespace Tarnwick.Desktop.Tests.Platform;

/// <summary>The desktop's handler of addresses and its description of the machine.</summary>
public class SystemServicesTests
{
    /// <summary>
    /// The first address holds spaces, quotes and shell signs that a shell would split or run; the
    /// second holds percent escapes, which must arrive undecoded.
    /// </summary>
    [Theory]
    [InlineData("https://tarnwick.example/a page?q=\"it's\";rm -rf ~ & echo `id` $(id)")]
    [InlineData("mailto:feedback@tarnwick.example?subject=A%20B&body=Model:%20x%0a%0aOS:%20y")]
    public async Task An_address_reaches_the_handler_whole_as_its_one_argument(string url)
    {
        using var dir = new TempFolder();
        string log = dir.File("calls"), program = dir.File("xdg-open");
        StubHandler.Write(program, log);

        Assert.Null(await new XdgOpen(program).Open(url));

        // One call with one argument: an address split at its spaces would show up here as
        // several.
        var call = Assert.Single(StubHandler.Calls(log));
        Assert.Equal([url], call);
    }

    /// <summary>
    /// Null means the address was opened. xdg-open exits with 3 when a tool it needs is missing and
    /// with 4 when the action failed, so the player hears a different message for each.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(3, XdgOpen.NoHandler)]
    [InlineData(4, XdgOpen.Failed)]
    public async Task The_handler_s_exit_status_says_what_the_player_is_told(int status, string? told)
    {
        using var dir = new TempFolder();
        string program = dir.File("handler");
        File.WriteAllText(program, $"#!/bin/sh\nexit {status}\n");
        // The script is started directly, so it needs the execute bit, and the read bit for sh to
        // load it. Windows has no such modes, and the call would throw there.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        Assert.Equal(told, await new XdgOpen(program).Open("https://tarnwick.example/"));
    }

    [Fact]
    public async Task No_handler_at_all_is_told_as_no_program_for_links()
    {
        using var dir = new TempFolder();

        // Here the program cannot even be started, so there is no exit status to go by; the answer
        // is the same as for status 3.
        Assert.Equal(XdgOpen.NoHandler, await new XdgOpen(dir.File("no-such-program")).Open("https://tarnwick.example/"));
    }

    /// <summary>
    /// The rows cover trailing newlines, both kinds of quotes, PRETTY_NAME winning over an earlier
    /// NAME, and a product that already begins with its vendor: "Dell Inc." and "Dell Inc. XPS 13"
    /// give "Dell Inc. XPS 13", the vendor not doubled.
    /// </summary>
    [Theory]
    [InlineData("LENOVO\n", "ThinkPad T14 Gen 3\n", "PRETTY_NAME=\"Debian GNU/Linux 13 (trixie)\"\nID=debian\n", "LENOVO ThinkPad T14 Gen 3", "Debian GNU/Linux 13 (trixie)")]
    [InlineData(null, "Framework Laptop 13", "NAME=Arch\nPRETTY_NAME='Arch Linux'\n", "Framework Laptop 13", "Arch Linux")]
    [InlineData("Dell Inc.", "Dell Inc. XPS 13", null, "Dell Inc. XPS 13", null)]
    [InlineData(null, null, "ID=none\n", MachineDescription.Unknown, null)]
    public void The_machine_is_described_from_its_files_and_what_is_missing_is_unknown(string? vendor, string? product, string? osRelease, string model, string? os)
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("sys/devices/virtual/dmi/id"));
        Directory.CreateDirectory(dir.File("etc"));
        // A null leaves the file out altogether, which is different from an empty file.
        if (vendor is not null) File.WriteAllText(dir.File("sys/devices/virtual/dmi/id/sys_vendor"), vendor);
        if (product is not null) File.WriteAllText(dir.File("sys/devices/virtual/dmi/id/product_name"), product);
        if (osRelease is not null) File.WriteAllText(dir.File("etc/os-release"), osRelease);

        var machine = MachineDescription.Read(dir.Path);

        Assert.Equal(model, machine.Model);
        // Without a name in os-release, the runtime's own description of the system stands in.
        Assert.Equal(os ?? System.Runtime.InteropServices.RuntimeInformation.OSDescription, machine.OperatingSystem);
    }
}
