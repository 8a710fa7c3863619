using Tarnwick.Engine.Core;
namespace Tarnwick.Engine.UI;

/// <summary>A piece of text in one colour; <see cref="Color"/> is null where the text's own colour applies.</summary>
public readonly record struct TextRun(string Text, Color? Color);

/// <summary>
/// Splits text with <c>&lt;color=#rrggbb&gt;...&lt;/color&gt;</c> mark-up (also #rrggbbaa, quoted or not,
/// nested) into coloured runs. Mark-up that does not pair up is not mark-up: a tag with a bad
/// colour, an opening tag never closed and a closing tag with nothing open stay in the text as
/// typed, so a mistake shows on screen instead of swallowing text. Never throws.
/// </summary>
public sealed class TextMarkup
{
    private const string OpenPrefix = "<color=";
    private const string CloseTag = "</color>";

    private readonly List<Tag> tags = new(8);
    private readonly List<int> open = new(4);
    private readonly List<Color> colors = new(4);

    private struct Tag
    {
        public int Start, End;
        public bool Opens, Paired;
        public Color Color;
    }

    /// <summary>Parses <paramref name="text"/> into <paramref name="runs"/> (cleared first). Empty runs are left out.</summary>
    public static void Parse(string text, List<TextRun> runs) => new TextMarkup().ParseInto(text, runs);

    /// <summary>As <see cref="Parse"/>, reusing this parser's buffers.</summary>
    public void ParseInto(string? text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        FindTags(text);
        PairTags();

        colors.Clear();
        int cursor = 0;
        for (int i = 0; i < tags.Count; i++)
        {
            var tag = tags[i];
            if (!tag.Paired) continue; // stays in the text as typed
            Flush(text, cursor, tag.Start, runs);
            if (tag.Opens) colors.Add(tag.Color);
            else colors.RemoveAt(colors.Count - 1);
            cursor = tag.End;
        }
        Flush(text, cursor, text.Length, runs);
    }

    private void Flush(string text, int from, int to, List<TextRun> runs)
    {
        if (to <= from) return;
        Color? color = colors.Count > 0 ? colors[^1] : null;
        runs.Add(new TextRun(from == 0 && to == text.Length ? text : text[from..to], color));
    }

    private void FindTags(string text)
    {
        tags.Clear();
        for (int i = text.IndexOf('<'); i >= 0 && i < text.Length; i = text.IndexOf('<', i + 1))
        {
            var rest = text.AsSpan(i);
            if (rest.StartsWith(CloseTag, StringComparison.OrdinalIgnoreCase))
            {
                tags.Add(new Tag { Start = i, End = i + CloseTag.Length });
                continue;
            }
            if (!rest.StartsWith(OpenPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            int valueStart = i + OpenPrefix.Length;
            int close = text.IndexOf('>', valueStart);
            if (close < 0) return;
            var value = text.AsSpan(valueStart, close - valueStart);
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            if (value.Length == 0 || value[0] != '#' || !Color.TryParseHex(value, out var color)) continue;
            tags.Add(new Tag { Start = i, End = close + 1, Opens = true, Color = color });
        }
    }

    private void PairTags()
    {
        open.Clear();
        for (int i = 0; i < tags.Count; i++)
        {
            if (tags[i].Opens) { open.Add(i); continue; }
            if (open.Count == 0) continue;
            int o = open[^1];
            open.RemoveAt(open.Count - 1);
            tags[o] = tags[o] with { Paired = true };
            tags[i] = tags[i] with { Paired = true };
        }
    }
}
