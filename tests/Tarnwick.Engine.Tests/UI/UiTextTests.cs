/*
 * Covers the colour mark-up of UIText, from TextMarkup.Parse, which splits a string into runs, to
 * the properties that serve those runs. Show and Hex write runs as short strings, so that a whole
 * parse can be compared with one expected value. The UIText tests run no frames: Runs, PlainText
 * and ColorOf must be right as soon as they are read after a change.
 */
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

public class UiTextTests
{
    /// <summary>Runs as "text@rrggbb" (or "text@-" for the text's own colour), joined by " | ".</summary>
    private static string Show(IEnumerable<TextRun> runs) =>
        string.Join(" | ", runs.Select(r => r.Text + "@" + (r.Color is { } c ? Hex(c) : "-")));

    /// <summary>
    /// Alpha is written only below 1, so opaque colours have six digits and others eight. Rounding
    /// brings back the byte a channel was parsed from: 0x80 is 128 / 255 and gives "80" again.
    /// </summary>
    private static string Hex(Color c)
    {
        static string B(float v) => ((int)MathF.Round(v * 255)).ToString("x2");
        return B(c.R) + B(c.G) + B(c.B) + (c.A < 1 ? B(c.A) : "");
    }

    /// <summary>
    /// A closing tag pairs with the innermost open one, and the outer colour then applies again, as
    /// for d in the nested row. Tags without a partner join the neighbouring text, and a pair
    /// around nothing yields no run.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("plain", "plain@-")]
    [InlineData("<color=#16ea00>3</color>", "3@16ea00")]
    [InlineData("<color=#16ea00>3</color><color=#dcad21>+4</color>", "3@16ea00 | +4@dcad21")]
    [InlineData("a<color=#ff0000>b<color=#00ff00>c</color>d</color>e", "a@- | b@ff0000 | c@00ff00 | d@ff0000 | e@-")]
    [InlineData("<COLOR=#FF0000>x</Color>", "x@ff0000")]
    [InlineData("<color=\"#00ff00\">x</color>", "x@00ff00")]
    [InlineData("<color=#ff000080>x</color>", "x@ff000080")]
    [InlineData("<color=#ff0000></color>x", "x@-")]
    [InlineData("a<color=#ff0000>b", "a<color=#ff0000>b@-")] // never closed
    [InlineData("<color=#ff0000>a<color=#00ff00>b</color>", "<color=#ff0000>a@- | b@00ff00")] // outer never closed
    [InlineData("a</color>b", "a</color>b@-")] // nothing open
    [InlineData("<color=#zz0000>x</color>", "<color=#zz0000>x</color>@-")] // bad hex
    [InlineData("<color=#fff>x</color>", "<color=#fff>x</color>@-")] // too short
    [InlineData("<color=red>x</color>", "<color=red>x</color>@-")] // names are not colours here
    [InlineData("<color=#ff0000 x", "<color=#ff0000 x@-")] // no closing bracket
    [InlineData("<color=#ff0000<color=#00ff00>x</color>", "<color=#ff0000@- | x@00ff00")]
    [InlineData("1 < 2 <b>", "1 < 2 <b>@-")]
    [InlineData("<", "<@-")]
    public void Colour_mark_up_splits_into_runs_and_anything_unpaired_stays_as_typed(string text, string expected)
    {
        var runs = new List<TextRun>();

        TextMarkup.Parse(text, runs);

        Assert.Equal(expected, Show(runs));
    }

    [Fact]
    public void Runs_are_parsed_once_per_change_of_the_text()
    {
        var world = new World();
        var t = world.CreateObject("Label").AddBehaviour<UIText>();
        t.Text = "<color=#16ea00>3</color><color=#dcad21>+4</color>";
        var first = t.Runs[0].Text;

        // Concat builds a new string object at run time; a repeated literal would be the same
        // instance and would not show that the text is compared by its content.
        t.Text = string.Concat("<color=#16ea00>3</color>", "<color=#dcad21>+4</color>"); // same words, new string
        // Same compares references, so the run must be the one kept from the first parse.
        Assert.Same(first, t.Runs[0].Text);
        Assert.Equal("3+4", t.PlainText);

        t.Text = "<color=#16ea00>5</color>";
        Assert.Equal("5@16ea00", Show(t.Runs));
        Assert.Equal("5", t.PlainText);
    }

    [Fact]
    public void Rich_text_off_shows_the_tags_and_the_text_alpha_fades_marked_runs_too()
    {
        var world = new World();
        var t = world.CreateObject("Label").AddBehaviour<UIText>();
        t.Text = "a<color=#ff0000>b</color>";
        t.Color = new Color(1, 1, 1, 0.5f);

        // The marked run keeps its own red and takes the alpha of 0.5 from the text; the run
        // without a colour takes the text's colour whole.
        Assert.Equal(new Color(1, 0, 0, 0.5f), t.ColorOf(t.Runs[1]));
        Assert.Equal(t.Color, t.ColorOf(t.Runs[0]));

        // The text stays as it is, so the switch alone has to renew the runs already read above.
        t.RichText = false;
        Assert.Equal("a<color=#ff0000>b</color>@-", Show(t.Runs));
    }
}
