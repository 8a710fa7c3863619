using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.board;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.match;

// Score, the level high score, extra lives and the info panel's texts.
public sealed partial class GameMaster
{
    /// <summary>Points that earn one extra life.</summary>
    public const int PointsPerLife = 1000;

    /// <summary>Seconds the "+N" pop-up shows.</summary>
    private const float PopUpSeconds = 1.5f;

    /// <summary>Seconds the extra-life effect shows.</summary>
    private const float ExtraLifeSeconds = 3.5f;

    public int ScoreValue;
    public int HighScoreValue;
    public int lastScore;
    public int lifeBonus;
    public int lastLifeBonus;

    /// <summary>Info panel texts, set by the scene.</summary>
    public UIText? Score, HighScoreText, level, livePlayer, goldText;

    /// <summary>Item counters of the info panel, set by the scene.</summary>
    public UIText? undoNumber, superCannonNumber, tetraCannonNumber, rangeCombat, escapeNumber;

    /// <summary>The floating "+N"; its first child holds the text. May be absent.</summary>
    public Template? ScoreTextEffect;

    /// <summary>The extra-life effect.</summary>
    public Template? extraLife;

    protected override void Start()
    {
        LoadLevelBest();
        UpdateInfoPanel(0, Transform.Position);
    }

    private string LevelBestKey => KeysOf(StaticStrings.CURRENTLEVEL).best;

    // The stored keys and the panel title of the level played, made when the level changes, so
    // that a new best on a sinking or the level's end writes and shows without making a string.
    private int keysLevel = -1;
    private string bestKey = "", starsKey = "", levelTitle = "";

    private (string best, string stars, string title) KeysOf(int level)
    {
        if (level != keysLevel)
        {
            keysLevel = level;
            bestKey = StaticStrings.LevelKey(StaticStrings.HIGHSCORE, level);
            starsKey = StaticStrings.LevelKey(StaticStrings.LEVELSTARS, level);
            levelTitle = "Level " + Number(level);
        }
        return (bestKey, starsKey, levelTitle);
    }

    /// <summary>The current level's best from its own key: at the scene's start and at every new board.</summary>
    public void LoadLevelBest() => HighScoreValue = World.Store.GetInt(LevelBestKey, 0);

    /// <summary>Adds points, shows the pop-up, grants an extra life when due and refreshes every text of the info panel.</summary>
    public void UpdateInfoPanel(int Sc, Vector3 pos)
    {
        ScoreValue += Sc;

        // At most one life per refresh: a jump over two thousands grants the second at the next refresh.
        if (ScoreValue / PointsPerLife > lifeBonus)
        {
            if (SoundManager.instance is { } s) s.PlaySound(s.bonusShip, s.volumeSound);
            lifeBonus++;
            StaticStrings.CURRENTLIVESPLAYER++;
            if (extraLife is not null) World.Pool.Release(World.Pool.Take(extraLife, Vector3.Zero), ExtraLifeSeconds);
        }

        if (Sc > 0 && ScoreTextEffect is not null)
        {
            var popUp = World.Pool.Take(ScoreTextEffect, pos);
            if (popUp.Children.Count > 0 && popUp.Children[0].GetBehaviour<UIText>() is { } text)
                text.Text = texts.Plus(Sc);
            World.Pool.Release(popUp, PopUpSeconds);
        }

        SetText(level, texts.Number(StaticStrings.CURRENTLEVEL));
        SetText(livePlayer, texts.Number(StaticStrings.CURRENTLIVESPLAYER));
        SetText(Score, texts.Number(ScoreValue));

        if (HighScoreValue < ScoreValue)
        {
            HighScoreValue = ScoreValue;
            // A stored best is only ever raised.
            if (World.Store.GetInt(LevelBestKey, 0) < HighScoreValue) World.Store.SetInt(LevelBestKey, HighScoreValue);
        }
        SetText(HighScoreText, texts.Number(HighScoreValue));
        SetText(goldText, texts.Number(World.Store.GetInt(StaticStrings.COINS, 0)));

        SetText(undoNumber, texts.Counter(StaticStrings.TOTALUNDO, Bought(UndoKey)));
        SetText(superCannonNumber, texts.Counter(StaticStrings.TOTALSUPERCANNON, Bought(SuperCannonKey)));
        SetText(tetraCannonNumber, texts.Counter(StaticStrings.TOTALTETRACANNON, Bought(TetraCannonKey)));
        SetText(rangeCombat, texts.Counter(StaticStrings.TOTALRANGECOMBAT, Bought(RangeCombatKey)));
        SetText(escapeNumber, texts.Counter(StaticStrings.TOTALESCAPE, Bought(EscapeKey)));

        ShowAvailable(undoNumber, StaticStrings.TOTALUNDO + Bought(UndoKey) > 0);
        ShowAvailable(superCannonNumber, StaticStrings.TOTALSUPERCANNON + Bought(SuperCannonKey) > 0);
        ShowAvailable(tetraCannonNumber, StaticStrings.TOTALTETRACANNON + Bought(TetraCannonKey) > 0);
        ShowAvailable(rangeCombat, StaticStrings.TOTALRANGECOMBAT + Bought(RangeCombatKey) > 0);
        ShowAvailable(escapeNumber, StaticStrings.TOTALESCAPE + Bought(EscapeKey) > 0);
    }

    /// <summary>
    /// An item with nothing left looks unusable: its button, icon and counter in grey. It stays
    /// pressable, so the click and the refusal (the undo notice) still answer the player.
    /// </summary>
    private static void ShowAvailable(UIText? counter, bool available)
    {
        if (counter?.GameObject.Parent is not { } button) return;
        Grey(button, !available);
    }

    private static void Grey(GameObject o, bool greyed)
    {
        var list = o.Behaviours;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UIGraphic g) g.Greyed = greyed;
        for (int i = 0; i < o.Children.Count; i++) Grey(o.Children[i], greyed);
    }

    /// <summary>An item counter in colour: the free count green, the bought count gold.</summary>
    public static string getText(int free, int bought)
    {
        const string Green = "<color=#16ea00>", Gold = "<color=#dcad21>", End = "</color>";
        if (free <= 0 && bought <= 0) return Green + "0" + End;
        if (free <= 0) return Gold + Number(bought) + End;
        if (bought <= 0) return Green + Number(free) + End;
        return Green + Number(free) + End + Gold + "+" + Number(bought) + End;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    // The info panel's texts, each made once: a turn shows strings made at the board's start.
    private readonly InfoTexts texts = new();

    /// <summary>Most points one ship can bring: a ghost ship shot (a collision brings less).</summary>
    private const int MostPointsPerShip = 60;

    /// <summary>Counts of ships left whose replacement log line every board makes at its start, whatever it holds now.</summary>
    private const int LogLinesOfShipsLeft = 10;

    /// <summary>Pop-ups that can show at once: the ships a turn sinks (one shot may sink several).</summary>
    private const int PopUpsAtOnce = 8;

    /// <summary>
    /// At a board's start (which may allocate; a turn may not): the pop-ups and the extra-life
    /// banner waiting in the pool, and the texts of every score, life count and item counter the
    /// board can reach, from what is shown now to every ship sunk.
    /// </summary>
    public void PrewarmPopUps()
    {
        if (ScoreTextEffect is not null) World.Pool.Prewarm(ScoreTextEffect, null, PopUpsAtOnce);
        if (extraLife is not null) World.Pool.Prewarm(extraLife, null, 1);
        int ships = MapLoader.instance is { } board ? board.BlackShip.Count + board.RedShip.Count + board.BlueShip.Count + board.GhostShip.Count : 0;
        int most = ships * MostPointsPerShip;
        texts.Prewarm(ScoreValue, ScoreValue + most, Math.Max(HighScoreValue, ScoreValue));
        // The level-complete panel's "+N" coins: one for every enemy ship the board holds.
        for (int c = 0; c <= ships; c++) texts.Plus(c);
        texts.Prewarm(Math.Max(0, StaticStrings.CURRENTLIVESPLAYER - 1), StaticStrings.CURRENTLIVESPLAYER + most / PointsPerLife + 2, 0);
        // A replacement's log line for every count of ships left the board can reach (at least the first ten).
        for (int left = 0; left <= Math.Max(LogLinesOfShipsLeft, StaticStrings.CURRENTLIVESPLAYER + most / PointsPerLife + 2); left++) texts.SailsIn(left);
        texts.PrewarmCounter(StaticStrings.TOTALUNDO, Bought(UndoKey));
        texts.PrewarmCounter(StaticStrings.TOTALSUPERCANNON, Bought(SuperCannonKey));
        texts.PrewarmCounter(StaticStrings.TOTALTETRACANNON, Bought(TetraCannonKey));
        texts.PrewarmCounter(StaticStrings.TOTALRANGECOMBAT, Bought(RangeCombatKey));
        texts.PrewarmCounter(StaticStrings.TOTALESCAPE, Bought(EscapeKey));
    }

    private static void SetText(UIText? text, string value)
    {
        if (text is not null) text.Text = value;
    }
}
