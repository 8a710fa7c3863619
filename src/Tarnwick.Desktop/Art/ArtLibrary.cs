using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnwick.Desktop.Art;

/// <summary>
/// The procedural pictures: every sprite the game names, painted once at start-up at about twice
/// the size they are drawn, uploaded with mipmaps and trilinear filtering so they scale cleanly.
/// Textures hold straight (not premultiplied) alpha with edge colours bled outwards, which is
/// what the canvas's blending (source-alpha for colour, one for alpha) expects.
/// </summary>
public sealed unsafe class ArtLibrary : IDisposable
{
    private readonly Dictionary<string, SpriteArt> sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private SpriteArt missing;

    /// <summary>The sprite names of the game that the library paints: the board's pieces, then the widgets' pictures.</summary>
    public static readonly IReadOnlyList<string> GameSprites =
    [
        "board", "island1", "island2", "hole", "ship_player", "ship_black", "ship_red", "ship_blue", "ship_ghost",
        "monster", "wreck", "cannonball", "hand_press", "hand_up",
        "hunt_covered", "hunt_dug", "hunt_grave", "hunt_treasure", "hunt_skull", "hunt_treasure_lost", "hunt_cursor",
        "icon_coin", "icon_life", "item_undo", "item_escape", "item_range", "item_super", "item_tetra", "keycap", "switch_on", "switch_off",
        "star", "star_empty", "box_ticked", "box_unticked",
        "menu_banner", "icon_helm", "icon_chest", "icon_leaderboard", "icon_trophy", "icon_bottle", "icon_letter", "reward_gift",
        "level_locked", "page_dot", "page_dot_shown", "arrow_left", "arrow_right",
        "intermission_sun", "intermission_cloud",
    ];

    /// <summary>Every picture painted: the transition masks (started first, being among the larger ones), then the sprites and the renderer's own.</summary>
    private static readonly (string Name, Func<Painter> Paint, float Extent, bool Tiles)[] Painted = [.. Pictures.Masks, .. Pictures.All];

    /// <summary>Where the library reports what it did and what it lacks (the host's log).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>How long <see cref="Load"/> took, painting and uploading.</summary>
    public TimeSpan LoadTime { get; private set; }

    public bool IsLoaded { get; private set; }

    // Painted pixels wait for their upload in native memory: each block goes back to the system
    // the moment its texture is made, where an array would stay until the next full collection.
    private (int Width, int Height, nint Rgba, int Levels)[]? painted;
    private TimeSpan paintTime;

    /// <summary>
    /// Paints every picture into memory. Needs no window, so the host runs it while the window
    /// opens; not at the same time as <see cref="Load"/>. A second call does nothing.
    /// </summary>
    public void Paint()
    {
        if (painted is not null || IsLoaded) return;
        var clock = Stopwatch.StartNew();
        // Painting is plain arithmetic on private buffers, so the pictures are painted side by side.
        var all = Painted;
        var result = new (int Width, int Height, nint Rgba, int Levels)[all.Length];
        Parallel.For(0, all.Length, i =>
        {
            var picture = all[i].Paint();
            byte* rgba = (byte*)NativeMemory.Alloc((nuint)picture.RgbaWithMipsLength(out int levels));
            picture.WriteRgbaWithMips(rgba);
            picture.Release();
            result[i] = (picture.Width, picture.Height, (nint)rgba, levels);
        });
        Painter.ForgetSpares();
        painted = result;
        paintTime = clock.Elapsed;
    }

    /// <summary>The name of every picture painted, in the order <see cref="PaintedPixels"/> and <see cref="UsePainted"/> hold them.</summary>
    internal static IEnumerable<string> PictureNames => Painted.Select(p => p.Name);

    /// <summary>What <see cref="Paint"/> made and <see cref="Load"/> has not yet uploaded, for a cache to keep; null otherwise.</summary>
    internal (int Width, int Height, nint Rgba, int Levels)[]? PaintedPixels => painted;

    /// <summary>
    /// Takes pictures painted before (by an earlier run, from a cache) instead of painting them:
    /// one per <see cref="PictureNames"/>, in that order, each block from NativeMemory.Alloc, which
    /// the library now owns. Call instead of <see cref="Paint"/>, before <see cref="Load"/>.
    /// </summary>
    internal void UsePainted((int Width, int Height, nint Rgba, int Levels)[] pictures, TimeSpan took)
    {
        if (painted is not null || IsLoaded) throw new InvalidOperationException("the pictures are painted already");
        if (pictures.Length != Painted.Length) throw new ArgumentException($"{pictures.Length} pictures, not {Painted.Length}", nameof(pictures));
        painted = pictures;
        paintTime = took;
    }

    /// <summary>Uploads every picture, painting them first unless <see cref="Paint"/> already did; needs an open window (a GL context). A second call does nothing.</summary>
    public void Load()
    {
        if (IsLoaded) return;
        Paint();
        var clock = Stopwatch.StartNew();
        var all = Painted;
        var pictures = painted!;
        for (int i = 0; i < all.Length; i++)
        {
            var (width, height, rgba, levels) = pictures[i];
            sprites[all[i].Name] = new SpriteArt(Upload(width, height, (byte*)rgba, levels, all[i].Tiles), all[i].Extent);
            // The pixels live in the texture now.
            NativeMemory.Free((void*)rgba);
            pictures[i].Rgba = 0;
        }
        painted = null;
        missing = sprites[ArtNames.Missing];
        IsLoaded = true;
        var uploading = clock.Elapsed;
        LoadTime = paintTime + uploading;
        Log?.Invoke($"Art: {sprites.Count} pictures in {LoadTime.TotalMilliseconds:F0} ms ({paintTime.TotalMilliseconds:F0} ms painting, {uploading.TotalMilliseconds:F0} ms uploading).");
    }

    /// <summary>The texture painted for a sprite name, if any.</summary>
    public bool TryGet(string sprite, out Texture2D texture)
    {
        bool found = sprites.TryGetValue(sprite, out var art);
        texture = art.Texture;
        return found;
    }

    internal bool TryGetArt(string sprite, out SpriteArt art) => sprites.TryGetValue(sprite, out art);

    /// <summary>The picture of a sprite name, or the magenta placeholder (reported once per name) for one the library does not know.</summary>
    internal SpriteArt Resolve(string sprite)
    {
        if (sprites.TryGetValue(sprite, out var art)) return art;
        if (reported.Add(sprite)) Log?.Invoke($"Art: no picture for sprite \"{sprite}\"; drawing the placeholder.");
        return missing;
    }

    /// <summary>A picture the renderer uses itself; loaded before any frame is drawn.</summary>
    internal SpriteArt Get(string name) => sprites[name];

    /// <summary>Uploads a picture with its mip chain already made (the GPU's own mipmap generation is slow on software GL).</summary>
    private static Texture2D Upload(int width, int height, byte* data, int levels, bool tiles)
    {
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, tiles ? TextureWrap.Repeat : TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Unloads every texture (which needs the window still open) and frees pictures painted but never uploaded.</summary>
    public void Dispose()
    {
        if (painted is { } waiting)
        {
            foreach (var p in waiting) NativeMemory.Free((void*)p.Rgba);
            painted = null;
        }
        foreach (var art in sprites.Values) Raylib.UnloadTexture(art.Texture);
        sprites.Clear();
        IsLoaded = false;
    }
}
