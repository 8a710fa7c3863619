using Tarnwick.Engine;

namespace Tarnwick.Game.frontend;

/// <summary>
/// The game's one sound player, alive for the whole run: music, effects and their volumes, and
/// the named clips. Playback is not wired to the audio model yet, so every call is silent.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? instance;

    public string clickSound = "click";
    public float volumeSound = 1f;
    public float volumeMusic = 1f;

    public string MainMenu = "MainMenu";
    public string InGame = "InGame";
    public string GameOver = "GameOver";
    public string LevelComplete = "LevelComplete";
    public string TreasureFound = "TreasureFound";
    public string TreasureHuntFailed = "TreasureHuntFailed";
    public string TreasureHunt = "TreasureHunt";
    public string bomp = "bomp";
    public string explode1 = "explode1";
    public string explode2 = "explode2";
    public string playerMove = "playerMove";
    public string enemyMove = "enemyMove";
    public string escapeIn = "escapeIn";
    public string escapeOut = "escapeOut";
    public string bonusDig = "bonusDig";
    public string bonusGraves = "bonusGraves";
    public string bonusLose = "bonusLose";
    public string bonusShip = "bonusShip";

    /// <summary>Name of the music clip asked for last.</summary>
    public string? currentMusic;

    protected override void Awake()
    {
        if (instance is not null && instance != this && Alive(instance))
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Music. Remembers the track; playing it comes with the sound player's audio.</summary>
    public void PlayClip(string clip) => currentMusic = clip;

    /// <summary>An effect, one at a time per clip. Silent until the sound player's audio is built.</summary>
    public void PlaySound(string clip, float volume) { _ = clip; _ = volume; }

    /// <summary>An effect, any number at once. Silent until the sound player's audio is built.</summary>
    public void PlaySoundUnlimit(string clip, float volume) { _ = clip; _ = volume; }

    public void clickedSound() => PlaySoundUnlimit(clickSound, volumeSound);
}
