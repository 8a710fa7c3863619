namespace Tarnwick.Game.frontend;

/// <summary>
/// The name of every clip the game plays, spelled here once: the catalogue, the sound player and
/// the host's synthesisers and mix all refer to these.
/// </summary>
public static class ClipNames
{
    public const string Click = "click";
    public const string Bomp = "bomp";
    public const string Explode1 = "explode1";
    public const string Explode2 = "explode2";
    public const string PlayerMove = "playerMove";
    public const string EnemyMove = "enemyMove";
    public const string EscapeOut = "escapeOut";
    public const string EscapeIn = "escapeIn";
    public const string BonusDig = "bonusDig";
    public const string BonusGraves = "bonusGraves";
    public const string BonusLose = "bonusLose";
    public const string BonusShip = "bonusShip";
    public const string MainMenu = "MainMenu";
    public const string InGame = "InGame";
    public const string TreasureHunt = "TreasureHunt";
    public const string GameOver = "GameOver";
    public const string LevelComplete = "LevelComplete";
    public const string TreasureFound = "TreasureFound";
    public const string TreasureHuntFailed = "TreasureHuntFailed";
}
