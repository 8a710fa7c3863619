using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;

namespace Tarnwick.Game.scenes;

/// <summary>The play scene's canvas: the info panel with its five item buttons, the undo notice and the plain level-end panels.</summary>
public static class PlayGameUi
{
    /// <summary>Centre line of the item buttons, below the board.</summary>
    private const float ItemRowY = 1150f;

    /// <summary>The info panel across the top: nearly opaque, so the sea shows a little at its edges.</summary>
    private static readonly Vector2 InfoOffset = new(0, 175), InfoSize = new(700, 300);
    private const float InfoAlpha = 0.9f;

    /// <summary>The panel's rows, as fractions of it (y down): the level at the top, coins and lives either side, the scores below.</summary>
    private static readonly Vector2 LevelCaptionAt = new(0.5f, 0.12f), LevelAt = new(0.5f, 0.3f);
    private static readonly Vector2 CoinIconAt = new(0.08f, 0.2f), CoinsAt = new(0.23f, 0.2f);
    private static readonly Vector2 LivesIconAt = new(0.74f, 0.2f), LivesAt = new(0.89f, 0.2f);
    private static readonly Vector2 ScoreCaptionAt = new(0.25f, 0.58f), ScoreAt = new(0.25f, 0.76f);
    private static readonly Vector2 BestCaptionAt = new(0.75f, 0.58f), BestAt = new(0.75f, 0.76f);

    private static readonly Vector2 CaptionBox = new(300, 40), LevelBox = new(300, 70), ScoreCaptionBox = new(300, 36), ScoreBox = new(300, 60);
    private static readonly Vector2 CoinIconSize = new(44, 44), LivesIconSize = new(48, 48), CoinsBox = new(160, 48), LivesBox = new(120, 48);
    private const float CaptionFontSize = 26f, LevelFontSize = 60f, CountFontSize = 34f, ScoreFontSize = 48f;

    private static readonly Vector2 UndoNoticeSize = new(640, 90);
    private const float UndoNoticeFontSize = 32f;

    public static void Build(World world, GameMaster master)
    {
        var canvas = new CanvasRoot("Canvas").Build(world);
        new Panel("InfoPanel")
        {
            Anchor = Anchors.Top,
            Offset = InfoOffset,
            Size = InfoSize,
            Color = UiColors.PanelColor.WithAlpha(InfoAlpha),
            TakesPointer = false,
            Children =
            {
                new Label("LevelCaption") { Text = "LEVEL", FontSize = CaptionFontSize, Anchor = LevelCaptionAt, Size = CaptionBox },
                new Label("Level") { FontSize = LevelFontSize, Bold = true, Anchor = LevelAt, Size = LevelBox, Made = o => master.level = o.GetBehaviour<UIText>() },
                new Picture("CoinIcon") { Sprite = "icon_coin", Anchor = CoinIconAt, Size = CoinIconSize },
                new Label("Coins") { FontSize = CountFontSize, Alignment = TextAlignment.Left, Anchor = CoinsAt, Size = CoinsBox, Made = o => master.goldText = o.GetBehaviour<UIText>() },
                new Picture("LivesIcon") { Sprite = "icon_life", Anchor = LivesIconAt, Size = LivesIconSize },
                new Label("Lives") { FontSize = CountFontSize, Alignment = TextAlignment.Left, Anchor = LivesAt, Size = LivesBox, Made = o => master.livePlayer = o.GetBehaviour<UIText>() },
                new Label("ScoreCaption") { Text = "SCORE", FontSize = CaptionFontSize, Anchor = ScoreCaptionAt, Size = ScoreCaptionBox },
                new Label("Score") { FontSize = ScoreFontSize, Bold = true, Anchor = ScoreAt, Size = ScoreBox, Made = o => master.Score = o.GetBehaviour<UIText>() },
                new Label("BestCaption") { Text = "LEVEL BEST", FontSize = CaptionFontSize, Anchor = BestCaptionAt, Size = ScoreCaptionBox },
                new Label("HighScore") { FontSize = ScoreFontSize, Bold = true, Anchor = BestAt, Size = ScoreBox, Made = o => master.HighScoreText = o.GetBehaviour<UIText>() },
                // The mouse's way to the pause panel (and so to the shop and the menu), as P and Escape are the keyboard's.
                PauseButton(master),
            },
        }.Build(world, canvas);

        // Inside the board's top rows, large enough to read in the smallest window; hidden until an undo is refused.
        new Label("UndoNotice")
        {
            FontSize = UndoNoticeFontSize,
            Bold = true,
            Color = UiColors.TextColor with { A = 0 },
            Anchor = Anchors.Top,
            Offset = new(0, UndoNoticeY),
            Size = UndoNoticeSize,
            Made = o => master.notificationText = o.GetBehaviour<UIText>(),
        }.Build(world, canvas);

        var keys = master.GameObject.AddBehaviour<ItemKeys>();
        new Group("Items")
        {
            Fill = true,
            Children =
            {
                ItemButton(0, "Undo", "item_undo", "1", master.Undo, o => (keys.undo, master.undoNumber) = Parts(o)),
                ItemButton(1, "Escape", "item_escape", "2", master.Escape, o => (keys.escape, master.escapeNumber) = Parts(o)),
                ItemButton(2, "RangeCombat", "item_range", "3", master.AddRangeCombat, o => (keys.rangeCombat, master.rangeCombat) = Parts(o)),
                ItemButton(3, "SuperCannon", "item_super", "4", master.SuperCannon, o => (keys.superCannon, master.superCannonNumber) = Parts(o)),
                ItemButton(4, "TetraCannon", "item_tetra", "5", master.TetraSuperCannon, o => (keys.tetraCannon, master.tetraCannonNumber) = Parts(o)),
            },
        }.Build(world, canvas);

        master.ScoreTextEffect = PopUp("ScorePopUp", 40, 1.5f, 70);
        master.extraLife = ExtraLifeBanner();

        PlayGameDialogs.Build(world, master);
    }

    /// <summary>The pause button's place: in the middle of the info panel, between the score and the level best.</summary>
    private static readonly Vector2 PauseOffset = new(0, 62), PauseSize = new(84, 84);

    /// <summary>The two bars of the pause sign on the button.</summary>
    private static readonly Vector2 PauseBarSize = new(12, 40);
    /// <summary>
    /// Distance of each bar's centre from the button's middle, not the space between them: bars 12
    /// wide at -11 and 11 leave 10 pixels clear.
    /// </summary>
    private const float PauseBarGap = 11f;

    private static TextButton PauseButton(GameMaster master) => new("Pause")
    {
        OnClick = master.ShowPause,
        Offset = PauseOffset,
        Size = PauseSize,
        Children =
        {
            new Picture("Left") { Color = UiColors.TextColor, Offset = new(-PauseBarGap, 0), Size = PauseBarSize },
            new Picture("Right") { Color = UiColors.TextColor, Offset = new(PauseBarGap, 0), Size = PauseBarSize },
        },
    };

    /// <summary>Centre line of the undo notice: two lines of text inside the board's top rows.</summary>
    private const float UndoNoticeY = 420f;

    /// <summary>An item button's plate, the step from one to the next and the first one's centre.</summary>
    private static readonly Vector2 ItemSize = new(124, 150);
    private const float ItemStep = 136f, FirstItemX = 88f;

    /// <summary>The parts on an item button, as fractions of it: the picture, the counter and the key cap in the top-left corner.</summary>
    private static readonly Vector2 ItemIconAt = new(0.5f, 0.4f), ItemCountAt = new(0.5f, 0.84f), KeyCapAt = new(0.12f, 0.08f);
    private static readonly Vector2 ItemIconSize = new(84, 84), ItemCountBox = new(120, 36), KeyCapSize = new(34, 34);
    private const float ItemCountFontSize = 30f, KeyFontSize = 22f;
    private static readonly Color KeyCapColor = Color.FromBytes(250, 244, 228), KeyInk = Color.FromBytes(60, 40, 24);

    /// <summary>One item button: its picture, its two-colour counter and the key that presses it.</summary>
    private static TextButton ItemButton(int slot, string name, string icon, string key, Action action, Action<GameObject> made) => new(name)
    {
        OnClick = action,
        Anchor = Anchors.TopLeft,
        Offset = new(FirstItemX + ItemStep * slot, ItemRowY),
        Size = ItemSize,
        Made = made,
        Children =
        {
            new Picture("Icon") { Sprite = icon, Anchor = ItemIconAt, Size = ItemIconSize },
            new Label("Count") { FontSize = ItemCountFontSize, Bold = true, Color = Color.White, Anchor = ItemCountAt, Size = ItemCountBox },
            new Picture("KeyCap")
            {
                Sprite = "keycap", Color = KeyCapColor, Anchor = KeyCapAt, Size = KeyCapSize,
                Children = { new Label("Key") { Text = key, FontSize = KeyFontSize, Bold = true, Color = KeyInk, Outline = null, Size = KeyCapSize } },
            },
        },
    };

    /// <summary>What the match controller keeps of an item button: the button and its counter.</summary>
    private static (UIButton, UIText?) Parts(GameObject item) => (item.GetBehaviour<UIButton>()!, item.Find("Count")?.GetBehaviour<UIText>());

    /// <summary>A rising text (the points of a sinking), from the template's object: its text is the child "Text".</summary>
    private static Template PopUp(string name, float size, float seconds, float rise) => new(name, o =>
    {
        new Label("Text")
        {
            FontSize = size, Bold = true, Color = PopUpInk, Outline = PopUpEdge, Anchor = Anchors.TopLeft, Size = PopUpBox,
        }.Build(o.World, o);
        var floating = o.AddBehaviour<FloatingText>();
        floating.Seconds = seconds;
        floating.Rise = rise;
    });

    private static readonly Vector2 PopUpBox = new(200, 60), BannerBox = new(600, 90);
    private static readonly Color PopUpInk = Color.FromBytes(255, 226, 90), PopUpEdge = Color.FromBytes(40, 20, 0);
    private static readonly Color BannerInk = Color.FromBytes(120, 255, 140), BannerEdge = Color.FromBytes(0, 40, 10);
    private const float BannerFontSize = 64f, BannerSeconds = 3.5f, BannerRise = 120f, BannerPopScale = 0.3f;

    private static Template ExtraLifeBanner() => new("ExtraLife", o =>
    {
        new Label("Text")
        {
            Text = "Extra ship!", FontSize = BannerFontSize, Bold = true, Color = BannerInk, Outline = BannerEdge, Anchor = Anchors.TopLeft, Size = BannerBox,
        }.Build(o.World, o);
        var floating = o.AddBehaviour<FloatingText>();
        floating.Seconds = BannerSeconds;
        floating.Rise = BannerRise;
        floating.PopScale = BannerPopScale;
    });
}
