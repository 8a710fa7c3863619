/*
 * Checks the on/off switches of the settings and the reset of the run's static counters. The
 * switch tests build one OnOffButton in a running level through the Switch helper, press it and
 * compare its sprite with what it controls: a stored preference, the screen's sleep setting or the
 * music volume. The reset tests set the statics by hand, call RESET and compare them, once for
 * each mode.
 */
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Store;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.progress;

public class SettingsTests
{
    /// <summary>
    /// Puts the image and the button on the object before the OnOffButton, which shows its state on
    /// the one and is pressed through the other. Its type and image are set inside the Build
    /// callback.
    /// </summary>
    private static OnOffButton Switch(GameHarness game, TypeOnOff type)
    {
        var o = game.World.CreateObject("Switch" + type);
        var image = o.AddBehaviour<UIImage>();
        o.AddBehaviour<UIButton>();
        OnOffButton? made = null;
        game.World.Build(() =>
        {
            made = o.AddBehaviour<OnOffButton>();
            made.type = type;
            made.OnOff = image;
        });
        return made!;
    }

    [Theory]
    [InlineData(TypeOnOff.WakeUp, "WakeUp", 0)]
    [InlineData(TypeOnOff.Vibration, "Vibration", 1)]
    [InlineData(TypeOnOff.Control, "Control", 1)]
    public void A_fresh_install_shows_the_default_and_a_press_stores_the_other_value(TypeOnOff type, string key, int fresh)
    {
        var game = new GameHarness().StartLevel(2);
        var sw = Switch(game, type);

        Assert.Equal(fresh, sw.statusOnOff);
        Assert.Equal(fresh == 1 ? sw.onStatus : sw.offStatus, sw.OnOff!.Sprite);

        sw.GameObject.GetBehaviour<UIButton>()!.Click();

        // The fallback of -1 tells a missing key from a stored 0; with a fallback of 0, a switch
        // that stored nothing could pass.
        Assert.Equal(1 - fresh, game.Store.GetInt(key, -1));
        Assert.Equal(fresh == 1 ? sw.offStatus : sw.onStatus, sw.OnOff.Sprite);
    }

    [Fact]
    public void The_wake_up_switch_keeps_the_screen_awake_and_gives_it_back()
    {
        var game = new GameHarness().StartLevel(2);
        var sw = Switch(game, TypeOnOff.WakeUp);
        Assert.Equal(ScreenInfo.SystemSetting, game.World.Screen.SleepTimeout);

        // The first press goes from off to on, as this switch starts at 0; the second must restore
        // the system's own setting.
        sw.ChangeStatus();
        Assert.Equal(ScreenInfo.NeverSleep, game.World.Screen.SleepTimeout);
        sw.ChangeStatus();
        Assert.Equal(ScreenInfo.SystemSetting, game.World.Screen.SleepTimeout);
    }

    [Fact]
    public void The_music_switch_follows_the_sound_player_not_the_store()
    {
        var game = new GameHarness().StartLevel(2);
        var sw = Switch(game, TypeOnOff.Music);
        Assert.Equal(sw.onStatus, sw.OnOff!.Sprite);

        // Off is volume 0 and on is 0.5, so the second press has to bring back a volume that the
        // first one wiped out.
        sw.ChangeStatus();
        Assert.Equal(0f, SoundManager.instance!.volumeMusic);
        Assert.Equal(sw.offStatus, sw.OnOff.Sprite);
        sw.ChangeStatus();
        Assert.Equal(0.5f, SoundManager.instance.volumeMusic);
        Assert.Equal(sw.onStatus, sw.OnOff.Sprite);
    }

    [Fact]
    public void Reset_in_endless_mode_starts_a_run_from_the_stored_level_with_three_lives()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("CurrentLevel", 14);
        GameHarness.FreshRun();
        StaticStrings.EndlessMode = true;
        StaticStrings.TOTALSCOREENDLESS = 900;
        StaticStrings.TOTALREDKILLED = 4;

        // The level comes from the store, 14 here, while the score of 900 and the 4 kills must go
        // back to 0.
        StaticStrings.RESET(store);

        Assert.Equal((14, 3, 0, 0), (StaticStrings.CURRENTLEVEL, StaticStrings.CURRENTLIVESPLAYER, StaticStrings.TOTALSCOREENDLESS, StaticStrings.TOTALREDKILLED));
        Assert.Equal(new[] { 5, 3, 3, 3, 3 }, new[] { StaticStrings.TOTALUNDO, StaticStrings.TOTALSUPERCANNON, StaticStrings.TOTALTETRACANNON, StaticStrings.TOTALESCAPE, StaticStrings.TOTALRANGECOMBAT });
    }

    [Fact]
    public void Reset_in_level_mode_keeps_the_run_totals_and_the_level()
    {
        GameHarness.FreshRun();
        StaticStrings.EndlessMode = false;
        StaticStrings.CURRENTLEVEL = 27;
        StaticStrings.TOTALREDKILLED = 4;
        StaticStrings.REDKILLED = 2;
        StaticStrings.TOTALSCOREENDLESS = 900;

        // The store is empty, so 27 can only be the level already in the static. REDKILLED is
        // cleared while TOTALREDKILLED keeps its 4.
        StaticStrings.RESET(new MemoryPreferenceStore());

        Assert.Equal((27, 1, 900, 4, 0), (StaticStrings.CURRENTLEVEL, StaticStrings.CURRENTLIVESPLAYER, StaticStrings.TOTALSCOREENDLESS, StaticStrings.TOTALREDKILLED, StaticStrings.REDKILLED));
        Assert.Equal(new[] { 6, 0, 0, 0, 0 }, new[] { StaticStrings.TOTALUNDO, StaticStrings.TOTALSUPERCANNON, StaticStrings.TOTALTETRACANNON, StaticStrings.TOTALESCAPE, StaticStrings.TOTALRANGECOMBAT });
    }
}
