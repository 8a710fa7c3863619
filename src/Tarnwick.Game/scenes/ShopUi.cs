using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.match;
using Tarnwick.Game.rewards;
using Tarnwick.Game.services;

namespace Tarnwick.Game.scenes;

/// <summary>
/// The shop's panel: the title, the coin balance, the two tabs (items and coins), one row per
/// item with its price on its buy button, the free-coins video on the coins tab, the close button,
/// and the confirmation ("Confirm") over it all. The caller makes the panel and its confirmation
/// into dialogs; the <see cref="Shop"/> on the panel is wired here.
/// </summary>
public static class ShopUi
{
    public static readonly Vector2 PanelSize = new(640, 1040);

    /// <summary>The items' names as the confirmation says them, by item id (see <see cref="Shop"/>).</summary>
    public static readonly string[] ItemNames = ["5 undos", "5 super cannons", "5 tetra cannons", "5 range combats", "5 escapes"];

    /// <summary>The rows, in the order of the item buttons under the board: object name, item id, picture, caption, what it does.</summary>
    private static readonly (string Name, int Id, string Sprite, string Caption, string Text)[] Rows =
    [
        ("Undo", 0, "item_undo", "Undo", "Take the last turn back."),
        ("Escape", 4, "item_escape", "Escape", "Whirl away to a safe cell."),
        ("RangeCombat", 3, "item_range", "Range combat", "The next broadside reaches four cells."),
        ("SuperCannon", 1, "item_super", "Super cannon", "The next shot fires four ways."),
        ("TetraCannon", 2, "item_tetra", "Tetra cannon", "The next shot fires eight ways."),
    ];

    private const float TitleSize = 58f, NameSize = 32f, TextSize = 22f, PriceSize = 36f;

    // Rows from the panel's top edge, in canvas pixels.
    private const float TitleY = 70f, BalanceY = 150f, TabsY = 240f, FirstRowY = 360f, RowStep = 112f, CoinsTextY = 510f;

    /// <summary>The tabs sit left and right of the middle; a bar under the open one marks it.</summary>
    private const float TabX = 145f, MarkerY = TabsY + 50f;

    private static readonly Vector2 TabSize = new(270, 84), MarkerSize = new(230, 8);
    private static readonly Color MarkerColor = Color.FromBytes(236, 190, 70);

    /// <summary>An item row, a shade lighter than the panel, and where its parts sit from its left edge.</summary>
    private static readonly Vector2 RowSize = new(580, 100), IconSize = new(64, 64), BuySize = new(170, 80);
    private static readonly Color RowColor = Color.FromBytes(84, 56, 34, 255);
    private const float IconX = 56f, TextX = 112f, TextWidth = 270f, BuyX = -96f;

    /// <summary>The icon stands over the count owned, both in the row's first 112 pixels.</summary>
    private const float IconY = -14f, OwnedY = 32f, OwnedSize = 20f;
    private static readonly Vector2 OwnedBox = new(108, 26);
    private static readonly Color OwnedColor = Color.FromBytes(236, 190, 70);

    /// <summary>The name's line and the two lines under it that say what the item does, from the row's middle.</summary>
    private const float NameY = -24f, TextY = 22f;

    /// <summary>The coin on a buy button, left of its price.</summary>
    private static readonly Vector2 PriceCoinOffset = new(32, 0), PriceCoinSize = new(40, 40), PriceOffset = new(22, 0);

    private static readonly Vector2 VideoSize = new(460, 100), VideoOffset = new(0, 660);
    private static readonly Vector2 CloseSize = new(250, 96), CloseOffset = new(0, -80);

    private static readonly Vector2 ConfirmSize = new(540, 380), AnswerSize = new(200, 90);
    private static readonly Color ConfirmColor = Color.FromBytes(76, 48, 30, 255);
    private static readonly Vector2 YesOffset = new(-120, -75), NoOffset = new(120, -75);

    /// <summary>Makes the shop's panel ("Shop") on the dialogs' canvas with its <see cref="Shop"/>, every button wired.</summary>
    public static GameObject Build(World world, GameObject canvas, GameMaster master)
    {
        // Opaque: the shop opens over the pause panel.
        var panel = new Panel("Shop") { Size = PanelSize, Color = UiColors.PanelColor.WithAlpha(1f) }.Build(world, canvas);
        var shop = panel.AddBehaviour<Shop>();
        shop.itemsName = ItemNames;
        shop.ownedTexts = new UIText?[Shop.ItemCount];

        Widget[] parts =
        [
            new Label("Title") { Text = "Shop", FontSize = TitleSize, Bold = true, Anchor = Anchors.Top, Offset = new(0, TitleY), Size = new(540, 80) },
            Balance(shop),
            Tabs(shop),
            ItemTab(shop),
            GoldTab(shop),
            new TextButton("Close") { Caption = "Close", OnClick = master.ShowShop, Anchor = Anchors.Bottom, Offset = CloseOffset, Size = CloseSize,
                Made = o => shop.closeButton = o.GetBehaviour<UIButton>() },
            // Last, so it stands over everything else of the shop.
            Confirm(shop),
        ];
        foreach (var part in parts) part.Build(world, panel);
        return panel;
    }

    private static Group Balance(Shop shop) => new("Balance")
    {
        Anchor = Anchors.Top,
        Offset = new(0, BalanceY),
        Size = new(300, 70),
        Children =
        {
            new Picture("Coin") { Sprite = "icon_coin", Anchor = Anchors.Left, Offset = new(60, 0), Size = new(60, 60) },
            new Label("Value") { Text = "0", FontSize = 48, Bold = true, Alignment = TextAlignment.Left, Anchor = Anchors.Left, Offset = new(190, 0), Size = new(180, 64),
                Made = o => shop.gold = o.GetBehaviour<UIText>() },
        },
    };

    private static Group Tabs(Shop shop) => new("Tabs")
    {
        Fill = true,
        Children =
        {
            new TextButton("Items") { Caption = "Items", OnClick = shop.ShowItem, Anchor = Anchors.Top, Offset = new(-TabX, TabsY), Size = TabSize },
            new TextButton("Coins") { Caption = "Coins", OnClick = shop.ShowGold, Anchor = Anchors.Top, Offset = new(TabX, TabsY), Size = TabSize },
        },
    };

    /// <summary>The bar under a tab's button, inside the tab, so it shows exactly while that tab does.</summary>
    private static Picture Marker(float x) =>
        new("Marker") { Color = MarkerColor, Anchor = Anchors.Top, Offset = new(x, MarkerY), Size = MarkerSize };

    private static Group ItemTab(Shop shop)
    {
        var tab = new Group("ItemTab") { Fill = true, Made = o => shop.itemTab = o, Children = { Marker(-TabX) } };
        for (int row = 0; row < Rows.Length; row++) tab.Children.Add(ItemRow(shop, row));
        return tab;
    }

    private static Group ItemRow(Shop shop, int row)
    {
        var (name, id, sprite, caption, text) = Rows[row];
        return new Group(name)
        {
            Anchor = Anchors.Top,
            Offset = new(0, FirstRowY + RowStep * row),
            Size = RowSize,
            Children =
            {
                new Picture("Plate") { Fill = true, Sprite = "panel", Color = RowColor },
                new Picture("Icon") { Sprite = sprite, Anchor = Anchors.Left, Offset = new(IconX, IconY), Size = IconSize },
                new Label("Owned") { Text = "", FontSize = OwnedSize, Bold = true, Color = OwnedColor, Anchor = Anchors.Left, Offset = new(IconX, OwnedY), Size = OwnedBox,
                    Made = o => shop.ownedTexts[id] = o.GetBehaviour<UIText>() },
                new Label("Name") { Text = caption + "  \u00d7" + Shop.PackSize.ToString(CultureInfo.InvariantCulture), FontSize = NameSize, Bold = true,
                    Alignment = TextAlignment.Left, Anchor = Anchors.Left, Offset = new(TextX + TextWidth / 2, NameY), Size = new(TextWidth, 40) },
                new Label("Text") { Text = text, FontSize = TextSize, Wrap = true, Alignment = TextAlignment.Left, VerticalAlignment = TextVerticalAlignment.Top,
                    Anchor = Anchors.Left, Offset = new(TextX + TextWidth / 2, TextY), Size = new(TextWidth, 52) },
                new TextButton("Buy")
                {
                    OnClick = () => shop.BuyItems(id),
                    Anchor = Anchors.Right,
                    Offset = new(BuyX, 0),
                    Size = BuySize,
                    Children =
                    {
                        new Picture("Coin") { Sprite = "icon_coin", Anchor = Anchors.Left, Offset = PriceCoinOffset, Size = PriceCoinSize },
                        new Label("Price") { Text = Shop.Price(id).ToString(CultureInfo.InvariantCulture), FontSize = PriceSize, Bold = true, Offset = PriceOffset, Size = BuySize },
                    },
                },
            },
        };
    }

    private static Group GoldTab(Shop shop) => new("GoldTab")
    {
        Fill = true,
        Hidden = true,
        Made = o => shop.goldTab = o,
        Children =
        {
            Marker(TabX),
            new Picture("Coins") { Sprite = "icon_coin", Anchor = Anchors.Top, Offset = new(0, FirstRowY), Size = new(130, 130) },
            new Label("Text")
            {
                Text = "Every enemy ship you sink earns a coin when its level ends. Items bought with coins stay yours from run to run.",
                FontSize = 30, Wrap = true, VerticalAlignment = TextVerticalAlignment.Top, Anchor = Anchors.Top, Offset = new(0, CoinsTextY), Size = new(540, 170),
            },
            new TextButton("Video")
            {
                Caption = "Watch a video: +" + PluginService.VideoCoins.ToString(CultureInfo.InvariantCulture) + " coins",
                FontSize = 34,
                OnClick = shop.WatchVideo,
                Anchor = Anchors.Top,
                Offset = VideoOffset,
                Size = VideoSize,
            },
        },
    };

    private static Panel Confirm(Shop shop) => new("Confirm")
    {
        Size = ConfirmSize,
        // Opaque and a shade lighter than the shop: it stands over the item rows.
        Color = ConfirmColor,
        Children =
        {
            new Label("Text") { FontSize = 34, Wrap = true, Offset = new(0, -60), Size = new(460, 170) },
            new TextButton("Yes") { Caption = "Yes", OnClick = shop.Yes, Anchor = Anchors.Bottom, Offset = YesOffset, Size = AnswerSize },
            new TextButton("No") { Caption = "No", OnClick = shop.No, Anchor = Anchors.Bottom, Offset = NoOffset, Size = AnswerSize },
        },
    };
}
