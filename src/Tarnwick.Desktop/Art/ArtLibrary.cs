using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnwick.Desktop.Art;

/// <summary>
/// The procedural pictures: every sprite the game names, painted once at start-up at about twice
/// the size they are drawn, uploaded with mipmaps and trilinear filtering so they scale cleanly
/// (the transition masks, only ever drawn larger, without), each when it is first drawn or soon
/// after the first frame, so the first frame waits only for what it shows.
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
    /// <remarks>Built by plain loops: this runs on the way to the first frame, where every generic LINQ shape is another method for the JIT.</remarks>
    private static readonly (string Name, Func<Painter> Paint, float Extent, bool Tiles, bool Magnified)[] Painted = ListPainted();

    /// <summary>Where each picture sits in <see cref="Painted"/>, by name.</summary>
    private static readonly Dictionary<string, int> Index = IndexPainted();

    private static (string, Func<Painter>, float, bool, bool)[] ListPainted()
    {
        var masks = Pictures.Masks;
        var all = Pictures.All;
        var list = new (string, Func<Painter>, float, bool, bool)[masks.Length + all.Length];
        for (int i = 0; i < masks.Length; i++) list[i] = (masks[i].Name, masks[i].Paint, masks[i].Extent, masks[i].Tiles, true);
        for (int i = 0; i < all.Length; i++) list[masks.Length + i] = (all[i].Name, all[i].Paint, all[i].Extent, all[i].Tiles, false);
        return list;
    }

    private static Dictionary<string, int> IndexPainted()
    {
        var index = new Dictionary<string, int>(Painted.Length, StringComparer.Ordinal);
        for (int i = 0; i < Painted.Length; i++) index[Painted[i].Name] = i;
        return index;
    }

    /// <summary>Where the library reports what it did and what it lacks (the host's log).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>How long <see cref="Load"/> took, painting and uploading.</summary>
    public TimeSpan LoadTime { get; private set; }

    public bool IsLoaded { get; private set; }

    // Painted pixels wait for their upload in native memory: each block goes back to the system
    // the moment its texture is made, where an array would stay until the next full collection.
    private (int Width, int Height, nint Rgba, int Levels)[]? painted;
    private TimeSpan paintTime;

    // Pictures not yet asked for, in the order they are painted, for the uploads after the first frame.
    private readonly Stack<int> waiting = new();

    /// <summary>
    /// Paints every picture into memory. Needs no window, so the host runs it while the window
    /// opens; not at the same time as <see cref="Load"/>. A second call does nothing.
    /// </summary>
    public void Paint()
    {
        if (painted is not null || IsLoaded) return;
        var clock = Stopwatch.StartNew();
        painted = PaintAll();
        paintTime = clock.Elapsed;
    }

    /// <summary>Paints every picture, in the order of <see cref="PictureNames"/>, each in a block of its own from NativeMemory.Alloc.</summary>
    internal static (int Width, int Height, nint Rgba, int Levels)[] PaintAll()
    {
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
        return result;
    }

    /// <summary>The name of every picture painted, in the order <see cref="PaintedPixels"/> and <see cref="UsePainted"/> hold them.</summary>
    internal static IReadOnlyList<string> PictureNames => Names;

    private static readonly string[] Names = NamesOfPainted();

    private static string[] NamesOfPainted()
    {
        var names = new string[Painted.Length];
        for (int i = 0; i < names.Length; i++) names[i] = Painted[i].Name;
        return names;
    }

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
        Begin();
        while (UploadNext()) { }
    }

    /// <summary>
    /// Makes every picture drawable without uploading any: a picture is uploaded when it is first
    /// asked for (so the first frame uploads exactly what it shows), and the rest one at a time by
    /// <see cref="UploadNext"/> once that frame is up. Paints first unless <see cref="Paint"/> or
    /// <see cref="UsePainted"/> already did. A second call does nothing.
    /// </summary>
    public void Begin()
    {
        if (IsLoaded) return;
        Paint();
        var clock = Stopwatch.StartNew();
        var all = Painted;
        for (int i = all.Length - 1; i >= 0; i--) waiting.Push(i);
        IsLoaded = true;
        LoadTime = paintTime + clock.Elapsed;
        Log?.Invoke($"Art: {all.Length} pictures ready in {LoadTime.TotalMilliseconds:F0} ms ({paintTime.TotalMilliseconds:F0} ms painting), each uploaded when first drawn or after the first frame.");
    }

    /// <summary>Uploads one picture not asked for yet; false when none was left.</summary>
    public bool UploadNext()
    {
        while (waiting.TryPop(out int i))
        {
            if (painted is null || painted[i].Rgba == 0) continue;
            UploadAt(i);
            return true;
        }
        return false;
    }

    /// <summary>How many pictures are uploaded, of <see cref="PictureCount"/>.</summary>
    public int UploadedCount => sprites.Count;

    /// <summary>How many pictures the library has.</summary>
    public static int PictureCount => Painted.Length;

    /// <summary>Whether the picture of a name is uploaded already (asking for it with <see cref="TryGet"/> would upload it).</summary>
    public bool IsUploaded(string name) => sprites.ContainsKey(name);

    private SpriteArt UploadAt(int i)
    {
        var (name, _, extent, tiles, magnified) = Painted[i];
        var (width, height, rgba, levels) = painted![i];
        // A picture only ever drawn larger than it is painted never reads its mip chain.
        var art = new SpriteArt(Upload(width, height, (byte*)rgba, magnified ? 1 : levels, tiles), extent);
        sprites[name] = art;
        if (name == ArtNames.Missing) missing = art;
        // The pixels live in the texture now.
        NativeMemory.Free((void*)rgba);
        painted[i].Rgba = 0;
        return art;
    }

    /// <summary>The picture of a name, uploading it now if it was waiting.</summary>
    private bool Find(string name, out SpriteArt art)
    {
        if (sprites.TryGetValue(name, out art)) return true;
        if (!IsLoaded || painted is null || !Index.TryGetValue(name, out int i) || painted[i].Rgba == 0) return false;
        art = UploadAt(i);
        return true;
    }

    /// <summary>The texture painted for a sprite name, if any.</summary>
    public bool TryGet(string sprite, out Texture2D texture)
    {
        bool found = Find(sprite, out var art);
        texture = art.Texture;
        return found;
    }

    internal bool TryGetArt(string sprite, out SpriteArt art) => Find(sprite, out art);

    /// <summary>The picture of a sprite name, or the magenta placeholder (reported once per name) for one the library does not know.</summary>
    internal SpriteArt Resolve(string sprite)
    {
        if (Find(sprite, out var art)) return art;
        if (reported.Add(sprite)) Log?.Invoke($"Art: no picture for sprite \"{sprite}\"; drawing the placeholder.");
        if (missing.Texture.Id == 0) Find(ArtNames.Missing, out missing);
        return missing;
    }

    /// <summary>A picture the renderer uses itself.</summary>
    internal SpriteArt Get(string name) => Find(name, out var art) ? art : throw new KeyNotFoundException(name);

    /// <summary>Uploads a picture with its mip chain already made (the GPU's own mipmap generation is slow on software GL).</summary>
    private static Texture2D Upload(int width, int height, byte* data, int levels, bool tiles)
    {
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, tiles ? TextureWrap.Repeat : TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Unloads every texture (which needs the window still open) and frees pictures painted but never uploaded.</summary>
    public void Dispose()
    {
        if (painted is { } left)
        {
            foreach (var p in left) NativeMemory.Free((void*)p.Rgba);
            painted = null;
        }
        waiting.Clear();
        foreach (var art in sprites.Values) Raylib.UnloadTexture(art.Texture);
        sprites.Clear();
        IsLoaded = false;
    }
}
