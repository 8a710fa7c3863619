/*
 * Drives the daily reward through a whole game at the main menu, with a scripted network date and
 * a hand-moved device clock. A test prepares a store with Claimed, opens the menu with AtMenu,
 * then acts on the reward and runs frames, reading back the store, the texts, the toast and the
 * highlighted wheel entry. Spins are made predictable by replacing the reward's wheel with a
 * seeded source before the spin starts, and Trace records the path of the highlight. The store
 * outlives a game, so one store can be handed to a second menu to play the next day.
 */
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Store;
using Tarnwick.Engine.Time;
using Tarnwick.Game.progress;
using Tarnwick.Game.rewards;
using Tarnwick.Game.scenes;
using Tarnwick.Game.services;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.rewards;

/// <summary>The daily reward on the main menu: the day check, the countdown, the claim, the spin, the video, the totals, no network.</summary>
public class DailyRewardTests
{
    /// <summary>The network's time at the fetch in these tests, and the device's own date, a day and more away from it.</summary>
    private static readonly DateTime Net = new(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc), Device = new(2030, 5, 20, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Reward is looked up afresh at each use and throws when the scene has none, so a missing
    /// reward fails with a clear message.
    /// </summary>
    private sealed class Menu(GameHarness game, ManualWallClock clock)
    {
        public GameHarness Game { get; } = game;
        public ManualWallClock Clock { get; } = clock;
        public DailyReward Reward => Game.World.FindObjectOfType<DailyReward>() ?? throw new InvalidOperationException("no daily reward");
        public string? Toast => Game.World.Toasts.Current;
    }

    /// <summary>The menu with the network at <see cref="Net"/> (or none), a store of the test's, its first frames run.</summary>
    private static Menu AtMenu(MemoryPreferenceStore? store = null, bool network = true, DateTime? net = null)
    {
        // The device clock starts at Device while the answer carries Net, so a time taken from the
        // wrong clock is days out. A null date given to DateAnswer plays the missing network.
        var clock = new ManualWallClock(Device);
        var game = new GameHarness(store: store, http: new DateAnswer(network ? net ?? Net : null), clock: clock).StartAtMenu();
        return new Menu(game, clock);
    }

    /// <summary>A store whose last claim was at <paramref name="claim"/> and whose reward on offer is <paramref name="rewardId"/>.</summary>
    private static MemoryPreferenceStore Claimed(DateTime? claim, int rewardId = 0)
    {
        // The reward id is written even when there is no claim, because a store without that key
        // counts as a first start and spins at once. A null claim leaves the date keys out, and
        // with the network there the reward is then open.
        var store = new MemoryPreferenceStore();
        store.SetInt(StaticStrings.RewardID, rewardId);
        if (claim is { } c)
        {
            // The order must match LastClaimKeys, which is indexed alongside: year, month, day,
            // hour, minute, second.
            int[] v = [c.Year, c.Month, c.Day, c.Hour, c.Minute, c.Second];
            for (int i = 0; i < v.Length; i++) store.SetInt(DailyReward.LastClaimKeys[i], v[i]);
        }
        return store;
    }

    private static DateTime StoredClaim(IPreferenceStore store)
    {
        // A missing part reads as -1, which the DateTime constructor refuses, so a half-written
        // claim throws here and cannot pass for a date.
        var v = DailyReward.LastClaimKeys.Select(k => store.GetInt(k, -1)).ToArray();
        return new DateTime(v[0], v[1], v[2], v[3], v[4], v[5], DateTimeKind.Utc);
    }

    [Theory]
    [InlineData(86401, true, DailyReward.Collect)]
    [InlineData(86400, false, DailyReward.Online)]
    [InlineData(3600, false, null)]
    public void A_reward_is_open_only_when_strictly_more_than_a_day_has_passed_since_the_claim(int secondsSince, bool open, string? info)
    {
        // At exactly 86400 s nothing is left to wait, yet the reward is still shut and the text is
        // Online. At 3600 s the wait is 82800 s and the text is a countdown.
        var menu = AtMenu(Claimed(Net.AddSeconds(-secondsSince)));
        var reward = menu.Reward;

        Assert.True(reward.readyGetTime);
        Assert.Equal(open, reward.canGetReward);
        Assert.Equal(open, reward.giftAnim!.ActiveSelf);
        // A wait shows as the countdown of what is left of it.
        Assert.Equal(info ?? DailyReward.Countdown(reward.timeToGetReward - reward.timeCount), reward.inforTime!.Text);
        Assert.Equal(open ? 0 : 86400 - secondsSince, reward.timeToGetReward);
    }

    [Fact]
    public void A_wait_counts_down_in_both_texts_and_opens_the_reward_when_it_runs_out()
    {
        // A claim 86398 s old leaves a wait of 2 s, which the 2.1 s run below just passes.
        var menu = AtMenu(Claimed(Net.AddSeconds(-86398)));
        var reward = menu.Reward;
        Assert.False(reward.canGetReward);
        Assert.Equal(reward.inforTime!.Text, reward.claim!.Text);

        menu.Game.RunFor(2.1f);

        Assert.True(reward.canGetReward);
        Assert.True(reward.giftAnim!.ActiveSelf);
        // The texts keep the countdown's last value.
        Assert.Equal("0:0:0", reward.claim.Text);
    }

    [Fact]
    public void The_gift_swells_to_and_fro_while_it_shows_as_ambient_motion_and_rests_at_its_size_once_hidden()
    {
        var menu = AtMenu(Claimed(Net.AddSeconds(-86398)));
        var reward = menu.Reward;
        var gift = reward.giftAnim!;
        menu.Game.RunFor(2.1f);
        Assert.True(gift.ActiveSelf);

        var sizes = new List<float>();
        var busy = new List<bool>();
        for (int i = 0; i < 150; i++)
        {
            menu.Game.Tick();
            sizes.Add(gift.Transform.LocalScale.X);
            busy.Add(menu.Game.World.Demand.Busy);
        }

        // Over two and a half seconds, about four swells of 0.6 s, between its size and its swell.
        Assert.InRange(sizes.Max(), SceneMotion.GiftSwell - 0.005f, SceneMotion.GiftSwell);
        Assert.InRange(sizes.Min(), 1f, 1.005f);
        // Each pair of neighbouring sizes becomes +1 for growing or -1 for shrinking, and pairs of
        // equal size are dropped so that a pause at a peak does not hide the turn. The signs +1,
        // +1, -1 then count as one turn.
        var ways = sizes.Zip(sizes.Skip(1), (a, b) => Math.Sign(b - a)).Where(d => d != 0).ToList();
        int turns = ways.Zip(ways.Skip(1)).Count(w => w.First != w.Second);
        Assert.InRange(turns, 3, 4);
        // The gift moves in these frames, and still none of them may report the world as busy.
        Assert.DoesNotContain(true, busy);

        // Claimed, the reward waits a day again: the gift goes, back at its own size.
        reward.Claim();
        menu.Game.Tick();
        // The size is taken one frame after the claim and again a second later, so the gift must
        // be back at 1 at once and stay there, with no tween left running on it.
        float hidden = gift.Transform.LocalScale.X;
        menu.Game.RunFor(1f);
        Assert.False(gift.ActiveSelf);
        Assert.Equal((1f, 1f), (hidden, gift.Transform.LocalScale.X));
        Assert.False(menu.Game.World.Tweens.IsTweening(gift.GetBehaviour<Game.frontend.TweenAnimation>()!));
    }

    [Fact]
    public void A_claim_stored_after_the_reference_time_makes_the_wait_longer_than_a_day()
    {
        // A claim two hours ahead of the network time counts as minus 7200 s passed, so the wait
        // is 86400 + 7200 = 93600 s.
        var menu = AtMenu(Claimed(Net.AddHours(2)));

        Assert.False(menu.Reward.canGetReward);
        Assert.Equal(86400 + 7200, menu.Reward.timeToGetReward);
        // 93599.8 s is 25 whole hours, 59 whole minutes and 59.8 s. Only the seconds are rounded,
        // and they do not carry into the minutes, which is why 60 can appear.
        Assert.Equal("25:59:60", DailyReward.Countdown(86400 + 7200 - 0.2f));
    }

    [Fact]
    public void A_first_start_spins_for_a_reward_stores_it_at_once_and_the_reward_is_open()
    {
        var menu = AtMenu(new MemoryPreferenceStore());
        var reward = menu.Reward;

        Assert.True(menu.Game.Store.HasKey(StaticStrings.RewardID));
        // The drawn entry is both ItemID and the stored id while the wheel is still turning, so
        // the outcome does not wait for the highlight to arrive.
        Assert.Equal(reward.ItemID, menu.Game.Store.GetInt(StaticStrings.RewardID, -1));
        Assert.True(reward.canGetReward);
        Assert.Equal(["+5", "+3", "+5", "+1", "+2", "+100"], reward.elements.Select(e => Text(e, "Value")));
    }

    [Fact]
    public void A_spin_keeps_the_frames_busy_only_while_its_dialog_is_open_to_see_it()
    {
        // A first start spins on the closed dialog.
        var menu = AtMenu(new MemoryPreferenceStore());
        var reward = menu.Reward;
        menu.Game.RunFor(2f);
        Assert.False(reward.spinFinished);
        var busy = new List<bool>();
        for (int i = 0; i < 30; i++)
        {
            menu.Game.Tick();
            busy.Add(menu.Game.World.Demand.Busy);
        }
        Assert.DoesNotContain(true, busy);

        reward.ShowRewardDialog();
        // Half a second lets the dialog finish growing, so the busy frames sampled next come from
        // the spin and not from the opening.
        menu.Game.RunFor(0.5f);
        busy.Clear();
        // The frames of this test add up to at most 3.5 s, and the spin has to outlast them.
        // Shorter step waits would end the loop early, which the check after it reports.
        for (int i = 0; i < 30 && !reward.spinFinished; i++)
        {
            menu.Game.Tick();
            busy.Add(menu.Game.World.Demand.Busy);
        }
        Assert.False(reward.spinFinished);
        Assert.All(busy, Assert.True);
    }

    /// <summary>
    /// The ids follow the order of DailyRewardUi.Amounts and of the reward's elements: id 3 is one
    /// Tetra Cannon, id 5 is 100 coins.
    /// </summary>
    public static TheoryData<int, string, string> Kinds() => new()
    {
        { 0, StaticStrings.OwnedUndo, "You got 5 Undo items. Thank you!" },
        { 1, StaticStrings.OwnedRangeCombat, "You got 3 Add Range Cannon items. Thank you!" },
        { 2, StaticStrings.OwnedEscape, "You got 5 Escape items. Thank you!" },
        { 3, StaticStrings.OwnedTetraCannon, "You got 1 Tetra Cannon items. Thank you!" },
        { 4, StaticStrings.OwnedSuperCannon, "You got 2 Super Cannon items. Thank you!" },
        { 5, StaticStrings.COINS, "You got 100 coins. Thank you!" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_claim_adds_the_reward_on_offer_to_its_key_says_so_and_spins_a_second_later(int id, string key, string toast)
    {
        var store = Claimed(null, id);
        // Seven are owned beforehand, so an amount written over the old count would differ from
        // one added to it: id 0 must give 12, not 5.
        store.SetInt(key, 7);
        var menu = AtMenu(store);
        var reward = menu.Reward;

        reward.Claim();

        Assert.Equal(7 + DailyRewardUi.Amounts[id], store.GetInt(key, 0));
        Assert.Equal((7 + DailyRewardUi.Amounts[id]).ToString(System.Globalization.CultureInfo.InvariantCulture), Text(reward.elements[id], "Total"));
        Assert.Equal(toast, menu.Toast);
        Assert.False(reward.canGetReward);
        // The stored claim is the network's time exactly, because nothing has moved the manual
        // clock since the fetch; frames alone do not move it.
        Assert.Equal(Net, StoredClaim(store));
        // 0.9 s and then 0.2 s more bracket the one-second delay between a claim and its spin.
        menu.Game.RunFor(0.9f);
        Assert.True(reward.spinFinished);
        menu.Game.RunFor(0.2f);
        Assert.False(reward.spinFinished);
    }

    [Fact]
    public void A_claim_too_early_or_without_the_network_says_why_and_gives_nothing()
    {
        var early = AtMenu(Claimed(Net.AddSeconds(-3600), 5));
        // Taken before the claim, as the toast must quote the same moment. The wait is 23 hours
        // less the menu's first frames, hence a text that begins with 22:59.
        string left = DailyReward.Countdown(early.Reward.timeToGetReward - early.Reward.timeCount);
        early.Reward.Claim();
        Assert.StartsWith("22:59:", left);
        Assert.Equal(DailyReward.TooEarly + left + DailyReward.TooEarlyEnd, early.Toast);
        Assert.Equal(0, early.Game.Store.GetInt(StaticStrings.COINS, 0));

        // With no claim stored this reward would be open if the network answered, so only the
        // missing network can be what refuses it. The check of the year key below shows that the
        // refusal writes no claim date.
        var offline = AtMenu(Claimed(null, 5), network: false);
        offline.Reward.Claim();
        Assert.Equal(DailyReward.NoNetworkClaim, offline.Toast);
        Assert.Equal(0, offline.Game.Store.GetInt(StaticStrings.COINS, 0));
        Assert.False(offline.Game.Store.HasKey(StaticStrings.LastOpenedYear));
    }

    [Fact]
    public void Without_the_network_both_texts_say_it_cannot_check_and_the_dialog_refuses_to_open()
    {
        var menu = AtMenu(Claimed(null), network: false);
        var reward = menu.Reward;

        menu.Game.Menu.ShowDailyReward();
        menu.Game.RunFor(0.5f);

        Assert.Equal((DailyReward.CantCheck, DailyReward.CantCheck), (reward.inforTime!.Text, reward.claim!.Text));
        Assert.Equal(DailyReward.NoNetworkDialog, menu.Toast);
        Assert.False(reward.showRewarDialog);
        Assert.False(reward.dialog!.GameObject.ActiveSelf);
        Assert.False(reward.giftAnim!.ActiveSelf);
    }

    [Fact]
    public void The_chest_opens_the_dialog_over_the_backdrop_growing_on_real_time_and_the_back_key_closes_it()
    {
        var menu = AtMenu(Claimed(null));
        var reward = menu.Reward;

        menu.Game.World.Find("MainMenu/Page/DailyRewardButton")!.GetBehaviour<Engine.UI.UIButton>()!.Click();
        // At 0.1 s the dialog must be caught part-way through its growth, and by 0.25 s it must
        // stand at full size.
        menu.Game.RunFor(0.1f);
        Assert.InRange(reward.dialog!.Transform.LocalScale.X, 0.5f, 0.99f);
        menu.Game.RunFor(0.15f);

        Assert.True(reward.showRewarDialog);
        Assert.Equal(1f, reward.dialog.Transform.LocalScale.X);
        Assert.Equal(DailyReward.BackdropOpacity, reward.blackbackground!.Color.A);

        menu.Game.Input.PressKey(Key.Escape);
        menu.Game.RunFor(0.3f);

        Assert.False(reward.showRewarDialog);
        Assert.False(reward.blackbackground.GameObject.ActiveSelf);
        // The same Escape press must not also reach the menu and raise its question about
        // quitting.
        Assert.False(menu.Game.Menu.isAskQuit);
    }

    /// <summary>A seed whose first draw of an entry is <paramref name="entry"/>.</summary>
    private static ulong SeedDrawing(int entry)
    {
        // The search has no upper end, so the entry must be a valid index of Amounts. It copies
        // the wheel's draw, one Range over the same bounds; a draw added before that one in the
        // spin would make the seeds land elsewhere.
        for (ulong seed = 1; ; seed++)
            if (new RandomSource(seed).Range(0, DailyRewardUi.Amounts.Length) == entry) return seed;
    }

    /// <summary>Runs frames until the spin ends, writing down each new highlight and the real time it came on.</summary>
    private static List<(int Entry, double At)> Trace(Menu menu, float seconds)
    {
        // The list starts with the entry lit now, so a trace begun with the spin has as many items
        // as the spin has steps.
        var trace = new List<(int, double)> { (menu.Reward.Highlighted, menu.Game.World.Time.RealTime) };
        // The run lasts the given time whether or not the spin has ended, so callers must pass
        // enough seconds for the whole spin.
        for (int i = 0; i < seconds / GameHarness.Frame; i++)
        {
            menu.Game.Tick();
            if (menu.Reward.Highlighted != trace[^1].Item1) trace.Add((menu.Reward.Highlighted, menu.Game.World.Time.RealTime));
        }
        return trace;
    }

    [Fact]
    public void A_spin_from_entry_4_to_entry_1_runs_22_steps_round_the_wheel_each_a_little_slower()
    {
        var menu = AtMenu(Claimed(null, 4));
        var reward = menu.Reward;
        Assert.Equal(4, reward.Highlighted);
        menu.Reward.wheel = new RandomSource(SeedDrawing(1));
        double start = menu.Game.World.Time.RealTime;

        reward.SpinWheel();
        // No frame has run since SpinWheel, so the new id is stored by the call itself.
        Assert.Equal(1, menu.Game.Store.GetInt(StaticStrings.RewardID, -1));
        var trace = Trace(menu, 5f);

        // The starting entry counts as a step: the highlights are k % 6 for k from 4 to 25, and 25
        // % 6 = 1.
        Assert.Equal(22, reward.stepRun);
        Assert.Equal(Enumerable.Range(4, 22).Select(k => k % 6), trace.Select(t => t.Entry));
        Assert.True(reward.spinFinished);
        Assert.Equal(1, reward.ItemID);
        // Step k waits 0.1 + 0.005 (k + 1) s of real time, from the frame it began in: the next one comes within a frame after.
        for (int k = 1; k < trace.Count; k++)
        {
            // Here k is the highlight reached, one more than the step that waited for it. The
            // first wait is 0.105 s and the last, at k = 21, is 0.205 s; the small margin takes up
            // rounding.
            double wait = 0.1 + 0.005 * k, took = trace[k].At - (k == 1 ? start : trace[k - 1].At);
            Assert.InRange(took, wait - 1e-5, wait + GameHarness.Frame + 1e-5);
        }
    }

    [Fact]
    public void A_spin_asked_for_while_one_runs_by_call_or_space_is_refused()
    {
        var menu = AtMenu(Claimed(Net, 2));
        var reward = menu.Reward;
        // Open, so Space presses the dialog's claim (refused: the reward is not open) and not the menu's endless button.
        menu.Game.Menu.ShowDailyReward();
        menu.Reward.wheel = new RandomSource(SeedDrawing(2));
        reward.SpinWheel();
        menu.Game.RunFor(1f);

        reward.SpinWheel();
        menu.Game.Input.PressKey(Key.Space);
        // From entry 2 back to entry 2 takes 24 waits, 3.9 s in all, plus up to a frame for each.
        // The second already run and these four seconds cover that.
        var trace = Trace(menu, 4f);

        // A spin accepted in the middle would have drawn a new entry and set a new step count; 25
        // and entry 2 are still those of the first spin.
        Assert.Equal(25, reward.stepRun);
        Assert.Equal(2, reward.ItemID);
        Assert.Equal(2, trace[^1].Entry);
        // The first spin's steps only, from where it had got to after a second.
        int from = trace[0].Entry;
        Assert.Equal(Enumerable.Range(from, trace.Count).Select(k => k % 6), trace.Select(t => t.Entry));
    }

    [Fact]
    public void The_space_key_spins_the_wheel_when_no_spin_runs_as_it_presses_the_focused_button()
    {
        var menu = AtMenu(Claimed(Net, 0));
        menu.Game.Menu.ShowDailyReward();
        menu.Game.RunFor(0.3f);
        Assert.True(menu.Reward.spinFinished);

        menu.Game.Input.PressKey(Key.Space);
        menu.Game.Tick();

        Assert.False(menu.Reward.spinFinished);
        // One press did two things: the focused claim button was refused as too early, and the
        // wheel began to turn.
        Assert.StartsWith(DailyReward.TooEarly, menu.Toast);
    }

    [Fact]
    public void Space_on_an_open_reward_claims_the_entry_shown_not_one_a_spin_draws_in_the_same_frame()
    {
        var store = Claimed(null, 3);
        var menu = AtMenu(store);
        menu.Game.Menu.ShowDailyReward();
        menu.Game.RunFor(0.3f);
        Assert.True(menu.Reward.canGetReward);

        menu.Game.Input.PressKey(Key.Space);
        menu.Game.Tick();

        // The claim has to be settled before the spin draws. Were the draw first, ItemID would
        // already name another entry, and the amount could go to that entry's key.
        Assert.Equal(DailyRewardUi.Amounts[3], store.GetInt(StaticStrings.OwnedTetraCannon, 0));
        Assert.False(menu.Reward.canGetReward);
    }

    [Fact]
    public void The_space_key_on_the_menu_with_the_dialog_closed_leaves_the_reward_on_offer()
    {
        var menu = AtMenu(Claimed(Net, 0));
        menu.Game.RunFor(0.3f);
        int offered = menu.Reward.ItemID;

        menu.Game.Input.PressKey(Key.Space);
        menu.Game.Tick();

        // With the dialog closed the key belongs to the menu, so neither a spin nor a new offer
        // may follow from it.
        Assert.True(menu.Reward.spinFinished);
        Assert.Equal(offered, menu.Reward.ItemID);
    }

    [Fact]
    public void A_claim_then_a_video_within_a_second_spins_the_wheel_once_and_leaves_the_wait()
    {
        var store = Claimed(null, 3);
        var menu = AtMenu(store);
        var reward = menu.Reward;
        var facade = PluginService.INSTANCE!;
        menu.Reward.wheel = new RandomSource(SeedDrawing(3));
        reward.Claim();
        // Half a second is inside the delay after a claim, so the claim's own spin is still
        // pending when the video is asked for.
        menu.Game.RunFor(0.5f);
        menu.Game.World.Toasts.Clear();

        FakeAd.LoadInto(facade);
        reward.ResetButton();
        Assert.Equal(DailyReward.VideoRewardKind, facade.type);
        // The video service reports the video watched.
        facade.ResultReward();
        var trace = Trace(menu, 6f);

        Assert.Equal(PluginService.VideoCoins, store.GetInt(StaticStrings.COINS, 0));
        // One spin from entry 3 round to entry 3 has 25 steps. A second spin would lengthen the
        // trace or break its sequence.
        Assert.Equal(25, reward.stepRun);
        Assert.Equal(Enumerable.Range(3, 25).Select(k => k % 6), trace.Select(t => t.Entry));
        Assert.False(reward.canGetReward);
        // The 0.5 s and the 6 s of the trace have run off the new day's wait, and the video has
        // neither shortened nor restarted it.
        Assert.Equal(86400 - 6.5, reward.timeToGetReward - reward.timeCount, 1);
    }

    [Fact]
    public void Without_a_video_ready_the_video_button_says_so_and_spins_nothing()
    {
        var menu = AtMenu(Claimed(Net, 1));

        menu.Reward.ResetButton();
        menu.Game.Tick();

        Assert.Equal(DailyReward.VideoNotReady, menu.Toast);
        Assert.True(menu.Reward.spinFinished);
        Assert.Equal(RewardKind.None, PluginService.INSTANCE!.type);
    }

    [Theory]
    [InlineData(83107f, "23:5:7")]
    [InlineData(59.5f, "0:0:60")]
    [InlineData(58.5f, "0:0:58")]
    [InlineData(59.4f, "0:0:59")]
    [InlineData(3600f, "1:0:0")]
    [InlineData(86400f, "24:0:0")]
    public void The_countdown_reads_hours_minutes_seconds_without_leading_zeros(float seconds, string text)
    {
        // Hours and minutes are cut down and seconds are rounded, a half going to the even number:
        // 58.5 gives 58, but 59.5 gives 60. For 83107 s, 23 hours leave 307 s, which is 5 minutes
        // and 7 s.
        Assert.Equal(text, DailyReward.Countdown(seconds));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(9_999_999, "9999999")]
    [InlineData(10_000_000, "10000K")]
    [InlineData(12_345_678, "12345K")]
    public void The_coins_total_is_written_in_full_below_ten_million_and_in_thousands_with_a_K_from_there(int coins, string text)
    {
        var store = Claimed(Net);
        store.SetInt(StaticStrings.COINS, coins);
        store.SetInt(StaticStrings.OwnedTetraCannon, 12);
        var reward = AtMenu(store).Reward;

        // Thousands are cut off, not rounded: 12,345,678 coins read 12345K, although 678 are left
        // over.
        Assert.Equal(text, Text(reward.elements[5], "Total"));
        Assert.Equal("12", Text(reward.elements[3], "Total"));
    }

    [Fact]
    public void A_claim_made_with_the_device_clock_set_back_is_stored_at_the_network_time_so_the_next_day_comes_no_sooner()
    {
        var store = Claimed(null, 0);
        var menu = AtMenu(store);
        // The player sets the date back two days, and claims 100 s after the network time was taken.
        menu.Clock.Advance(100);
        // Advance stands for time really passing, while setting UtcNow only changes the date the
        // device shows. The stored claim must follow the first, giving Net plus 100 s.
        menu.Clock.UtcNow = Device.AddDays(-2);
        menu.Reward.Claim();

        Assert.Equal(Net.AddSeconds(100), StoredClaim(store));

        // The next run, a day later by the network less a minute: still shut; a day and a second later: open.
        var tooSoon = AtMenu(store, net: Net.AddSeconds(100 + 86400 - 60));
        // The same store is carried into a new game, and 86340 s after the stored claim is still
        // within the day. The next menu comes 86401 s after it, one second past the limit.
        Assert.False(tooSoon.Reward.canGetReward);
        var nextDay = AtMenu(store, net: Net.AddSeconds(100 + 86401));
        Assert.True(nextDay.Reward.canGetReward);
    }

    private static string Text(GameObject entry, string child) => entry.Find(child)!.GetBehaviour<Engine.UI.UIText>()!.Text;
}
