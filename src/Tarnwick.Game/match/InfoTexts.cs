using System.Globalization;

namespace Tarnwick.Game.match;

/// <summary>
/// The info panel's number texts, each made once and kept: a score, a "+N" pop-up, an item
/// counter in colour. The board's start makes every text its turns can reach, so play shows
/// strings that already exist; a text asked for that was not made is made then and kept.
/// </summary>
public sealed class InfoTexts
{
    private readonly Dictionary<int, string> numbers = new(256);
    private readonly Dictionary<int, string> plus = new(16);
    private readonly Dictionary<(int Free, int Bought), string> counters = new(64);

    public string Number(int n)
    {
        if (!numbers.TryGetValue(n, out var text)) numbers[n] = text = n.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>"+N", the pop-up over a sunk ship.</summary>
    public string Plus(int n)
    {
        if (!plus.TryGetValue(n, out var text)) plus[n] = text = "+" + Number(n);
        return text;
    }

    private readonly Dictionary<int, string> sailsIn = new(16);

    /// <summary>The log line of a replacement ship with <paramref name="left"/> ships left.</summary>
    public string SailsIn(int left)
    {
        if (!sailsIn.TryGetValue(left, out var text)) sailsIn[left] = text = "A new ship sails in: " + Number(left) + " left.";
        return text;
    }

    /// <summary>An item counter: free green, bought gold (see <see cref="GameMaster.getText"/>).</summary>
    public string Counter(int free, int bought)
    {
        if (!counters.TryGetValue((free, bought), out var text)) counters[(free, bought)] = text = GameMaster.getText(free, bought);
        return text;
    }

    /// <summary>The numbers from <paramref name="from"/> to <paramref name="to"/> in steps of ten (points come in tens), and <paramref name="also"/>.</summary>
    public void Prewarm(int from, int to, int also)
    {
        for (int n = from; n <= to; n += 10) Number(n);
        // A count that moves by one (lives) is made whole for the first steps too.
        for (int n = from; n <= Math.Min(to, from + 10); n++) Number(n);
        Number(also);
        for (int p = 10; p <= 200; p += 10) Plus(p);
    }

    /// <summary>Every counter an item can show as it is used up: each free and bought count below what is held now.</summary>
    public void PrewarmCounter(int free, int bought)
    {
        for (int f = Math.Min(0, free); f <= Math.Max(0, free); f++)
            for (int b = 0; b <= Math.Max(0, bought); b++) Counter(f, b);
    }
}
