using Raylib_cs;

namespace Tarnwick.Desktop.Drawing;

/// <summary>
/// The game's two faces (regular and bold), loaded once from the fonts folder beside the
/// executable at a large base size so they stay sharp when the canvas is scaled up. Text is
/// laid out glyph by glyph, so drawing a label allocates nothing.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; labels up to this size never blur.</summary>
    public const int BaseSize = 96;

    private Font regular, bold;
    private bool loaded;

    /// <summary>Why the fonts are missing, when they are (the built-in font is used instead).</summary>
    public string? Problem { get; private set; }

    public void Load(string folder)
    {
        regular = LoadFace(Path.Combine(folder, "DejaVuSans.ttf"));
        bold = LoadFace(Path.Combine(folder, "DejaVuSans-Bold.ttf"));
        loaded = true;
    }

    private Font LoadFace(string path)
    {
        if (!File.Exists(path))
        {
            Problem = $"font file {path} is missing; using the built-in font";
            return Raylib.GetFontDefault();
        }
        // Latin-1 covers every text the game shows.
        var codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0)
        {
            Problem = $"font file {path} could not be read; using the built-in font";
            return Raylib.GetFontDefault();
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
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

    private static unsafe float Advance(Font font, int codepoint)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
    }

    public void Dispose()
    {
        if (!loaded) return;
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        if (regular.Texture.Id != builtIn) Raylib.UnloadFont(regular);
        if (bold.Texture.Id != builtIn) Raylib.UnloadFont(bold);
        loaded = false;
    }
}
