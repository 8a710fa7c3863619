using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Platform;

/// <summary>
/// Where Xlib's and its extensions' structures keep the fields we read and write, on 64-bit
/// Linux (LP64: long and pointers 8 bytes), declared once. Events are read from one XEvent-sized
/// buffer by offset (the union has a dozen members and we need a field or two of four of them);
/// the structures passed whole are the structs below. A test holds every figure here to the C
/// headers' own layout (and to the documented LP64 one where the headers are not installed).
/// </summary>
internal static class XLayout
{
    /// <summary>sizeof(XEvent): the union is padded to 24 longs.</summary>
    public const int EventSize = 192;

    /// <summary>Every event's type, an int at its start.</summary>
    public const int EventType = 0;

    /// <summary>XAnyEvent.window: the window most events are about (an Expose's among them).</summary>
    public const int AnyEventWindow = 32;

    /// <summary>XDestroyWindowEvent.window: the window destroyed (its event field is the parent that heard of it).</summary>
    public const int DestroyedWindow = 40;

    /// <summary>XClientMessageEvent's message_type, format and data.l[0].</summary>
    public const int ClientMessageType = 40, ClientMessageFormat = 48, ClientMessageData = 56;

    /// <summary>XMappingEvent.request: which mapping changed.</summary>
    public const int MappingRequest = 40;

    /// <summary>XGenericEventCookie's extension, evtype and data (the extension's own event, after XGetEventData).</summary>
    public const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48;

    /// <summary>XIRawEvent.detail: the button of a raw button event.</summary>
    public const int RawEventDetail = 56;

    /// <summary>XImage's data, bytes_per_line and f.destroy_image (the image's own free function).</summary>
    public const int ImageData = 16, ImageBytesPerLine = 44, ImageDestroy = 96;
}

/// <summary>XErrorEvent, as Xlib hands it to an error handler.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct XErrorEvent
{
    public int Type;
    public nint Display;
    public nuint ResourceId;
    public nuint Serial;
    public byte ErrorCode;
    public byte RequestCode;
    public byte MinorCode;
}

/// <summary>XRRMonitorInfo: one of RandR's monitors (1.5).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct XRRMonitorInfo
{
    public nuint Name;
    public int Primary;
    public int Automatic;
    public int OutputCount;
    public int X, Y, Width, Height;
    public int WidthMm, HeightMm;
    public nint Outputs;
}

/// <summary>XIEventMask: the XInput2 events asked of one device.</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct XIEventMask
{
    public int DeviceId;
    public int MaskLength;
    public byte* Mask;
}
