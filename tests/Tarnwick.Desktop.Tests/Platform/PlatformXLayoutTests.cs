/*
 * Guards the numbers by which X's structures are read from raw memory, where a wrong offset would
 * yield garbage and no error. One table, Layout, pairs a C expression with our figure and the
 * documented one, and both tests walk it. The first compares the two figures and needs no tools;
 * the second turns the expressions into a small C program, compiles and runs it, and compares our
 * figures with what it prints. A new row is therefore covered by both, provided its first column
 * is valid C.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tarnwick.Desktop.Platform;
using Tarnwick.Desktop.Tests.Host;

namespace Tarnwick.Desktop.Tests.Platform;

/// <summary>Every offset and size we read X's structures by, held to the C headers' layout and to the documented LP64 one.</summary>
public class PlatformXLayoutTests
{
    /// <summary>Each figure: what it is in C, ours, and the LP64 layout as Xlib's and XInput2's headers document it.</summary>
    private static readonly (string C, int Ours, int Lp64)[] Layout =
    [
        ("sizeof(XEvent)", XLayout.EventSize, 192),
        ("offsetof(XAnyEvent, type)", XLayout.EventType, 0),
        ("offsetof(XAnyEvent, window)", XLayout.AnyEventWindow, 32),
        ("offsetof(XExposeEvent, window)", XLayout.AnyEventWindow, 32),
        ("offsetof(XDestroyWindowEvent, window)", XLayout.DestroyedWindow, 40),
        ("offsetof(XClientMessageEvent, window)", XLayout.AnyEventWindow, 32),
        ("offsetof(XClientMessageEvent, message_type)", XLayout.ClientMessageType, 40),
        ("offsetof(XClientMessageEvent, format)", XLayout.ClientMessageFormat, 48),
        ("offsetof(XClientMessageEvent, data)", XLayout.ClientMessageData, 56),
        ("offsetof(XMappingEvent, request)", XLayout.MappingRequest, 40),
        ("offsetof(XGenericEventCookie, extension)", XLayout.CookieExtension, 32),
        ("offsetof(XGenericEventCookie, evtype)", XLayout.CookieEvtype, 36),
        ("offsetof(XGenericEventCookie, data)", XLayout.CookieData, 48),
        ("offsetof(XIRawEvent, detail)", XLayout.RawEventDetail, 56),
        ("offsetof(XImage, data)", XLayout.ImageData, 16),
        ("offsetof(XImage, bytes_per_line)", XLayout.ImageBytesPerLine, 44),
        ("offsetof(XImage, f.destroy_image)", XLayout.ImageDestroy, 96),
        ("sizeof(XErrorEvent)", Unsafe.SizeOf<XErrorEvent>(), 40),
        ("offsetof(XErrorEvent, display)", Offset<XErrorEvent>(nameof(XErrorEvent.Display)), 8),
        ("offsetof(XErrorEvent, resourceid)", Offset<XErrorEvent>(nameof(XErrorEvent.ResourceId)), 16),
        ("offsetof(XErrorEvent, serial)", Offset<XErrorEvent>(nameof(XErrorEvent.Serial)), 24),
        ("offsetof(XErrorEvent, error_code)", Offset<XErrorEvent>(nameof(XErrorEvent.ErrorCode)), 32),
        ("offsetof(XErrorEvent, request_code)", Offset<XErrorEvent>(nameof(XErrorEvent.RequestCode)), 33),
        ("offsetof(XErrorEvent, minor_code)", Offset<XErrorEvent>(nameof(XErrorEvent.MinorCode)), 34),
        ("sizeof(XRRMonitorInfo)", Unsafe.SizeOf<XRRMonitorInfo>(), 56),
        ("offsetof(XRRMonitorInfo, primary)", Offset<XRRMonitorInfo>(nameof(XRRMonitorInfo.Primary)), 8),
        ("offsetof(XRRMonitorInfo, automatic)", Offset<XRRMonitorInfo>(nameof(XRRMonitorInfo.Automatic)), 12),
        ("offsetof(XRRMonitorInfo, noutput)", Offset<XRRMonitorInfo>(nameof(XRRMonitorInfo.OutputCount)), 16),
        ("offsetof(XRRMonitorInfo, x)", Offset<XRRMonitorInfo>(nameof(XRRMonitorInfo.X)), 20),
        ("offsetof(XRRMonitorInfo, y)", Offset<XRRMonitorInfo>(nameof(XRRMonitorInfo.Y)), 24),
        ("offsetof(XRRMonitorInfo, width)", Offset<XRRMonitorInfo>(nameof(XRRMonitorInfo.Width)), 28),
        ("offsetof(XRRMonitorInfo, height)", Offset<XRRMonitorInfo>(nameof(XRRMonitorInfo.Height)), 32),
        ("offsetof(XRRMonitorInfo, mwidth)", Offset<XRRMonitorInfo>(nameof(XRRMonitorInfo.WidthMm)), 36),
        ("offsetof(XRRMonitorInfo, mheight)", Offset<XRRMonitorInfo>(nameof(XRRMonitorInfo.HeightMm)), 40),
        ("offsetof(XRRMonitorInfo, outputs)", Offset<XRRMonitorInfo>(nameof(XRRMonitorInfo.Outputs)), 48),
        ("sizeof(XIEventMask)", Unsafe.SizeOf<XIEventMask>(), 16),
        ("offsetof(XIEventMask, mask_len)", Offset<XIEventMask>(nameof(XIEventMask.MaskLength)), 4),
        ("offsetof(XIEventMask, mask)", Offset<XIEventMask>(nameof(XIEventMask.Mask)), 8),
    ];

    /// <summary>
    /// Assert.All goes through the whole table before it fails, so one run names each figure that
    /// is off.
    /// </summary>
    [Fact]
    public void Our_X_layout_is_the_documented_64_bit_one()
    {
        // Pointers and C's long take 8 bytes under LP64. In XErrorEvent the display pointer
        // follows a 4-byte int and is aligned to 8; with 4-byte pointers it would sit at 4, and
        // the table would fail for the wrong reason.
        Assert.True(Environment.Is64BitProcess, "the layout is LP64's; a 32-bit process would need its own");
        Assert.All(Layout, f => Assert.True(f.Ours == f.Lp64, $"{f.C}: ours {f.Ours}, LP64 {f.Lp64}"));
    }

    [MachineFact(Needs.XHeaders)]
    public void Our_X_layout_is_the_one_the_C_headers_give()
    {
        using var dir = new TempFolder();
        string source = dir.File("layout.c");
        // One printf for each row, in the table's order, because the output carries no names and
        // is matched by position. The first row becomes a print of (size_t)(sizeof(XEvent)), which
        // gives 192 under LP64; the cast makes the value fit %zu.
        File.WriteAllText(source, string.Join('\n',
        [
            "#include <stddef.h>",
            "#include <stdio.h>",
            "#include <X11/Xlib.h>",
            "#include <X11/extensions/XInput2.h>",
            "#include <X11/extensions/Xrandr.h>",
            "int main(void) {",
            .. Layout.Select(f => $"    printf(\"%zu\\n\", (size_t)({f.C}));"),
            "    return 0;",
            "}",
        ]));
        // No X library is linked: sizeof and offsetof are settled by the compiler from the
        // headers, and the program calls no X function.
        Run("cc", "-o", dir.File("layout"), source);

        // The last line's newline would leave an empty entry at the end, which int.Parse would
        // reject, so empty entries are dropped.
        var c = Run(dir.File("layout")).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToArray();

        // Checked before pairing, since Zip stops at the shorter side and would pass over missing
        // rows in silence.
        Assert.Equal(Layout.Length, c.Length);
        Assert.All(Layout.Zip(c), p => Assert.True(p.First.Ours == p.Second, $"{p.First.C}: ours {p.First.Ours}, the headers' {p.Second}"));
    }

    /// <summary>
    /// Marshal.OffsetOf measures the marshalled layout, while the table's sizes come from
    /// Unsafe.SizeOf, which measures the managed one. The two agree as long as the structures are
    /// blittable; a bool field, 1 byte managed and 4 marshalled by default, could drive them apart.
    /// An unknown field name throws.
    /// </summary>
    private static int Offset<T>(string field) => (int)Marshal.OffsetOf<T>(field);

    /// <summary>
    /// Runs a program to its end and returns its standard output, failing the test with its error
    /// output on a non-zero exit status.
    /// </summary>
    private static string Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Read alongside standard output: if the streams were read one after the other, a program
        // that filled the second pipe would block, and this method with it.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} failed: {stderr.Result}");
        return stdout;
    }
}
