/*
 * Plays the coin shop inside a running level, for the most part with real pointer taps and key
 * presses. OpenShop stores the coins, starts level 2, pauses and taps the shop button; the helpers
 * after it find parts of the shop by path, tap them and read their texts. A purchase takes two
 * steps, a buy button that opens the confirmation and then Yes, and the tests compare the stored
 * counts with what the shop and the info panel show. The short runs of frames between steps let
 * panels finish moving before the next tap.
 */
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Store;
using Tarnwick.Engine.UI;
using Tarnwick.Game.rewards;
using Tarnwick.Game.services;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.rewards;

/// <summary>The coin shop of the play scene: prices, the confirmation, what a purchase stores and shows, the tabs, the video, the keys.</summary>
public class ShopTests
{
    /// <summary>
    /// Stored keys are spelled out in these tests, so a key whose text changes in the game, and
    /// would lose players' saved counts, fails here.
    /// </summary>
    private const string Coins = "coins";

    /// <summary>Level 2 in level mode (six free undos, no other free item) with the shop opened from the pause panel by its button.</summary>
    private static GameHarness OpenShop(int coins, MemoryPreferenceStore? store = null, Engine.Core.Services? services = null)
    {
        var game = new GameHarness(store: store, services: services);
        // The coins must be in the store before the level starts, and they replace any amount in a
        // store the caller passed.
        game.Store.SetInt(Coins, coins);
        game.StartLevel(2);
        game.Master.ShowPause();
        game.RunFor(0.3f);
        Tap(game, game.Master.pause!.GameObject, "Shop");
        game.RunFor(0.3f);
        Assert.True(game.Master.isShop);
        return game;
    }

    private static Shop TheShop(GameHarness game) => game.Master.shop!.GameObject.GetBehaviour<Shop>()!;

    private static GameObject Part(GameHarness game, string path) =>
        game.Master.shop!.GameObject.Find(path) ?? throw new InvalidOperationException($"no {path} in the shop");

    /// <summary>A press and release of the pointer on the middle of the button at <paramref name="path"/>, as a player's click.</summary>
    private static void Tap(GameHarness game, GameObject root, string path)
    {
        var button = root.Find(path) ?? throw new InvalidOperationException($"no {path} under {root.Name}");
        // The tap goes to a point on the screen, not straight to the button's handler, so it
        // depends on the button being laid out where the pointer can reach it.
        game.Tap(button.GetBehaviour<RectTransform>()!.GetCanvasRect().Center);
    }

    private static void TapInShop(GameHarness game, string path)
    {
        Tap(game, game.Master.shop!.GameObject, path);
        // Gives the confirmation time to grow or shrink fully; a check made in the same frame
        // would see it half-way.
        game.RunFor(0.3f);
    }

    /// <summary>The buy button of an item's row.</summary>
    private static string Buy(string row) => "ItemTab/" + row + "/Buy";

    private static string Text(GameHarness game, string path) => Part(game, path).GetBehaviour<UIText>()!.Text;

    private static string Balance(GameHarness game) => Text(game, "Balance/Value");

    private static string Question(GameHarness game) => Text(game, "Confirm/Text");

    [Theory]
    [InlineData("Undo", 20, "TOTALUNDO", 0)]
    [InlineData("Undo", 19, "TOTALUNDO", 19)]
    [InlineData("Escape", 50, "TOTALESCAPE", 0)]
    [InlineData("Escape", 49, "TOTALESCAPE", 49)]
    [InlineData("RangeCombat", 150, "TOTALRANGECOMBAT", 0)]
    [InlineData("SuperCannon", 300, "TOTALSUPERCANNON", 0)]
    [InlineData("TetraCannon", 500, "TOTALTETRACANNON", 0)]
    [InlineData("TetraCannon", 499, "TOTALTETRACANNON", 499)]
    public void A_confirmed_purchase_adds_five_items_for_the_price_and_with_a_coin_too_few_changes_nothing(string row, int coins, string key, int coinsLeft)
    {
        var game = OpenShop(coins);

        TapInShop(game, Buy(row));
        Assert.True(TheShop(game).isConfirm);
        TapInShop(game, "Confirm/Yes");

        // The rows that buy have exactly the price in coins, so nothing left over means bought.
        // The other rows are one coin short and keep their coins.
        bool bought = coinsLeft == 0;
        Assert.False(TheShop(game).isConfirm);
        Assert.Equal(coinsLeft, game.Store.GetInt(Coins));
        Assert.Equal(bought ? 5 : 0, game.Store.GetInt(key));
        // A refused purchase must not create the item's key at all, not even with a zero.
        Assert.Equal(bought, game.Store.HasKey(key));
        Assert.Equal(coinsLeft.ToString(), Balance(game));
        Assert.Equal(coinsLeft.ToString(), game.Master.goldText!.Text);
        if (bought) Assert.DoesNotContain("coins", game.World.Toasts.Current ?? "");
        else Assert.Equal("Not enough coins: 1 more needed.", game.World.Toasts.Current);
    }

    [Fact]
    public void A_purchase_in_play_shows_the_bought_items_on_the_info_panels_counter_beside_the_free_ones()
    {
        var game = OpenShop(45);
        // Stored after the shop has opened, so the purchase must add to the count in the store at
        // that moment: 2 + 5 gives the 7 in gold.
        game.Store.SetInt("TOTALUNDO", 2);

        TapInShop(game, Buy("Undo"));
        TapInShop(game, "Confirm/Yes");

        // Level mode gives six free undos; the two owned before and the five bought show in gold.
        Assert.Equal("<color=#16ea00>6</color><color=#dcad21>+7</color>", game.Master.undoNumber!.Text);
        Assert.Equal("25", game.Master.goldText!.Text);
    }

    [Theory]
    [InlineData("Undo", "Are you sure buy 5 undos?")]
    [InlineData("Escape", "Are you sure buy 5 escapes?")]
    [InlineData("RangeCombat", "Are you sure buy 5 range combats?")]
    [InlineData("SuperCannon", "Are you sure buy 5 super cannons?")]
    [InlineData("TetraCannon", "Are you sure buy 5 tetra cannons?")]
    public void The_confirmation_asks_about_the_items_name_with_no_space_before_the_question_mark(string row, string question)
    {
        // With no coins the question still appears: the price is checked at Yes, not when the row
        // is pressed.
        var game = OpenShop(0);
        TapInShop(game, Buy(row));

        Assert.Equal(question, Question(game));
        Assert.Equal(1f, TheShop(game).confirm!.Transform.LocalScale.X);
        Assert.False(Part(game, "Close").GetBehaviour<UIButton>()!.Interactable);
    }

    [Fact]
    public void No_closes_the_confirmation_and_buys_nothing_and_the_close_button_works_again()
    {
        var game = OpenShop(100);
        TapInShop(game, Buy("Undo"));
        TapInShop(game, "Confirm/No");

        Assert.False(TheShop(game).isConfirm);
        Assert.False(Part(game, "Confirm").ActiveSelf);
        Assert.Equal(100, game.Store.GetInt(Coins));
        Assert.False(game.Store.HasKey("TOTALUNDO"));
        // Tapping Close proves that it can be pressed again, since it is not interactable while
        // the question is open.
        TapInShop(game, "Close");
        Assert.False(game.Master.isShop);
    }

    [Fact]
    public void Another_item_pressed_while_the_confirmation_is_open_changes_nothing_and_yes_buys_the_first()
    {
        // 600 coins cover any single item in the shop, so a lack of money cannot be why the second
        // press is ignored. One purchase of undos leaves 580.
        var game = OpenShop(600);
        var shop = TheShop(game);
        shop.BuyItems(0);
        game.RunFor(0.3f);

        // Called directly, with the confirmation open, so that the refusal is tested in BuyItems
        // itself. IDBuy must keep the first item, because Yes buys whatever it names.
        shop.BuyItems(2);
        Assert.Equal(0, shop.IDBuy);
        Assert.Equal("Are you sure buy 5 undos?", Question(game));
        shop.Yes();

        Assert.Equal(5, game.Store.GetInt("TOTALUNDO"));
        Assert.False(game.Store.HasKey("TOTALTETRACANNON"));
        Assert.Equal(580, game.Store.GetInt(Coins));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void An_item_id_the_shop_does_not_sell_opens_no_confirmation(int id)
    {
        // The five items have ids 0 to 4, and the rows try the numbers just below and just above.
        // There is money enough, so only the id can stop the purchase.
        var game = OpenShop(600);
        TheShop(game).BuyItems(id);
        Assert.False(TheShop(game).isConfirm);
        Assert.Equal(600, game.Store.GetInt(Coins));
    }

    /// <summary>A store that notes what the shop and the info panel showed when it was told to write to the disk.</summary>
    private sealed class WatchedStore : MemoryPreferenceStore
    {
        /// <summary>
        /// Null until the test sets it, as the texts it reads exist only once the shop is open; a
        /// save made before then is noted with an empty string.
        /// </summary>
        public Func<string>? Showing;
        public readonly List<(int Coins, int Undos, string Shown)> Saves = [];

        /// <summary>
        /// The counts and the texts are read inside the call, which fixes the order of storing and
        /// showing at the moment of the write.
        /// </summary>
        public override void Save() => Saves.Add((GetInt(Coins), GetInt("TOTALUNDO"), Showing?.Invoke() ?? ""));
    }

    [Fact]
    public void A_purchase_is_written_out_before_the_balance_or_the_counters_show_it()
    {
        var store = new WatchedStore();
        var game = OpenShop(70, store);
        store.Showing = () => Balance(game) + " " + game.Master.goldText!.Text + " " + game.Master.undoNumber!.Text;
        string before = store.Showing();

        TapInShop(game, Buy("Undo"));
        TapInShop(game, "Confirm/Yes");

        // One save in all, opening the shop included, and it already holds both halves of the
        // purchase: 70 - 20 = 50 coins and 5 undos. Saving after each half would make two entries
        // and could leave the coins gone without the items.
        var (coins, undos, shown) = Assert.Single(store.Saves);
        Assert.Equal((50, 5), (coins, undos));
        Assert.Equal(before, shown);
        Assert.NotEqual(before, store.Showing());
    }

    [Fact]
    public void The_balance_is_the_stored_one_each_time_the_shop_opens()
    {
        var game = OpenShop(10);
        Assert.Equal("10", Balance(game));
        game.Master.ShowShop();
        game.RunFor(0.3f);

        // The amount changes while the shop is shut, so a balance kept from the first opening
        // would still read 10.
        game.Store.SetInt(Coins, 260);
        game.Master.ShowShop();
        game.RunFor(0.3f);
        Assert.Equal("260", Balance(game));
        Assert.Equal(260, TheShop(game).goldV);
    }

    [Fact]
    public void Coins_stored_while_the_shop_is_open_are_spent_from_and_not_written_over()
    {
        var game = OpenShop(20);
        // Coins from anywhere that did not tell the open shop.
        game.Store.SetInt(Coins, 120);

        TapInShop(game, Buy("Undo"));
        TapInShop(game, "Confirm/Yes");

        // The price comes off the stored 120, not off the 20 the shop opened with, which would
        // have left 0.
        Assert.Equal(100, game.Store.GetInt(Coins));
        Assert.Equal("100", Balance(game));
    }

    [Fact]
    public void The_coins_tab_shows_the_coins_and_the_video_and_hides_the_items_and_the_items_tab_brings_them_back()
    {
        var game = OpenShop(0);
        Assert.True(Part(game, "ItemTab").ActiveSelf);
        Assert.False(Part(game, "GoldTab").ActiveSelf);

        TapInShop(game, "Tabs/Coins");
        Assert.True(Part(game, "GoldTab").ActiveSelf);
        Assert.False(Part(game, "ItemTab").ActiveSelf);
        Assert.True(Part(game, "GoldTab/Video").ActiveInHierarchy);

        TapInShop(game, "Tabs/Items");
        Assert.True(Part(game, "ItemTab").ActiveSelf);
        Assert.False(Part(game, "GoldTab").ActiveSelf);
    }

    /// <summary>Where the longest toast the host draws would stand now.</summary>
    private static UiRect ToastPlace(GameHarness game) => game.World.Toasts.Place(game.World, new System.Numerics.Vector2(660, 61));

    /// <summary>Every button of the open shop, with the room a toast keeps round it.</summary>
    private static void AssertToastCoversNoShopControl(GameHarness game)
    {
        var toast = ToastPlace(game);
        var buttons = new List<UIButton>();
        game.World.FindObjectsOfType(buttons);
        // The search covers the whole world, so buttons of other panels are dropped, and so are
        // those hidden or shrunk to nothing.
        var shown = buttons.Where(b => b.GameObject.ActiveInHierarchy && IsIn(b.GameObject, game.Master.shop!.GameObject) && b.Transform.LocalScale.X > 0).ToList();
        // Without this, a shop with no buttons found would pass the loop below unchecked.
        Assert.NotEmpty(shown);
        foreach (var b in shown)
        {
            var c = b.Rect.GetCanvasRect();
            if (c.Width <= 0 || c.Height <= 0) continue;
            // The toast is clear of a button when it lies at least Gap away on any one of the four
            // sides: left, right, above or below.
            bool clear = toast.Right + Toasts.Gap <= c.X || c.Right + Toasts.Gap <= toast.X || toast.Bottom + Toasts.Gap <= c.Y || c.Bottom + Toasts.Gap <= toast.Y;
            Assert.True(clear, $"the toast at {toast} covers {b.GameObject.Name} at {c}");
        }
        Assert.True(toast.Y >= 0 && toast.Bottom <= game.World.Screen.Height);
    }

    private static bool IsIn(GameObject o, GameObject ancestor)
    {
        // The walk begins at the object itself, so the shop's root counts as being in the shop.
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    [Fact]
    public void Each_row_shows_how_many_of_its_item_the_player_owns_and_a_purchase_counts_up_at_once()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("TOTALUNDO", 7);
        store.SetInt("TOTALTETRACANNON", 1);
        var game = OpenShop(20, store);
        Assert.Equal("Owned 7", Text(game, "ItemTab/Undo/Owned"));
        Assert.Equal("Owned 0", Text(game, "ItemTab/Escape/Owned"));
        Assert.Equal("Owned 1", Text(game, "ItemTab/TetraCannon/Owned"));

        TapInShop(game, Buy("Undo"));
        TapInShop(game, "Confirm/Yes");

        // 7 owned and 5 bought, on the row without the shop being opened again.
        Assert.Equal("Owned 12", Text(game, "ItemTab/Undo/Owned"));
        Assert.Equal(12, game.Store.GetInt("TOTALUNDO"));
    }

    [Fact]
    public void The_too_few_coins_toast_covers_no_control_of_the_shop()
    {
        var game = OpenShop(25);
        TapInShop(game, Buy("TetraCannon"));
        TapInShop(game, "Confirm/Yes");

        // The note names what is missing and not the price: 500 - 25 = 475.
        Assert.Equal(string.Format(Shop.TooFewCoinsNote, 475), game.World.Toasts.Current);
        AssertToastCoversNoShopControl(game);
    }

    [Fact]
    public void The_video_button_says_no_video_is_ready_and_gives_nothing()
    {
        // The video service has none to give.
        var game = OpenShop(30, services: new FakeRewardedVideo { LoadError = "no fill" }.AsServices());
        TapInShop(game, "Tabs/Coins");
        TapInShop(game, "GoldTab/Video");

        Assert.Equal(PluginService.VideoNotReady, game.World.Toasts.Current);
        Assert.Equal(30, game.Store.GetInt(Coins));
        Assert.Equal("30", Balance(game));
        // Said just over the button that asked (it is in the lower half), over none of the shop's controls.
        AssertToastCoversNoShopControl(game);
        var video = Part(game, "GoldTab/Video").GetBehaviour<RectTransform>()!.GetCanvasRect();
        // The toast's lower edge must lie between the button's top and two gaps above it: near
        // enough to belong to the button, without overlapping it.
        Assert.InRange(ToastPlace(game).Bottom, video.Y - 2 * Toasts.Gap, video.Y);
    }

    [Fact]
    public void A_video_watched_in_the_open_shop_shows_the_fifty_coins_and_they_can_be_spent_at_once()
    {
        var game = OpenShop(10);
        // As if a video service had one ready.
        FakeAd.LoadInto(PluginService.INSTANCE!);
        TheShop(game).WatchVideo();
        // The facade's report that the video was watched to the end.
        PluginService.INSTANCE!.ResultReward();

        Assert.Equal("60", Balance(game));
        Assert.StartsWith("You got free 50", game.World.Toasts.Current);
        TapInShop(game, Buy("Escape"));
        TapInShop(game, "Confirm/Yes");
        Assert.Equal(5, game.Store.GetInt("TOTALESCAPE"));
        // 10 coins and 50 from the video make 60, and the escapes cost 50. The purchase was beyond
        // the 10 coins the shop opened with, so it proves that the new coins count at once.
        Assert.Equal(10, game.Store.GetInt(Coins));
    }

    [Fact]
    public void The_keys_move_over_the_tabs_and_rows_and_enter_twice_buys_the_focused_item_once()
    {
        // 60 coins would pay for three lots of undos, so a second purchase by the repeated Enter
        // would show as 20 coins and 10 undos.
        var game = OpenShop(60);
        var close = Part(game, "Close").GetBehaviour<UIButton>()!;
        Assert.True(close.Focused);

        // From Close round to the tabs, then the first row.
        foreach (var (key, focused) in new[] { (Key.Tab, "Tabs/Items"), (Key.Right, "Tabs/Coins"), (Key.Down, Buy("Undo")) })
        {
            game.Input.PressKey(key);
            game.Tick();
            Assert.True(Part(game, focused).GetBehaviour<UIButton>()!.Focused, focused);
        }
        game.Input.PressKey(Key.Enter);
        game.RunFor(0.3f);
        // Opening the confirmation moves the focus to Yes, which is why a second Enter is enough
        // to buy.
        Assert.True(Part(game, "Confirm/Yes").GetBehaviour<UIButton>()!.Focused);

        // Yes, and Enter again while the confirmation shrinks away: one purchase only.
        game.Input.PressKey(Key.Enter);
        // One frame only, so the next Enter arrives while the confirmation is still on its way
        // out.
        game.Tick();
        game.Input.PressKey(Key.Enter);
        game.RunFor(0.3f);
        Assert.False(TheShop(game).isConfirm);
        Assert.Equal(40, game.Store.GetInt(Coins));
        Assert.Equal(5, game.Store.GetInt("TOTALUNDO"));
    }

    [Fact]
    public void Escape_over_the_confirmation_closes_the_shop_which_shows_the_question_again_when_it_opens()
    {
        var game = OpenShop(60);
        TapInShop(game, Buy("Undo"));

        game.Input.PressKey(Key.Escape);
        game.RunFor(0.3f);
        Assert.False(game.Master.isShop);
        // Closing the shop does not answer the question: isConfirm stays set while the shop is
        // hidden, and the reopened shop has to match it, with the question at full size, Yes
        // focused and Close disabled.
        Assert.True(TheShop(game).isConfirm);
        // The pause panel has the keys now: Enter presses its Resume, not the hidden Yes.
        game.Input.PressKey(Key.Enter);
        game.RunFor(0.3f);
        Assert.False(game.Master.isPause);
        Assert.Equal(60, game.Store.GetInt(Coins));

        game.Master.ShowShop();
        game.RunFor(0.3f);
        Assert.Equal(1f, TheShop(game).confirm!.Transform.LocalScale.X);
        Assert.Equal("Are you sure buy 5 undos?", Question(game));
        Assert.True(Part(game, "Confirm/Yes").GetBehaviour<UIButton>()!.Focused);
        Assert.False(Part(game, "Close").GetBehaviour<UIButton>()!.Interactable);
    }
}
