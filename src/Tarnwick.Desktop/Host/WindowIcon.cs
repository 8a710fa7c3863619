using Raylib_cs;
using Tarnwick.Desktop.Art;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// The game's icon, painted from its art: the player's flagship on a disc of the sea, ringed with
/// the board's rope. Given to the window at the sizes desktops show (its _NET_WM_ICON on X) and
/// written as a PNG for the desktop entry.
/// </summary>
internal static unsafe class WindowIcon
{
    /// <summary>The size the icon is painted at; the others are made from it.</summary>
    public const int Size = 128;

    /// <summary>Sizes given to the window: taskbars, switchers and title bars pick the nearest.</summary>
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, Size];

    /// <summary>The ship's share of the icon's width.</summary>
    private const float ShipShare = 0.86f;

    /// <summary>Paints the icon at <see cref="Size"/> (needs no window); unload it with Raylib.UnloadImage.</summary>
    public static Image Paint()
    {
        var disc = new Painter(Size, Size);
        var sea = Rgba.From(Palette.Sea);
        disc.Fill(new Circle(0, 0, 0.97f), new Radial(-0.3f, -0.35f, 1.4f, sea.Shade(1.35f), sea.Shade(0.7f)), feather: 0.02f);
        disc.Fill(new Outline<Circle>(new Circle(0, 0, 0.92f), 0.05f), Rgba.Bytes(214, 182, 120));
        disc.Fill(new Outline<Circle>(new Circle(0, 0, 0.97f), 0.025f), Rgba.Bytes(90, 56, 20));
        var icon = FromRgba(disc.ToRgba(), Size, Size);
        disc.Release();

        var ship = Pictures.PlayerShip();
        var shipImage = FromRgba(ship.ToRgba(), ship.Width, ship.Height);
        ship.Release();
        float side = Size * ShipShare;
        float at = (Size - side) / 2;
        Raylib.ImageDraw(ref icon, shipImage, new Rectangle(0, 0, shipImage.Width, shipImage.Height), new Rectangle(at, at, side, side), Color.White);
        Raylib.UnloadImage(shipImage);
        return icon;
    }

    /// <summary>The icon at every size of <see cref="Sizes"/>, painted (needs no window); give them to <see cref="Apply"/>.</summary>
    public static Image[] PaintSizes()
    {
        var icon = Paint();
        var images = new Image[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            images[i] = Raylib.ImageCopy(icon);
            if (Sizes[i] != Size) Raylib.ImageResize(ref images[i], Sizes[i], Sizes[i]);
        }
        Raylib.UnloadImage(icon);
        return images;
    }

    /// <summary>Gives the window the icons <see cref="PaintSizes"/> made, and unloads them; needs the window open.</summary>
    public static void Apply(Image[] images)
    {
        try
        {
            fixed (Image* all = images) Raylib.SetWindowIcons(all, images.Length);
        }
        finally
        {
            Release(images);
        }
    }

    /// <summary>Unloads the icons that are still loaded (a run that ended before its first frame never gave them).</summary>
    public static void Release(Image[] images)
    {
        for (int i = 0; i < images.Length; i++)
        {
            if (images[i].Data is not null) Raylib.UnloadImage(images[i]);
            images[i] = default;
        }
    }

    /// <summary>Writes the icon as a PNG file; false when it could not be written.</summary>
    public static bool Write(string path)
    {
        // Raylib tells what it saved on stdout; only a failure is worth a word.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var icon = Paint();
        try { return Raylib.ExportImage(icon, path); }
        finally { Raylib.UnloadImage(icon); }
    }

    /// <summary>RGBA bytes copied into an image in Raylib's memory, so Raylib can resize and free it.</summary>
    private static Image FromRgba(byte[] rgba, int width, int height)
    {
        var data = (byte*)Raylib.MemAlloc((uint)rgba.Length);
        rgba.AsSpan().CopyTo(new Span<byte>(data, rgba.Length));
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}

/// <summary>
/// The window's icon, painted on a worker once the first frame is up and given to the window by
/// the loop when it is ready: painting it runs some hundred methods of the art that the first
/// frame does not need, and the JIT build compiled them all on the way to that frame.
/// </summary>
internal sealed class PendingIcon(Func<Image[]>? paint = null, Action<Image[]>? release = null) : IDisposable
{
    private readonly Func<Image[]> paint = paint ?? WindowIcon.PaintSizes;
    private readonly Action<Image[]> release = release ?? WindowIcon.Release;
    private Task<Image[]>? painting;
    private bool done;

    /// <summary>Starts the painting; a second call does nothing.</summary>
    public void Begin() => painting ??= Task.Run(this.paint);

    /// <summary>Whether the icon is still to be given: not begun, or painting.</summary>
    public bool Waiting => !done;

    /// <summary>
    /// Gives the icon to <paramref name="give"/> (which takes the images over) once it is painted;
    /// a painting that failed is told to <paramref name="warn"/> and the window keeps no icon.
    /// </summary>
    public void GiveWhenReady(Action<Image[]> give, Action<string> warn)
    {
        if (done || painting is not { IsCompleted: true } task) return;
        done = true;
        if (task.IsCompletedSuccessfully) give(task.Result);
        else warn($"the window's icon could not be painted: {task.Exception?.GetBaseException().Message}");
    }

    /// <summary>Frees an icon painted and never given, now or, if it is still painting, when it ends.</summary>
    public void Dispose()
    {
        if (done || painting is null) return;
        done = true;
        var free = release;
        painting.ContinueWith(t => { if (t.IsCompletedSuccessfully) free(t.Result); }, TaskScheduler.Default);
    }
}
