using System.Numerics;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Core;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.frontend;

/// <summary>
/// The game's one sound player, alive for the whole run: one looping music track, any number of
/// short effects (each on an object of its own that removes itself after the clip), the music and
/// effect volumes, and the named clips. Clips are named here and looked up in the world's audio.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? instance;

    /// <summary>Suffix of the object an effect plays on ("bomp" plays on "bomp_Audio").</summary>
    public const string EffectSuffix = "_Audio";

    public string clickSound = ClipNames.Click;

    /// <summary>Effect volume: 1 on, 0 off.</summary>
    public float volumeSound = 1f;

    /// <summary>The music volume of "on": where the music sits under the effects as mixed.</summary>
    public const float MusicOnVolume = 0.5f;

    /// <summary>
    /// Music volume: 0.5 on, 0 off. A first start, with nothing stored yet, plays it at "on" too:
    /// any louder and the music crowds the effects until the switch is first pressed.
    /// </summary>
    public float volumeMusic = MusicOnVolume;

    public string MainMenu = ClipNames.MainMenu;
    public string InGame = ClipNames.InGame;
    public string GameOver = ClipNames.GameOver;
    public string LevelComplete = ClipNames.LevelComplete;
    public string TreasureFound = ClipNames.TreasureFound;
    public string TreasureHuntFailed = ClipNames.TreasureHuntFailed;
    public string TreasureHunt = ClipNames.TreasureHunt;
    public string bomp = ClipNames.Bomp;
    public string explode1 = ClipNames.Explode1;
    public string explode2 = ClipNames.Explode2;
    public string playerMove = ClipNames.PlayerMove;
    public string enemyMove = ClipNames.EnemyMove;
    public string escapeIn = ClipNames.EscapeIn;
    public string escapeOut = ClipNames.EscapeOut;
    public string bonusDig = ClipNames.BonusDig;
    public string bonusGraves = ClipNames.BonusGraves;
    public string bonusLose = ClipNames.BonusLose;
    public string bonusShip = ClipNames.BonusShip;

    /// <summary>The music source, on the sound player's own object.</summary>
    public AudioSource? aSrc;

    protected override void Awake()
    {
        if (instance is not null && instance != this && Alive(instance))
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        World.DontDestroyOnLoad(GameObject);
        if (World.Store.HasKey(StaticStrings.MUSIC)) volumeMusic = World.Store.GetFloat(StaticStrings.MUSIC, volumeMusic);
        if (World.Store.HasKey(StaticStrings.SOUND)) volumeSound = World.Store.GetFloat(StaticStrings.SOUND, volumeSound);
        aSrc = GameObject.GetBehaviour<AudioSource>() ?? GameObject.AddBehaviour<AudioSource>();
        World.Time.TimeScale = 1;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A toggle takes effect at once, and a stored volume applies to any track.</summary>
    protected override void Update()
    {
        if (aSrc is not null) aSrc.Volume = volumeMusic;
    }

    /// <summary>Music: the same clip goes on; another one takes over and loops.</summary>
    public void PlayClip(string clip)
    {
        if (aSrc is null) return;
        var c = World.Audio.GetClip(clip);
        if (c is null || aSrc.Clip == c) return;
        aSrc.Clip = c;
        aSrc.Loop = true;
        aSrc.PlayOnAwake = true;
        aSrc.Volume = volumeMusic;
        if (c.Loaded) aSrc.Play();
    }

    /// <summary>An effect, one at a time: nothing while an effect of this clip is still playing.</summary>
    public void PlaySound(string clip, float volume)
    {
        if (string.IsNullOrEmpty(clip) || GameObject.Find(EffectName(clip)) is not null) return;
        PlayEffect(clip, volume);
    }

    /// <summary>An effect, however many of the same clip already play.</summary>
    public void PlaySoundUnlimit(string clip, float volume)
    {
        if (string.IsNullOrEmpty(clip)) return;
        PlayEffect(clip, volume);
    }

    private void PlayEffect(string clip, float volume)
    {
        var c = World.Audio.GetClip(clip);
        if (c is null) return;
        var (effect, source) = TakeEffect();
        effect.Name = EffectName(clip);
        effect.Transform.LocalPosition = Vector3.Zero;
        source.Clip = c;
        source.Volume = volume;
        source.Play();
        // Playback runs on real time, so the object goes on real time too: at a time scale of 0
        // (any open dialog) a finished clip must not block its next play.
        World.DeactivateAfter(effect, c.Length, realTime: true);
    }

    // Effect objects whose clip is over are deactivated, nameless, and play the next effect: a
    // turn's sounds make no objects once there are enough for the busiest moment.
    private readonly List<AudioSource> effects = new(16);
    private readonly Dictionary<string, string> effectNames = new();

    private (GameObject, AudioSource) TakeEffect()
    {
        for (int i = 0; i < effects.Count; i++)
        {
            var spent = effects[i];
            if (spent.IsDestroyed || spent.GameObject.ActiveSelf) continue;
            spent.GameObject.SetActive(true);
            return (spent.GameObject, spent);
        }
        var source = MakeEffect();
        return (source.GameObject, source);
    }

    private AudioSource MakeEffect()
    {
        var effect = World.CreateObject("", GameObject);
        effect.AddBehaviour<SpentEffect>();
        var source = effect.AddBehaviour<AudioSource>();
        effects.Add(source);
        return source;
    }

    /// <summary>
    /// Effect objects made ahead until <paramref name="count"/> exist (a board's start, which may
    /// allocate): a turn in which every ship moves and fires at once then makes none.
    /// </summary>
    public void PrewarmEffects(int count)
    {
        for (int i = effects.Count - 1; i >= 0; i--)
            if (effects[i].IsDestroyed) effects.RemoveAt(i);
        while (effects.Count < count) MakeEffect().GameObject.SetActive(false);
        // The objects' names too: the first play of a clip on this board would make its name.
        string[] clips = [clickSound, MainMenu, InGame, GameOver, LevelComplete, TreasureFound, TreasureHuntFailed, TreasureHunt,
            bomp, explode1, explode2, playerMove, enemyMove, escapeIn, escapeOut, bonusDig, bonusGraves, bonusLose, bonusShip];
        foreach (var clip in clips)
            if (!string.IsNullOrEmpty(clip)) EffectName(clip);
    }

    private string EffectName(string clip)
    {
        if (!effectNames.TryGetValue(clip, out var name)) effectNames[clip] = name = clip + EffectSuffix;
        return name;
    }

    public void clickedSound() => PlaySoundUnlimit(clickSound, volumeSound);

    /// <summary>Music on (0.5) or off (0), stored.</summary>
    public void OnOffMusic()
    {
        clickedSound();
        volumeMusic = volumeMusic == 0 ? MusicOnVolume : 0f;
        World.Store.SetFloat(StaticStrings.MUSIC, volumeMusic);
    }

    /// <summary>Effects on (1) or off (0), stored; the click is heard at the volume before the toggle.</summary>
    public void OnOffSound()
    {
        clickedSound();
        volumeSound = volumeSound == 0 ? 1f : 0f;
        World.Store.SetFloat(StaticStrings.SOUND, volumeSound);
    }

    /// <summary>Pauses the music (at game over).</summary>
    public void StopMusic() => aSrc?.Pause();
}

/// <summary>An effect object that has gone out of play loses its clip's name, so nothing takes it for a sound still playing.</summary>
internal sealed class SpentEffect : Behaviour
{
    protected override void OnDisable() => GameObject.Name = "";
}
