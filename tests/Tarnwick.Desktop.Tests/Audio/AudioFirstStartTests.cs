using Tarnwick.Desktop.Audio;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Store;
using Tarnwick.Game;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;

namespace Tarnwick.Desktop.Tests.Audio;

/// <summary>The game's own sound player heard through the offline mixer; a game world keeps its sound player in a static, so these run with the other game worlds.</summary>
[Collection(InProcessCollection.Name)]
public class AudioFirstStartTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_music_sits_well_under_the_effects_on_a_first_start_and_once_switched_on(bool switchedOn)
    {
        var store = new MemoryPreferenceStore();
        if (switchedOn) store.SetFloat(StaticStrings.MUSIC, MixRules.MusicOnVolume);
        var mix = new OfflineMix(AudioClips.Pcm);
        var world = TarnwickGame.CreateWorld(new WorldOptions { AudioOutput = mix.Output, Store = store });
        var sound = world.CreateObject("SoundManager").AddBehaviour<SoundManager>();
        sound.PlayClip(sound.InGame);
        for (int f = 0; f < 12 * 60; f++) mix.Frame(world);
        double musicLoudness = Loudness.Integrated(AudioScenes.From(mix.Mix, 1));

        double margin = MixRules.EffectLoudness - musicLoudness;
        Assert.InRange(margin, 8, 12);
        // The quietest effect, the click, still stands clear of it.
        foreach (var clip in ClipCatalog.All.Where(c => c.Kind == ClipKind.Effect))
            Assert.True(MixRules.Target(clip) - musicLoudness >= 4, $"{clip.Name} is only {MixRules.Target(clip) - musicLoudness:F1} LU over the music");
    }
}
