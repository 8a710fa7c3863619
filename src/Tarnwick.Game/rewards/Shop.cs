using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;
using Tarnwick.Game.services;

namespace Tarnwick.Game.rewards;

/// <summary>
/// The coin shop, on the shop panel. Its items tab sells packs of <see cref="PackSize"/> items
/// for coins, each purchase asked for first; its coins tab offers a rewarded video for coins. The
/// balance it spends from is the stored one, taken again whenever the panel opens and after a
/// reward, and a purchase is written to the disk before the panel shows it done.
/// </summary>
public sealed class Shop : Behaviour
{
    /// <summary>Items one purchase adds to the owned count.</summary>
    public const int PackSize = 5;

    /// <summary>The confirmation's question, before the item's name and the question mark.</summary>
    public const string AskText = "Are you sure buy ";

    /// <summary>The facade's reward kind of the shop's free coins.</summary>
    private const RewardKind VideoRewardKind = RewardKind.ShopCoins;

    /// <summary>What each item id sells: the stored owned-item count it adds to and its price in coins.</summary>
    private static readonly (string Key, int Price)[] Wares =
    [
        (StaticStrings.OwnedUndo, 20),
        (StaticStrings.OwnedSuperCannon, 300),
        (StaticStrings.OwnedTetraCannon, 500),
        (StaticStrings.OwnedRangeCombat, 150),
        (StaticStrings.OwnedEscape, 50),
    ];

    /// <summary>The number of items on sale; their ids run from 0.</summary>
    public static int ItemCount => Wares.Length;

    /// <summary>The price in coins of item <paramref name="id"/>.</summary>
    public static int Price(int id) => Wares[id].Price;

    /// <summary>The stored key of the owned count that item <paramref name="id"/> adds to.</summary>
    public static string OwnedKey(int id) => Wares[id].Key;

    /// <summary>Shows the coin balance; set by the scene.</summary>
    public UIText? gold;

    /// <summary>The coins tab and the items tab; set by the scene.</summary>
    public GameObject? goldTab, itemTab;

    /// <summary>The working balance, a copy of the stored coins.</summary>
    public int goldV;

    /// <summary>The item of the pending purchase.</summary>
    public int IDBuy;

    /// <summary>The confirmation over the shop, with its question in a child "Text".</summary>
    public Dialog? confirm;

    /// <summary>The confirmation is open. It outlives the shop's closing: it shows again when the shop does.</summary>
    public bool isConfirm;

    /// <summary>The items' names as the confirmation says them, by item id; set by the scene.</summary>
    public string[] itemsName = [];

    /// <summary>Each row's count of the item the player owns, by item id; set by the scene.</summary>
    public UIText?[] ownedTexts = [];

    /// <summary>What a row says of the items owned; {0} is the stored count.</summary>
    public const string OwnedNote = "Owned {0}";

    /// <summary>The shop's own close button ("Close"), disabled while the confirmation is open.</summary>
    public UIButton? closeButton;

    private Dialog? panel;

    protected override void Awake()
    {
        // The scene wakes its behaviours once it is built, so the panel's dialog is there by now.
        panel = GameObject.GetBehaviour<Dialog>();
        if (panel is not null) panel.Toggled += OnPanelToggled;
    }

    protected override void OnDestroy()
    {
        if (panel is not null) panel.Toggled -= OnPanelToggled;
    }

    private void OnPanelToggled(bool open)
    {
        // The confirmation belongs to the shop's picture: it goes and comes back with it (still
        // pending), and while the shop is closed no key can press its buttons.
        if (open)
        {
            UpdateGoldInfo();
            if (isConfirm) confirm?.Open();
        }
        else if (isConfirm) confirm?.Close();
    }

    /// <summary>The items tab's button: shows the items and hides the coins.</summary>
    public void ShowItem()
    {
        Click();
        ShowTab(items: true);
    }

    /// <summary>The coins tab's button: shows the coins and hides the items.</summary>
    public void ShowGold()
    {
        Click();
        ShowTab(items: false);
    }

    private void ShowTab(bool items)
    {
        itemTab?.SetActive(items);
        goldTab?.SetActive(!items);
    }

    /// <summary>An item's button: asks before buying item <paramref name="id"/>. Nothing while a purchase is being asked for already.</summary>
    public void BuyItems(int id)
    {
        if (isConfirm) return;
        // Only what the shop sells can be asked for.
        if (id < 0 || id >= Wares.Length) return;
        IDBuy = id;
        Click();
        ShowConfirm(AskText + ItemName(id) + "?");
    }

    /// <summary>The confirmation's yes: closes it, then buys the pending item if the coins are enough.</summary>
    public void Yes()
    {
        // A second press while it closes must not open it again, nor buy twice.
        if (!isConfirm) return;
        Click();
        ShowConfirm();
        Purchase(IDBuy);
    }

    /// <summary>The confirmation's no: closes it.</summary>
    public void No()
    {
        if (!isConfirm) return;
        Click();
        ShowConfirm();
    }

    /// <summary>Opens the confirmation with <paramref name="question"/>, or closes it; the shop's close button waits meanwhile.</summary>
    private void ShowConfirm(string question = "")
    {
        Click();
        isConfirm = !isConfirm;
        if (closeButton is not null) closeButton.Interactable = !isConfirm;
        if (confirm is null) return;
        if (isConfirm && confirm.GameObject.Find("Text")?.GetBehaviour<UIText>() is { } text) text.Text = question;
        confirm.Show(isConfirm);
    }

    /// <summary>
    /// Buys item <paramref name="id"/>: with too few coins nothing at all; otherwise the pack is
    /// added to the owned count, the price taken from the coins, both written out, and only then the
    /// balance and the match's item counters show it.
    /// </summary>
    private void Purchase(int id)
    {
        var store = World.Store;
        // Spent from the stored balance as it is now, so no coin earned meanwhile is written over.
        goldV = store.GetInt(StaticStrings.COINS, 0);
        var (key, price) = Wares[id];
        if (goldV < price)
        {
            // The player pressed yes, so say why nothing was bought.
            World.Toasts.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, TooFewCoinsNote, price - goldV));
            return;
        }
        store.SetInt(key, store.GetInt(key, 0) + PackSize);
        goldV -= price;
        store.SetInt(StaticStrings.COINS, goldV);
        store.Save();
        World.Log.Info($"Bought {ItemName(id)} for {price} coins; {goldV} left.");
        ShowBalance();
        if (GameMaster.instance is { } master) master.UpdateInfoPanel(0, master.Transform.Position);
    }

    /// <summary>The free-coins button: asks the facade for a rewarded video, which adds the coins and calls <see cref="UpdateGoldInfo"/> when watched.</summary>
    public void WatchVideo()
    {
        Click();
        PluginService.INSTANCE?.ShowVideoReward(VideoRewardKind);
    }

    /// <summary>Takes the balance from the stored coins again and shows it (after a reward, a claim, the panel's opening).</summary>
    public void UpdateGoldInfo()
    {
        goldV = World.Store.GetInt(StaticStrings.COINS, 0);
        ShowBalance();
        // The counter over the board shows the same stored balance.
        if (GameMaster.instance?.goldText is { } counter) counter.Text = Number(goldV);
    }

    /// <summary>The balance and every row's owned count, as stored.</summary>
    private void ShowBalance()
    {
        if (gold is not null) gold.Text = Number(goldV);
        for (int id = 0; id < ownedTexts.Length && id < Wares.Length; id++)
            if (ownedTexts[id] is { } owned)
                owned.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, OwnedNote, World.Store.GetInt(Wares[id].Key, 0));
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private string ItemName(int id) => id < itemsName.Length ? itemsName[id] : "";

    /// <summary>Shown when yes is pressed with too few coins; {0} is how many more are needed.</summary>
    public const string TooFewCoinsNote = "Not enough coins: {0} more needed.";

    private static void Click() => SoundManager.instance?.clickedSound();
}
