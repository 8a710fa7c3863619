namespace Tarnwick.Desktop.Drawing;

/// <summary>
/// Where a toast's text breaks. A message that fits stays on one line; a longer one (a save notice
/// with the name of the copy kept, or two notices told together) goes on two, broken after the
/// sentence or clause nearest the middle, or at the space nearest it where there is none, rather
/// than shrunk on one line to a size nobody reads.
/// </summary>
internal static class ToastLayout
{
    /// <summary>How much longer a line may be to break after a sentence or clause rather than mid-clause.</summary>
    private const float ClauseBonus = 1.25f;

    /// <summary>
    /// The index of the space the second line starts after, or -1 for one line, given the width of
    /// text[start..end) (<paramref name="width"/>) and the room a line has.
    /// </summary>
    public static int BreakAt(string message, Func<int, int, float> width, float room)
    {
        if (width(0, message.Length) <= room) return -1;
        int best = -1;
        float bestCost = float.PositiveInfinity;
        for (int i = 1; i < message.Length - 1; i++)
        {
            if (message[i] != ' ') continue;
            float longer = MathF.Max(width(0, i), width(i + 1, message.Length));
            float cost = message[i - 1] is '.' or ';' or ':' ? longer : longer * ClauseBonus;
            if (cost < bestCost) (best, bestCost) = (i, cost);
        }
        return best;
    }
}
