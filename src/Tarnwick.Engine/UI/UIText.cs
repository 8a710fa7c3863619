using Tarnwick.Engine.Core;
namespace Tarnwick.Engine.UI;

public enum TextAlignment { Left, Center, Right }

public enum TextVerticalAlignment { Top, Middle, Bottom }

/// <summary>
/// A text widget. <see cref="Text"/> may carry colour mark-up (see <see cref="TextMarkup"/>); the
/// host draws <see cref="Runs"/>, which are parsed once per change of the text, so a text that
/// stays the same costs nothing per frame. Texts do not take the pointer unless
/// <see cref="UIWidget.RaycastTarget"/> is switched on, so labels never block board taps.
/// </summary>
public sealed class UIText : UIGraphic
{
    private readonly List<TextRun> runs = new(2);
    private TextMarkup? parser;
    private string text = "";
    private string? plain;
    private bool dirty;
    private bool richText = true;

    public UIText() => RaycastTarget = false;

    /// <summary>The text as written, mark-up included. Null reads back as "".</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(value, text, StringComparison.Ordinal)) return;
            text = value;
            dirty = true;
        }
    }

    /// <summary>Reads mark-up; when off, tags show as typed.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            dirty = true;
        }
    }

    /// <summary>Letter height in canvas pixels before the widget's scale.</summary>
    public float FontSize { get; set; } = 32f;

    private string builtText = "";

    private protected override void KeepBuiltGraphic() => builtText = text;

    private protected override void RestoreBuiltGraphic() => Text = builtText;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public TextVerticalAlignment VerticalAlignment { get; set; } = TextVerticalAlignment.Middle;

    /// <summary>Lines break between words to stay inside the widget's width, as well as at line feeds.</summary>
    public bool WordWrap { get; set; }

    /// <summary>The title face (the host's bold or display font).</summary>
    public bool Bold { get; set; }

    /// <summary>A named face the host knows; empty uses the regular or title face by <see cref="Bold"/>.</summary>
    public string Font { get; set; } = "";

    /// <summary>Colour of an outline around the letters, or null for none.</summary>
    public Color? Outline { get; set; }

    /// <summary>Outline thickness in canvas pixels before the widget's scale.</summary>
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>The text cut into coloured runs, in reading order; cached until the text changes.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Refresh();
            return runs;
        }
    }

    /// <summary>The text with its mark-up taken out: what the player reads.</summary>
    public string PlainText
    {
        get
        {
            Refresh();
            if (plain is null)
            {
                plain = runs.Count switch
                {
                    0 => "",
                    1 => runs[0].Text,
                    _ => string.Concat(runs.Select(r => r.Text)),
                };
            }
            return plain;
        }
    }

    /// <summary>The colour to draw a run in: its mark-up colour with this text's alpha, or this text's colour.</summary>
    public Color ColorOf(in TextRun run) =>
        run.Color is { } c ? c with { A = c.A * Color.A } : Color;

    private void Refresh()
    {
        if (!dirty) return;
        dirty = false;
        plain = null;
        if (richText)
        {
            parser ??= new TextMarkup();
            parser.ParseInto(text, runs);
        }
        else
        {
            runs.Clear();
            if (text.Length > 0) runs.Add(new TextRun(text, null));
        }
    }
}
