using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Art;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.scenes;
using EColor = Tarnwick.Engine.Core.Color;
using RColor = Raylib_cs.Color;

namespace Tarnwick.Desktop.Drawing;

/// <summary>
/// Draws the world's widgets over the board, in the UI model's draw order: images (panels and
/// buttons painted as rounded plates, other sprites from the art library), their fill amounts,
/// and texts with their colour runs and outline. Works in canvas pixels like the board.
/// <para>
/// The draws are recorded first (<see cref="Prepare"/>), this frame's beside the last one's, so
/// the frame can tell what changed (<see cref="DirtyRegions"/>) and draw again only there: a
/// "+N" rising over the board costs its own rectangle, not every plate, icon and outlined glyph.
/// </para>
/// </summary>
public sealed class UiRenderer(ArtLibrary art, FontSet fonts) : IDisposable
{
    private readonly List<UiDrawItem> items = new(128);
    private UiCommands recorded = new(), previous = new();

    /// <summary>Canvas pixels to target pixels: the scissor works in the latter.</summary>
    public float CanvasScale { get; set; } = 1f;

    /// <summary>Where the canvas's top left sits on the target, in target pixels.</summary>
    public (int X, int Y) Origin { get; set; }

    /// <summary>
    /// The scissor the caller keeps on for the whole canvas (its place on a target larger than
    /// it), or null for none; a widget's own clip is cut to it and it is put back after.
    /// </summary>
    public Rectangle? Bounds { get; set; }

    /// <summary>This frame's draws, as <see cref="Prepare"/> recorded them.</summary>
    internal UiCommands Recorded => recorded;

    /// <summary>The frame before's draws.</summary>
    internal UiCommands Previous => previous;

    internal FontSet Fonts => fonts;

    /// <summary>Records the frame's widget draws, keeping the last frame's beside them; then <see cref="Draw"/>.</summary>
    public void Prepare(World world, int w, int h)
    {
        (recorded, previous) = (previous, recorded);
        recorded.Clear();
        Record(world);
    }

    /// <summary>Draws what <see cref="Prepare"/> recorded, inside the canvas's camera mode.</summary>
    public void Draw() => recorded.Replay(fonts, CanvasScale, Origin, Bounds);

    public void Dispose()
    {
    }

    private void Record(World world)
    {
        world.UI.GetDrawList(items);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            bool clipped = item.Clip is { } clip;
            if (clipped) recorded.ClipBegin(item.Clip!.Value);
            switch (item.Graphic)
            {
                case UIImage image: DrawImage(image, item.Geometry); break;
                case UIText text: DrawText(text, item.Geometry); break;
                case UIEffect effect: DrawEffect(effect, item.Geometry); break;
            }
            if (clipped) recorded.ClipEnd();
        }
        items.Clear();
        DrawToast(world);
    }

    /// <summary>A widget's clip (canvas pixels) as a scissor in target pixels, cut to <paramref name="bounds"/> when there are any.</summary>
    internal static (int X, int Y, int Width, int Height) ScissorOf(UiRect c, float scale, (int X, int Y) origin, Rectangle? bounds)
    {
        float x = origin.X + c.X * scale, y = origin.Y + c.Y * scale;
        float w = c.Width * scale, h = c.Height * scale;
        if (bounds is { } b)
        {
            float x0 = MathF.Max(x, b.X), y0 = MathF.Max(y, b.Y);
            w = MathF.Max(0, MathF.Min(x + w, b.X + b.Width) - x0);
            h = MathF.Max(0, MathF.Min(y + h, b.Y + b.Height) - y0);
            (x, y) = (x0, y0);
        }
        return ((int)x, (int)y, (int)w, (int)h);
    }

    private const float ToastFontSize = 30f, ToastPadding = 22f, ToastMaxWidth = 660f, ToastLineSpacing = 1.25f;

    /// <summary>The toast whose line break was found last, and where it breaks (see <see cref="ToastLayout"/>).</summary>
    private string? brokenToast;
    private int toastBreak = -1;

    // A method of its own: the measuring lambda's captures would otherwise be allocated on every call of DrawToast, toast or none.
    private int BreakToast(string message, Font font, float room) =>
        ToastLayout.BreakAt(message, (start, end) => fonts.Measure(font, message, start, end, ToastFontSize), room);

    /// <summary>The current toast on a dark plate over everything else, on two lines when it is long, where the toasts' rule places a plate of its size.</summary>
    private void DrawToast(World world)
    {
        var toasts = world.Toasts;
        if (toasts.Current is not { } message) return;
        float alpha = toasts.Alpha;
        if (alpha <= 0.003f) return;
        var font = fonts.Face(isBold: false);
        float size = ToastFontSize, room = ToastMaxWidth - 2 * ToastPadding;
        if (!ReferenceEquals(message, brokenToast))
        {
            toastBreak = BreakToast(message, font, room);
            brokenToast = message;
        }
        Span<(int Start, int End)> lines = [(0, toastBreak < 0 ? message.Length : toastBreak), (toastBreak + 1, message.Length)];
        lines = lines[..(toastBreak < 0 ? 1 : 2)];
        float width = 0;
        foreach (var (start, end) in lines) width = MathF.Max(width, fonts.Measure(font, message, start, end, size));
        // A line still too long is drawn smaller rather than running off the canvas.
        if (width > room)
        {
            size *= room / width;
            width = room;
        }
        float lineHeight = size * ToastLineSpacing;
        float plateWidth = width + 2 * ToastPadding, plateHeight = size + lineHeight * (lines.Length - 1) + ToastPadding * 1.4f;
        var place = toasts.Place(world, new Vector2(plateWidth, plateHeight));
        var plate = new Rectangle(place.X, place.Y, place.Width, place.Height);
        recorded.Rounded(plate, 0.5f, 12, ToRaylib(new EColor(0.05f, 0.04f, 0.03f, 0.82f * alpha)));
        float y = plate.Y + ToastPadding * 0.7f;
        foreach (var (start, end) in lines)
        {
            float x = plate.X + plate.Width / 2 - fonts.Measure(font, message, start, end, size) / 2;
            fonts.Record(recorded, bold: false, font, message, start, end, x, y, size, ToRaylib(new EColor(1f, 0.96f, 0.86f, alpha)));
            y += lineHeight;
        }
    }

    /// <summary>An effect among the widgets (a click burst), drawn by kind and progress in its box; kinds without a look here draw nothing.</summary>
    private void DrawEffect(UIEffect effect, WidgetGeometry g)
    {
        if (effect.Marker is not { } marker) return;
        var r = g.Rect;
        if (string.Equals(marker.Kind, EffectKinds.Click, StringComparison.Ordinal))
            EffectDrawing.ClickBurst(recorded, r.Center, MathF.Min(r.Width, r.Height), marker.Progress, effect.Color.A);
    }

    private void DrawImage(UIImage image, WidgetGeometry g)
    {
        var color = image.Color;
        if (image.GameObject.GetBehaviour<UIButton>() is { } button)
        {
            color = button.State switch
            {
                ButtonState.Pressed => Shade(color, 0.78f),
                ButtonState.Highlighted => Shade(color, 1.12f),
                ButtonState.Disabled => new EColor(0.45f, 0.45f, 0.45f, color.A * 0.8f),
                _ => color,
            };
        }
        if (image.Greyed) color = Grey(color);
        if (color.A <= 0.003f) return;
        var r = g.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float fill = image.FillAmount;
        if (fill <= 0) return;

        if (fill < 1 && image.FillMethod == FillMethod.Radial)
        {
            var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            float radius = MathF.Min(r.Width, r.Height) / 2;
            float sweep = 360f * fill;
            // Clockwise from 12 o'clock; raylib measures angles clockwise from 3 o'clock on screen.
            float start = image.FillReversed ? -90f - sweep : -90f;
            recorded.Sector(center, radius, start, start + sweep, 48, ToRaylib(color));
            return;
        }
        if (fill < 1)
        {
            rect = image.FillMethod switch
            {
                FillMethod.Horizontal when !image.FillReversed => rect with { Width = rect.Width * fill },
                FillMethod.Horizontal => rect with { X = rect.X + rect.Width * (1 - fill), Width = rect.Width * fill },
                FillMethod.Vertical when !image.FillReversed => rect with { Y = rect.Y + rect.Height * (1 - fill), Height = rect.Height * fill },
                _ => rect with { Height = rect.Height * fill },
            };
        }

        switch (image.Sprite)
        {
            case "":
                recorded.Rect(rect, ToRaylib(color));
                break;
            case "panel":
                DrawPlate(rect, color, border: Shade(color, 0.55f), roundness: 0.12f);
                break;
            case "button":
                DrawPlate(rect, color, border: Shade(color, 0.6f), roundness: 0.35f);
                if (image.GameObject.GetBehaviour<UIButton>() is { Focused: true }) DrawFocusRing(rect, color.A, PlateRingRoundness);
                // A lighter upper half gives the plate its bevel.
                var shine = rect with { X = rect.X + 6, Y = rect.Y + 5, Width = rect.Width - 12, Height = rect.Height * 0.42f };
                recorded.Rounded(shine, 0.5f, 10, ToRaylib(new EColor(1, 1, 1, 0.16f * color.A)));
                break;
            default:
                if (art.TryGet(image.Sprite, out var texture))
                {
                    var source = new Rectangle(0, 0, texture.Width, texture.Height);
                    // A turned picture (the settings wheel) is drawn turned; a cut one is not turned.
                    if (g.Rotation != 0 && fill >= 1) recorded.Texture(texture, source, rect, g.Pivot, -g.Rotation, ToRaylib(color));
                    else recorded.Texture(texture, source, rect, ToRaylib(color));
                }
                else
                {
                    recorded.Rect(rect, ToRaylib(color));
                }
                // A picture that is a button shows the focus too: a pill round a wide switch, a plate's corners round a square face.
                if (image.GameObject.GetBehaviour<UIButton>() is { Focused: true })
                    DrawFocusRing(rect, color.A, rect.Width >= 1.5f * rect.Height ? PictureRingRoundness : PlateRingRoundness);
                break;
        }
    }

    /// <summary>Canvas pixels between a focused button and the ring round it, and the ring's width.</summary>
    private const float FocusGap = 5f, FocusWidth = 4f;

    /// <summary>The ring follows a plate's corners; round a pill-shaped switch it is a pill.</summary>
    private const float PlateRingRoundness = 0.35f, PictureRingRoundness = 1f;

    private static readonly EColor FocusColor = new(1f, 0.93f, 0.55f, 1f);

    /// <summary>The keyboard focus: a bright ring just outside the button's plate or picture.</summary>
    private void DrawFocusRing(Rectangle rect, float alpha, float roundness)
    {
        var ring = new Rectangle(rect.X - FocusGap, rect.Y - FocusGap, rect.Width + 2 * FocusGap, rect.Height + 2 * FocusGap);
        float shortest = MathF.Min(ring.Width, ring.Height);
        float rel = shortest <= 0 ? 0 : MathF.Min(1f, roundness * 120f / shortest);
        recorded.RoundedLines(ring, rel, 12, FocusWidth, ToRaylib(FocusColor with { A = alpha }));
    }

    private void DrawPlate(Rectangle rect, EColor fillColor, EColor border, float roundness)
    {
        float shortest = MathF.Min(rect.Width, rect.Height);
        float rel = shortest <= 0 ? 0 : MathF.Min(1f, roundness * 120f / shortest);
        recorded.Rounded(rect, rel, 12, ToRaylib(fillColor));
        recorded.RoundedLines(rect, rel, 12, 4f, ToRaylib(border));
    }

    /// <summary>A piece of one run on one line of a laid-out text: a word and the spaces after it.</summary>
    private readonly record struct Segment(int Run, int Start, int End, int Line);

    private readonly List<Segment> segments = new(64);
    private readonly List<float> lineWidths = new(8);

    private void DrawText(UIText text, WidgetGeometry g)
    {
        var runs = text.Runs;
        if (runs.Count == 0) return;
        var font = fonts.Face(text.Bold);
        float size = text.FontSize * g.Scale.Y;
        float lineHeight = size * 1.15f;
        var r = g.Rect;
        int lines = Layout(runs, font, size, r.Width, text.WordWrap);

        float top = text.VerticalAlignment switch
        {
            TextVerticalAlignment.Top => r.Y,
            TextVerticalAlignment.Bottom => r.Y + r.Height - lines * lineHeight,
            _ => r.Y + (r.Height - lines * lineHeight) / 2,
        };
        float outlineWidth = text.OutlineWidth * g.Scale.Y;
        bool outlined = text.Outline is { A: > 0 };
        var outline = default(RColor);
        if (outlined)
        {
            var o = text.Outline!.Value with { A = text.Outline.Value.A * text.Color.A };
            outline = ToRaylib(text.Greyed ? Grey(o) : o);
        }

        int line = -1;
        float x = 0, y = 0;
        for (int i = 0; i < segments.Count; i++)
        {
            var seg = segments[i];
            if (seg.Line != line)
            {
                line = seg.Line;
                float width = lineWidths[line];
                x = text.Alignment switch
                {
                    TextAlignment.Left => r.X,
                    TextAlignment.Right => r.X + r.Width - width,
                    _ => r.X + (r.Width - width) / 2,
                };
                y = top + line * lineHeight + (lineHeight - size) / 2;
            }
            var run = runs[seg.Run];
            var runColor = text.ColorOf(run);
            var tint = ToRaylib(text.Greyed ? Grey(runColor) : runColor);
            if (outlined)
            {
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    fonts.Record(recorded, text.Bold, font, run.Text, seg.Start, seg.End, x + MathF.Cos(a) * outlineWidth, y + MathF.Sin(a) * outlineWidth, size, outline);
                }
            }
            x = fonts.Record(recorded, text.Bold, font, run.Text, seg.Start, seg.End, x, y, size, tint);
        }
    }

    /// <summary>
    /// Cuts the runs into words on lines: at every line feed and, when wrapping, before a word
    /// that would run past <paramref name="maxWidth"/>. Fills <see cref="segments"/> and the
    /// lines' widths (trailing spaces left out, so centred lines sit centred); returns the line count.
    /// </summary>
    private int Layout(IReadOnlyList<TextRun> runs, Font font, float size, float maxWidth, bool wrap)
    {
        segments.Clear();
        lineWidths.Clear();
        int line = 0;
        float x = 0, trailing = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var t = runs[r].Text;
            int i = 0;
            while (i < t.Length)
            {
                if (t[i] == '\n')
                {
                    lineWidths.Add(x - trailing);
                    line++;
                    x = trailing = 0;
                    i++;
                    continue;
                }
                int wordEnd = i;
                while (wordEnd < t.Length && t[wordEnd] != ' ' && t[wordEnd] != '\n') wordEnd++;
                int spaceEnd = wordEnd;
                while (spaceEnd < t.Length && t[spaceEnd] == ' ') spaceEnd++;
                float word = fonts.Measure(font, t, i, wordEnd, size);
                float spaces = spaceEnd > wordEnd ? fonts.Measure(font, t, wordEnd, spaceEnd, size) : 0;
                if (wrap && x > 0 && x - trailing + word > maxWidth)
                {
                    lineWidths.Add(x - trailing);
                    line++;
                    x = 0;
                }
                segments.Add(new Segment(r, i, spaceEnd, line));
                x += word + spaces;
                trailing = spaces;
                i = spaceEnd;
            }
        }
        lineWidths.Add(x - trailing);
        return line + 1;
    }

    /// <summary>The colour's brightness in a mid grey, a little faded: an unusable widget.</summary>
    private static EColor Grey(EColor c)
    {
        float luma = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        float v = 0.25f + 0.45f * luma;
        return new EColor(v, v, v, c.A * 0.85f);
    }

    private static EColor Shade(EColor c, float k) => new(Math.Min(1, c.R * k), Math.Min(1, c.G * k), Math.Min(1, c.B * k), c.A);

    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255 + 0.5f), 0, 255));
}
