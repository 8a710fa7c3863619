using Tarnwick.Engine;
using Tarnwick.Game.board;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.match;

// The level end and game over: a plain level-complete panel with Next and a plain game-over
// panel with Restart, until the full panels with coins, stars and the continue offer exist.
public sealed partial class GameMaster
{
    public bool isGameOver;
    public bool isLevelComplete;

    /// <summary>The plain panels, set by the scene.</summary>
    public GameObject? gameOver;
    public GameObject? levelComplete;

    /// <summary>Times the level-complete panel was opened in this scene.</summary>
    public int levelCompleteRequests;

    /// <summary>Opens (or closes) the level-complete panel.</summary>
    public void ShowLevelComplete()
    {
        isLevelComplete = !isLevelComplete;
        if (isLevelComplete) levelCompleteRequests++;
        levelComplete?.SetActive(isLevelComplete);
        if (isLevelComplete && SoundManager.instance is { } s) s.PlaySound(s.LevelComplete, s.volumeSound);
    }

    /// <summary>Opens (or closes) the game-over panel.</summary>
    public void ShowGameOver()
    {
        isGameOver = !isGameOver;
        gameOver?.SetActive(isGameOver);
        if (isGameOver && SoundManager.instance is { } s) s.PlaySound(s.GameOver, s.volumeSound);
    }

    /// <summary>Panels during which the double tap does not fire.</summary>
    private bool AnyPanelBlocksShot() => isGameOver || isLevelComplete;

    /// <summary>The Next button: on to the next level in the same scene.</summary>
    public void NextLevel()
    {
        SoundManager.instance?.clickedSound();
        started = false;
        playerMoving = EnemiesMoving = playerShoting = enemiesShoting = playerDying = false;
        numberWatchVideo = 1;
        var board = MapLoader.instance;
        int next = StaticStrings.CURRENTLEVEL + 1;
        // The treasure hunt is not built yet: its levels are passed over.
        if (next % 10 == 0) next++;
        if (board is not null && next > board.mapLevels.Length) next = 1;
        StaticStrings.CURRENTLEVEL = next;
        World.Time.TimeScale = 1;
        if (isLevelComplete) ShowLevelComplete();
        StaticStrings.BLACKKILLED = StaticStrings.REDKILLED = StaticStrings.BLUEKILLED = StaticStrings.GHOSTKILLED = 0;
        if (!StaticStrings.EndlessMode) StaticStrings.CURRENTLIVESPLAYER = 1;
        ScoreValue = 0;
        if (SoundManager.instance is { } s) s.PlayClip(s.InGame);
        board?.LoadLevel(next);
    }

    /// <summary>The Restart button: a new run from the play scene.</summary>
    public void Restart()
    {
        SoundManager.instance?.clickedSound();
        World.Time.TimeScale = 1;
        StaticStrings.RESET(World.Store);
        World.Scenes.LoadAsync("PlayGame");
    }
}
