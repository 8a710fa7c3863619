namespace Tarnwick.Game.frontend;

/// <summary>How a clip is used: a short effect, a looping music track, or a one-off jingle.</summary>
public enum ClipKind { Effect, Music, Jingle }

/// <summary>One clip the game names: its name, its kind and its length in seconds.</summary>
public readonly record struct ClipInfo(string Name, ClipKind Kind, float Length);

/// <summary>
/// Every clip the sound player names, with the length the game registers for it. The host's
/// synthesiser renders each clip to exactly this length, so an effect object removed after the
/// clip's length goes away just as the sound ends, with or without a sound device.
/// </summary>
public static class ClipCatalog
{
    public static IReadOnlyList<ClipInfo> All { get; } =
    [
        new(ClipNames.Click, ClipKind.Effect, 0.05f),
        new(ClipNames.Bomp, ClipKind.Effect, 0.7f),
        new(ClipNames.Explode1, ClipKind.Effect, 1.1f),
        new(ClipNames.Explode2, ClipKind.Effect, 1.7f),
        new(ClipNames.PlayerMove, ClipKind.Effect, 0.45f),
        new(ClipNames.EnemyMove, ClipKind.Effect, 0.55f),
        new(ClipNames.EscapeOut, ClipKind.Effect, 0.9f),
        new(ClipNames.EscapeIn, ClipKind.Effect, 0.9f),
        new(ClipNames.BonusDig, ClipKind.Effect, 0.4f),
        new(ClipNames.BonusGraves, ClipKind.Effect, 1.3f),
        new(ClipNames.BonusLose, ClipKind.Effect, 1.1f),
        new(ClipNames.BonusShip, ClipKind.Effect, 1.2f),
        // Loops are whole bars: 16 bars of 3/4 at 120 beats a minute, 48 bars of 6/8 at 100 and 24 at about 107.
        new(ClipNames.MainMenu, ClipKind.Music, 24f),
        new(ClipNames.InGame, ClipKind.Music, 57.6f),
        new(ClipNames.TreasureHunt, ClipKind.Music, 27f),
        new(ClipNames.GameOver, ClipKind.Jingle, 3.6f),
        new(ClipNames.LevelComplete, ClipKind.Jingle, 3f),
        new(ClipNames.TreasureFound, ClipKind.Jingle, 3.5f),
        new(ClipNames.TreasureHuntFailed, ClipKind.Jingle, 3.2f),
    ];

    /// <summary>The clip of that name, or null when the game names no such clip.</summary>
    public static ClipInfo? Find(string name)
    {
        foreach (var c in All)
            if (c.Name == name) return c;
        return null;
    }
}
