using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.match;

// The undo history of score and extra lives, kept in step with the player's ship, and the
// notice shown when an undo is refused.
public sealed partial class GameMaster
{
    /// <summary>Seconds the undo notice stays before it fades, and how long the fade takes (real time).</summary>
    private const float NoticeHold = 2f, NoticeFade = 4f;

    /// <summary>Which undo notice shows: 0 after an escape, 1 after a lost life, 2 no undo left, -1 (shown as 3) nothing done yet.</summary>
    public int notificationID = -1;

    /// <summary>Points gained in each settled player turn.</summary>
    public readonly List<int> scoreAddeds = new(64);

    /// <summary>Extra lives gained in each settled player turn; always as long as <see cref="scoreAddeds"/>.</summary>
    public readonly List<int> extraLifes = new(64);

    /// <summary>The undo notice texts: after an escape, after a lost life, no undo left, nothing done yet.</summary>
    public string[] notifications =
    [
        "The escape cut your wake:\nthere is no earlier turn to undo.",
        "A fresh ship has no past:\nthere is nothing to undo yet.",
        "No undo left.",
        "Make a move first:\nthere is nothing to undo yet.",
    ];

    /// <summary>Shows the undo notice; set by the scene.</summary>
    public UIText? notificationText;

    /// <summary>Records one entry per settled player turn, in step with the ship's own history.</summary>
    public void UpdateScoreForUndo()
    {
        if (!Alive(player) || scoreAddeds.Count >= player!.moves.Count) return;
        scoreAddeds.Add(ScoreValue - lastScore);
        lastScore = ScoreValue;
        extraLifes.Add(lifeBonus - lastLifeBonus);
        lastLifeBonus = lifeBonus;
    }

    /// <summary>The score half of an undo: the last turn's points and extra lives are taken back.</summary>
    private void UndoScore()
    {
        if (scoreAddeds.Count == 0) return;
        ScoreValue -= scoreAddeds[^1];
        scoreAddeds.RemoveAt(scoreAddeds.Count - 1);
        lastScore = ScoreValue;
        int lives = extraLifes[^1];
        lifeBonus -= lives;
        StaticStrings.CURRENTLIVESPLAYER -= lives;
        extraLifes.RemoveAt(extraLifes.Count - 1);
        lastLifeBonus = lifeBonus;
        UpdateInfoPanel(0, Transform.Position);
    }

    /// <summary>Every piece starts its history again from where it stands, and so does the score's.</summary>
    public void ResetUndo()
    {
        World.FindObjectsOfType(turnPieces);
        for (int i = 0; i < turnPieces.Count; i++) turnPieces[i].ResetUndo();
        ForgetScoreHistory();
    }

    /// <summary>Empties the score history; the next idle frame records the base entry again.</summary>
    public void ForgetScoreHistory()
    {
        scoreAddeds.Clear();
        extraLifes.Clear();
        lastScore = ScoreValue;
        lastLifeBonus = lifeBonus;
    }

    /// <summary>Shows the undo notice chosen by <see cref="notificationID"/> and lets it fade on real time.</summary>
    public void ShowNotification()
    {
        if (notificationText is null) return;
        var text = notificationText;
        int index = notificationID < 0 ? 3 : notificationID;
        text.Text = index < notifications.Length ? notifications[index] : "";
        World.Tweens.StopOwner(text);
        text.Color = text.Color with { A = 1f };
        World.Tweens.Value(text, 1f, 0f, NoticeFade, v => text.Color = text.Color with { A = text.Color.A * v })
            .SetDelay(NoticeHold)
            .SetRealTime()
            .OnComplete(() => text.Color = text.Color with { A = 0f });
    }
}
