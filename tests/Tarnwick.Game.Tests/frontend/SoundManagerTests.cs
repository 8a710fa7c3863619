/*
 * Checks the sound player inside a started level: when an effect may overlap itself, how the
 * volume toggles act and are stored, and how music and the player itself carry on. Start supplies
 * the clips and the player, and the tests then call it directly. Effects are judged by the child
 * objects they leave under the player, music by its source aSrc.
 */
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Store;
using Tarnwick.Game.frontend;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.frontend;

public class SoundManagerTests
{
    /// <summary>
    /// Registers the clips with their lengths before the level starts, since the tests time effects
    /// by those lengths, and takes the sound player from the static instance once the level is up.
    /// </summary>
    private static (GameHarness Game, SoundManager Sound) Start(MemoryPreferenceStore? store = null)
    {
        var game = new GameHarness(store: store);
        game.World.Audio.RegisterClip("click", 0.05f);
        game.World.Audio.RegisterClip("LevelComplete", 2f);
        game.World.Audio.RegisterClip("bomp", 0.5f);
        game.World.Audio.RegisterClip("InGame", 30f);
        game.StartLevel(2);
        return (game, SoundManager.instance!);
    }

    /// <summary>
    /// A played effect is a child object named after its clip plus a suffix; destroyed children are
    /// left out, so a finished effect no longer counts.
    /// </summary>
    private static List<AudioSource> Effects(SoundManager sound, string clip) =>
        sound.GameObject.Children.Where(c => c.Name == clip + SoundManager.EffectSuffix && !c.IsDestroyed)
            .Select(c => c.GetBehaviour<AudioSource>()!).ToList();

    [Fact]
    public void One_at_a_time_plays_once_within_the_clip_while_unlimited_plays_every_time()
    {
        var (game, sound) = Start();

        sound.PlaySound("LevelComplete", 1);
        sound.PlaySound("LevelComplete", 1);
        sound.PlaySoundUnlimit("bomp", 1);
        sound.PlaySoundUnlimit("bomp", 1);
        game.Tick();

        Assert.Single(Effects(sound, "LevelComplete"));
        Assert.Equal(2, Effects(sound, "bomp").Count);
        Assert.All(Effects(sound, "bomp"), s => Assert.True(s.IsPlaying));

        // 2.1 seconds outlast the 2 second clip, so its effect is gone and the same clip may sound
        // again.
        game.RunFor(2.1f);
        Assert.Empty(Effects(sound, "LevelComplete"));
        sound.PlaySound("LevelComplete", 1);
        Assert.Single(Effects(sound, "LevelComplete"));
    }

    [Fact]
    public void Toggling_effects_plays_the_click_at_the_volume_before_the_toggle()
    {
        var (_, sound) = Start();

        sound.OnOffSound();   // on → off: the click is heard
        sound.OnOffSound();   // off → on: the click is silent
        var clicks = Effects(sound, "click");

        // No tick runs between the toggles, so both clicks are still there in the order played,
        // the first at 1 and the second at 0.
        Assert.Equal(new[] { 1f, 0f }, clicks.Select(c => c.Volume));
        Assert.Equal(1f, sound.volumeSound);
    }

    [Fact]
    public void A_fresh_install_plays_music_at_the_on_volume_and_off_and_on_comes_back_to_it()
    {
        var store = new MemoryPreferenceStore();
        var (game, sound) = Start(store);
        sound.PlayClip("InGame");
        game.Tick();
        Assert.Equal(0.5f, sound.aSrc!.Volume);
        Assert.False(store.HasKey("MusicVolume"));

        sound.OnOffMusic();
        // The fallback of -1 cannot be mistaken for a stored 0, so this proves the volume was
        // written.
        Assert.Equal(0f, store.GetFloat("MusicVolume", -1));
        sound.OnOffMusic();
        game.Tick();

        Assert.Equal(0.5f, store.GetFloat("MusicVolume", -1));
        Assert.Equal(0.5f, sound.aSrc.Volume);
    }

    [Fact]
    public void Stored_volumes_are_loaded_when_the_sound_player_is_made()
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat("MusicVolume", 0f);
        store.SetFloat("SoundVolume", 0f);

        var (_, sound) = Start(store);

        Assert.Equal(0f, sound.volumeMusic);
        Assert.Equal(0f, sound.volumeSound);
    }

    [Fact]
    public void Asking_for_the_track_already_playing_does_not_restart_it()
    {
        var (game, sound) = Start();
        sound.PlayClip("InGame");
        game.RunFor(1f);
        float at = sound.aSrc!.Time;

        // A restart would set Time back to about one frame, well below the second already played.
        sound.PlayClip("InGame");
        game.Tick();

        Assert.True(sound.aSrc.IsPlaying);
        Assert.True(sound.aSrc.Loop);
        Assert.True(sound.aSrc.Time >= at);
    }

    [Fact]
    public void The_sound_player_survives_a_scene_change_and_a_second_one_removes_itself()
    {
        var (game, sound) = Start();

        game.World.Scenes.Load("PlayGame");
        game.World.Instantiate(game.World.Templates.Get("SoundManager")!, System.Numerics.Vector3.Zero);
        game.Tick();

        Assert.Same(sound, SoundManager.instance);
        Assert.False(sound.GameObject.IsDestroyed);
        Assert.Single(game.World.Objects, o => o.GetBehaviour<SoundManager>() is not null);
    }

    [Fact]
    public void A_one_at_a_time_clip_plays_again_after_its_length_while_game_time_stands_still()
    {
        var (game, sound) = Start();
        game.World.Time.TimeScale = 0;

        sound.PlaySound("LevelComplete", 1);
        // With the scale at 0 only real time can end the effect.
        game.RunFor(2.1f);
        Assert.Empty(Effects(sound, "LevelComplete"));
        sound.PlaySound("LevelComplete", 1);

        Assert.Single(Effects(sound, "LevelComplete"));
    }
}
