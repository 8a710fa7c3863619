using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.rewards;
using Tarnwick.Game.services;

namespace Tarnwick.Game.scenes;

/// <summary>
/// The daily reward's screen on the main menu ("DailyReward"): its dialog with the wheel of six
/// entries round the chest, the claim button (whose caption shows the countdown), the video and
/// close buttons; and on the menu's chest button the state line beside it and the gift that
/// swells while a reward waits. The <see cref="DailyReward"/> on the screen is wired here.
/// </summary>
public static class DailyRewardUi
{
    /// <summary>What each entry gives, in kind order: undo, range cannon, escape, tetra cannon, super cannon, coins.</summary>
    public static readonly int[] Amounts = [5, 3, 5, 1, 2, 100];

    /// <summary>The picture of each entry's item, in kind order.</summary>
    public static readonly string[] EntrySprites = ["item_undo", "item_range", "item_escape", "item_tetra", "item_super", "icon_coin"];

    /// <summary>The gift on the chest button while a reward waits.</summary>
    public const string GiftSprite = "reward_gift";

    /// <summary>Every picture the screen names, for the host's check that each is painted.</summary>
    public static readonly string[] Sprites = [.. EntrySprites, GiftSprite, MainMenuScene.ChestSprite];

    public static readonly Vector2 PanelSize = new(640, 960);

    /// <summary>The wheel's centre from the panel's top edge, its radius, and the size of an entry.</summary>
    public const float WheelY = 400f, WheelRadius = 200f;
    public static readonly Vector2 EntrySize = new(150, 150);

    /// <summary>The highlight: a gold plate a little larger than the entry, behind it.</summary>
    private static readonly Vector2 SelectSize = new(178, 178);
    private static readonly Color SelectColor = Color.FromBytes(255, 214, 90);
    private static readonly Color EntryColor = Color.FromBytes(84, 56, 34, 255);
    private static readonly Color AmountColor = Color.FromBytes(255, 222, 110);

    /// <summary>Where an entry's total, picture and amount sit from its middle.</summary>
    private const float TotalY = -54f, IconY = -4f, AmountY = 50f;
    private static readonly Vector2 IconSize = new(76, 76), LineSize = new(140, 34);

    private static readonly Vector2 CentreSize = new(170, 170);

    /// <summary>The claim button, and the row of the video and close buttons under it, from the panel's top.</summary>
    public const float ClaimY = 770f, RowY = 885f, RowX = 150f;
    public static readonly Vector2 ClaimSize = new(320, 100), RowButtonSize = new(270, 90);

    /// <summary>The state line right of the chest button, and the gift on its corner.</summary>
    private static readonly Vector2 InfoOffset = new(104, 0), InfoSize = new(200, 40), GiftOffset = new(-8, 10), GiftSize = new(56, 56);

    /// <summary>The chest button's children: the state line and the gift (hidden until a reward waits).</summary>
    public static IEnumerable<Widget> OnChest() =>
    [
        new Label("Info") { Text = "", FontSize = 28, Bold = true, Alignment = TextAlignment.Left, Anchor = Anchors.Right, Offset = InfoOffset, Size = InfoSize },
        new Picture("Gift") { Sprite = GiftSprite, Anchor = Anchors.TopRight, Offset = GiftOffset, Size = GiftSize, Hidden = true },
    ];

    /// <summary>Makes the screen on the menu's canvas, its dialog over <paramref name="backdrop"/>; the state line and gift are the chest button's.</summary>
    public static DailyReward Build(World world, GameObject canvas, UIImage backdrop, GameObject chest)
    {
        var screen = new Group(MainMenu.DailyRewardName) { Fill = true }.Build(world, canvas);
        var reward = screen.AddBehaviour<DailyReward>();
        var panel = Panel(reward).Build(world, screen);
        var dialog = panel.AddBehaviour<Dialog>();
        dialog.Backdrop = backdrop;
        dialog.BackdropAlpha = DailyReward.BackdropOpacity;
        dialog.PausesGame = false;
        dialog.DefaultButton = panel.Find("Claim")?.GetBehaviour<UIButton>();
        panel.Transform.LocalScale = new Vector3(0, 0, 1);
        panel.SetActive(false);

        reward.dialog = dialog;
        reward.blackbackground = backdrop;
        reward.itemsValueGet = Amounts;
        reward.elements = [.. Enumerable.Range(0, Amounts.Length).Select(i => panel.Find("Wheel/Entry" + i)!)];
        reward.claim = panel.Find("Claim/Text")?.GetBehaviour<UIText>();
        reward.inforTime = chest.Find("Info")?.GetBehaviour<UIText>();
        reward.giftAnim = chest.Find("Gift");
        if (reward.giftAnim is not null) SceneMotion.Pulse(reward.giftAnim, SceneMotion.GiftSwell, SceneMotion.GiftSeconds);
        return reward;
    }

    private static Panel Panel(DailyReward reward) => new("Dialog")
    {
        Size = PanelSize,
        Color = UiColors.PanelColor.WithAlpha(1f),
        Children =
        {
            new Label("Title") { Text = "Daily reward", FontSize = 56, Bold = true, Anchor = Anchors.Top, Offset = new(0, 62), Size = new(560, 80) },
            Wheel(),
            new TextButton("Claim") { Caption = "Claim", FontSize = 44, OnClick = reward.Claim, Anchor = Anchors.Top, Offset = new(0, ClaimY), Size = ClaimSize },
            new TextButton("Video")
            {
                Caption = "Video: +" + PluginService.VideoCoins + ", spin", FontSize = 28, OnClick = reward.ResetButton,
                Anchor = Anchors.Top, Offset = new(-RowX, RowY), Size = RowButtonSize,
            },
            new TextButton("Close") { Caption = "Close", OnClick = reward.ShowRewardDialog, Anchor = Anchors.Top, Offset = new(RowX, RowY), Size = RowButtonSize },
        },
    };

    /// <summary>The entries round the chest, clockwise from the top, in kind order.</summary>
    private static Group Wheel()
    {
        var wheel = new Group("Wheel") { Anchor = Anchors.Top, Offset = new(0, WheelY), Size = new(2 * WheelRadius, 2 * WheelRadius) };
        wheel.Children.Add(new Picture("Centre") { Sprite = MainMenuScene.ChestSprite, Size = CentreSize });
        for (int i = 0; i < Amounts.Length; i++)
        {
            float a = (-90f + i * 360f / Amounts.Length) * MathF.PI / 180f;
            wheel.Children.Add(new Group("Entry" + i)
            {
                Offset = new(WheelRadius * MathF.Cos(a), WheelRadius * MathF.Sin(a)),
                Size = EntrySize,
                Children =
                {
                    new Picture("Select") { Sprite = "panel", Color = SelectColor, Size = SelectSize, Hidden = true },
                    new Picture("Plate") { Sprite = "panel", Color = EntryColor, Fill = true },
                    new Label("Total") { Text = "0", FontSize = 24, Offset = new(0, TotalY), Size = LineSize },
                    new Picture("Icon") { Sprite = EntrySprites[i], Offset = new(0, IconY), Size = IconSize },
                    new Label("Value") { Text = "", FontSize = 32, Bold = true, Color = AmountColor, Offset = new(0, AmountY), Size = LineSize },
                },
            });
        }
        return wheel;
    }
}
