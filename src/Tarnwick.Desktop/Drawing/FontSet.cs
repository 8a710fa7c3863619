using Raylib_cs;

namespace Tarnwick.Desktop.Drawing;

/// <summary>
/// The game's two faces (regular and bold), loaded once from the fonts folder beside the
/// executable at a large base size so they stay sharp when the canvas is scaled up. Text is
/// laid out glyph by glyph, so drawing a label allocates nothing. The glyphs are rasterised and
/// their atlas and its mipmaps made in memory (<see cref="Prepare"/>, any thread, no window
/// needed), then uploaded (<see cref="Upload"/>): the GPU's own mipmap generation costs well
/// over 100 ms on a software renderer.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; labels up to this size never blur.</summary>
    public const int BaseSize = 96;

    // Raylib's own spacing between glyphs in the atlas, enough for the mipmaps not to bleed.
    private const int GlyphPadding = 4;

    private Font regular, bold;
    private PreparedFace? preparedRegular, preparedBold;
    private bool loaded;

    /// <summary>Why the fonts are missing, when they are (the built-in font is used instead).</summary>
    public string? Problem { get; private set; }

    /// <summary>Prepares and uploads both faces; needs an open window.</summary>
    public void Load(string folder)
    {
        Prepare(folder);
        Upload();
    }

    /// <summary>Rasterises both faces into atlases with their mipmaps; touches no GL, so it may run while the window opens.</summary>
    public void Prepare(string folder)
    {
        preparedRegular = PrepareFace(Path.Combine(folder, "DejaVuSans.ttf"));
        preparedBold = PrepareFace(Path.Combine(folder, "DejaVuSans-Bold.ttf"));
    }

    /// <summary>Uploads what <see cref="Prepare"/> made; on the window's thread. A second call does nothing.</summary>
    public void Upload()
    {
        if (loaded) return;
        regular = UploadOrBuiltIn(preparedRegular);
        bold = UploadOrBuiltIn(preparedBold);
        preparedRegular = preparedBold = null;
        loaded = true;
    }

    private Font UploadOrBuiltIn(PreparedFace? face)
    {
        if (face is null) return Raylib.GetFontDefault();
        if (UploadFace(face) is { } font) return font;
        Problem = "a font atlas could not be uploaded; using the built-in font";
        return Raylib.GetFontDefault();
    }

    /// <summary>A face rasterised but not yet uploaded.</summary>
    private sealed class PreparedFace(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly int Count = count;
        public readonly Image Atlas = atlas;
    }

    private PreparedFace? PrepareFace(string path)
    {
        if (!File.Exists(path))
        {
            Problem = $"font file {path} is missing; using the built-in font";
            return null;
        }
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"font file {path} could not be read ({e.Message}); using the built-in font";
            return null;
        }
        // Latin-1 covers every text the game shows.
        const int count = 224;
        var codepoints = stackalloc int[count];
        for (int i = 0; i < count; i++) codepoints[i] = 32 + i;
        GlyphInfo* glyphs;
        fixed (byte* data = file) glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, codepoints, count, FontType.Default);
        if (glyphs is null)
        {
            Problem = $"font file {path} could not be read; using the built-in font";
            return null;
        }
        var atlas = PackAtlas(glyphs, count, out var recs);
        // The glyph bitmaps are only for drawing text into images, which the game never does.
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        Raylib.ImageMipmaps(ref atlas);
        return new PreparedFace(glyphs, recs, count, atlas);
    }

    /// <summary>
    /// The glyphs packed tightly into one grey-and-alpha atlas (white, with the glyphs' coverage
    /// as alpha, as Raylib's own atlases are) and their rectangles in it, both in Raylib's memory
    /// so that unloading the font frees them.
    /// </summary>
    private static Image PackAtlas(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        var boxes = new (int Width, int Height)[count];
        for (int i = 0; i < count; i++) boxes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var (width, height, at) = GlyphPacker.Pack(boxes, GlyphPadding);
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        new Span<ushort>(pixels, width * height).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var glyph = glyphs[i].Image;
            var source = (byte*)glyph.Data;
            var (x0, y0) = at[i];
            // Glyph bitmaps are one byte of coverage a pixel (the space's is empty).
            if (source is not null && glyph.Format == PixelFormat.UncompressedGrayscale)
                for (int y = 0; y < glyph.Height; y++)
                {
                    byte* row = pixels + ((y0 + y) * width + x0) * 2 + 1;
                    for (int x = 0; x < glyph.Width; x++) row[x * 2] = source[y * glyph.Width + x];
                }
            recs[i] = new Rectangle(x0, y0, glyph.Width, glyph.Height);
        }
        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>The face as a Raylib font, or null when the GPU would not take its atlas.</summary>
    private static Font? UploadFace(PreparedFace face)
    {
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = face.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = face.Glyphs,
            Recs = face.Recs,
            Texture = Raylib.LoadTextureFromImage(face.Atlas),
        };
        Raylib.UnloadImage(face.Atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFontData(face.Glyphs, face.Count);
            Raylib.MemFree(face.Recs);
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public Font Face(bool isBold) => isBold ? bold : regular;

    /// <summary>Width in pixels of <paramref name="text"/>[start..end) at a font size.</summary>
    public unsafe float Measure(Font font, string text, int start, int end, float size)
    {
        float scale = size / font.BaseSize;
        float width = 0;
        for (int i = start; i < end; i++) width += Advance(font, text[i]) * scale;
        return width;
    }

    /// <summary>Draws text[start..end) with its top left at (x, y); returns the x after it.</summary>
    public unsafe float Draw(Font font, string text, int start, int end, float x, float y, float size, Color tint)
    {
        float scale = size / font.BaseSize;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (c != ' ') Raylib.DrawTextCodepoint(font, c, new System.Numerics.Vector2(x, y), size, tint);
            x += Advance(font, c) * scale;
        }
        return x;
    }

    /// <summary>Records the draws of text[start..end) with its top left at (x, y), as <see cref="Draw"/> would make them; returns the x after it.</summary>
    internal float Record(UiCommands into, bool bold, Font font, string text, int start, int end, float x, float y, float size, Color tint)
    {
        float scale = size / font.BaseSize;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (c != ' ') into.Glyph(bold, c, x, y, size, tint);
            x += Advance(font, c) * scale;
        }
        return x;
    }

    private static unsafe float Advance(Font font, int codepoint)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
    }

    public void Dispose()
    {
        FreeUnuploaded(preparedRegular);
        FreeUnuploaded(preparedBold);
        preparedRegular = preparedBold = null;
        if (!loaded) return;
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        if (regular.Texture.Id != builtIn) Raylib.UnloadFont(regular);
        if (bold.Texture.Id != builtIn) Raylib.UnloadFont(bold);
        loaded = false;
    }

    private static void FreeUnuploaded(PreparedFace? face)
    {
        if (face is null) return;
        Raylib.UnloadFontData(face.Glyphs, face.Count);
        Raylib.MemFree(face.Recs);
        Raylib.UnloadImage(face.Atlas);
    }
}
