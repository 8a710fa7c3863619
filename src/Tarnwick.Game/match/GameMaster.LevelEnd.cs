using Tarnwick.Engine;
using Tarnwick.Game.board;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.match;

// The level end and game over: a plain level-complete panel with Next and a plain game-over
// panel with Restart, until the full panels with coins, stars and the continue offer exist.
// A level ends exactly once: opening an end panel sets it, and only its button leaves it.
public sealed partial class GameMaster
{
    public bool isGameOver;
    public bool isLevelComplete;

    /// <summary>The plain panels, set by the scene.</summary>
    public GameObject? gameOver;
    public GameObject? levelComplete;

    /// <summary>The panels' buttons (Next, Restart), which Enter and Space press too; set by the scene.</summary>
    public UIButton? levelCompleteButton, gameOverButton;

    /// <summary>Times the level-complete panel was opened in this scene.</summary>
    public int levelCompleteRequests;

    /// <summary>
    /// Opens the level-complete panel, once. Nothing happens while the game-over panel or the
    /// continue offer is open, with no life left, or while the ship is lost with no life to
    /// replace it: a level in which the last life and the last enemy go together is game over.
    /// </summary>
    public void ShowLevelComplete()
    {
        if (isLevelComplete || isGameOver || isShowVideo) return;
        if (StaticStrings.CURRENTLIVESPLAYER < 1) return;
        if (ShipLost && StaticStrings.CURRENTLIVESPLAYER <= 1) return;
        isLevelComplete = true;
        levelCompleteRequests++;
        levelComplete?.SetActive(true);
        if (SoundManager.instance is { } s) s.PlaySound(s.LevelComplete, s.volumeSound);
    }

    /// <summary>Opens the game-over panel, once: the music stops before its jingle.</summary>
    public void ShowGameOver()
    {
        if (isGameOver) return;
        isGameOver = true;
        gameOver?.SetActive(true);
        if (SoundManager.instance is { } s)
        {
            s.StopMusic();
            s.PlaySound(s.GameOver, s.volumeSound);
        }
    }

    /// <summary>The player's ship has been hit or is gone: the turn ends in a replacement or in game over.</summary>
    public bool ShipLost => playerDying || !Alive(player) || player!.IsSunk;

    /// <summary>Panels during which the double tap does not fire.</summary>
    private bool AnyPanelBlocksShot() => isGameOver || isLevelComplete;

    /// <summary>Enter and Space press the open end panel's button, as a click would.</summary>
    private void PressEndPanelByKey()
    {
        var input = World.Input;
        if (!input.KeyDown(Key.Enter) && !input.KeyDown(Key.Space)) return;
        if (isLevelComplete) levelCompleteButton?.Click();
        else if (isGameOver) gameOverButton?.Click();
    }

    /// <summary>The Next button: on to the next level in the same scene.</summary>
    public void NextLevel()
    {
        SoundManager.instance?.clickedSound();
        started = false;
        playerMoving = EnemiesMoving = playerShoting = enemiesShoting = playerDying = false;
        currentTimePlayerShoting = currentTimeEnemiesShoting = 0;
        rangerCombat = 3;
        maxCannon = 2;
        one_click = false;
        if (!StaticStrings.EndlessMode) StaticStrings.TOTALUNDO = LevelModeUndos;
        numberWatchVideo = 1;
        var board = MapLoader.instance;
        int next = StaticStrings.CURRENTLEVEL + 1;
        // The treasure hunt is not built yet: its levels are passed over.
        if (StaticStrings.IsTreasureHunt(next)) next++;
        if (board is not null && next > board.mapLevels.Length) next = 1;
        StaticStrings.CURRENTLEVEL = next;
        World.Time.TimeScale = 1;
        CloseEndPanels();
        StaticStrings.BLACKKILLED = StaticStrings.REDKILLED = StaticStrings.BLUEKILLED = StaticStrings.GHOSTKILLED = 0;
        if (!StaticStrings.EndlessMode)
        {
            // Each level of level mode is played on its own: one ship, the extra-life count and
            // the undo history start again.
            StaticStrings.CURRENTLIVESPLAYER = 1;
            lifeBonus = lastLifeBonus = 0;
        }
        ScoreValue = 0;
        ForgetScoreHistory();
        if (SoundManager.instance is { } s) s.PlayClip(s.InGame);
        board?.LoadLevel(next);
    }

    /// <summary>Free undos at the start of every level-mode level.</summary>
    private const int LevelModeUndos = 6;

    private void CloseEndPanels()
    {
        isLevelComplete = false;
        levelComplete?.SetActive(false);
        isGameOver = false;
        gameOver?.SetActive(false);
    }

    /// <summary>The Restart button: a new run from the play scene.</summary>
    public void Restart()
    {
        SoundManager.instance?.clickedSound();
        World.Time.TimeScale = 1;
        StaticStrings.RESET(World.Store);
        // Game over paused the music; the same track would otherwise stay paused in the new scene.
        SoundManager.instance?.aSrc?.UnPause();
        World.Scenes.LoadAsync("PlayGame");
    }
}
