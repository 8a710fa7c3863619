using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;
using Tarnwick.Game.rewards;

namespace Tarnwick.Game.scenes;

/// <summary>
/// The "MainMenu" scene: the sea with a few ships and islands riding it, the title, the page of
/// the menu's buttons, the settings panel that comes down from the top, the ask-continue and quit
/// dialogs over their shared backdrop, the sound player and the service facade when none exists
/// yet, and the scene's loader.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;

    // The menu's own pictures; the host paints one for each.
    public const string BannerSprite = "menu_banner";
    public const string HelmSprite = "icon_helm";
    public const string ChestSprite = "icon_chest";
    public const string LeaderboardSprite = "icon_leaderboard";
    public const string TrophySprite = "icon_trophy";
    public const string BottleSprite = "icon_bottle";
    public const string LetterSprite = "icon_letter";
    public const string RateSprite = "star";

    /// <summary>Every picture the menu's widgets name, for the host's check that each is painted.</summary>
    public static readonly string[] Sprites = [BannerSprite, HelmSprite, ChestSprite, LeaderboardSprite, TrophySprite, BottleSprite, LetterSprite, RateSprite, DailyRewardUi.GiftSprite];

    private static readonly Color TitleInk = Color.FromBytes(92, 38, 16);
    private static readonly Color QuitColor = Color.FromBytes(168, 82, 56);

    /// <summary>The plate of the small picture buttons: dark wood, so the gold and the parchment of their pictures stand out.</summary>
    private static readonly Color IconPlate = Color.FromBytes(104, 66, 38);

    /// <summary>The title's centre from the top edge, and its size (public, as is the place of the buttons the window tests press).</summary>
    public static readonly Vector2 TitleOffset = new(0, 280), TitleSize = new(640, 250);
    private const float TitleFontSize = 112f;

    /// <summary>The three main buttons down the middle of the page, from the top edge.</summary>
    public static readonly Vector2 EndlessOffset = new(0, 650), LevelsOffset = new(0, 785), QuitOffset = new(0, 920);
    public static readonly Vector2 MainButtonSize = new(440, 110);
    private const float MainFontSize = 46f;

    /// <summary>The two corner buttons (daily reward left, settings right), from their corners.</summary>
    public static readonly Vector2 CornerOffset = new(70, 70);
    public static readonly Vector2 CornerSize = new(96, 96);

    /// <summary>The row of service buttons along the bottom: their centre line from the bottom edge and the step between them.</summary>
    private const float IconRowY = -150f, IconStep = 124f;
    private static readonly Vector2 IconSize = new(104, 104), IconPicture = new(80, 80);

    /// <summary>Where a service button's caption sits under it.</summary>
    private static readonly Vector2 IconCaptionOffset = new(0, 72), IconCaptionSize = new(140, 30);
    private const float IconCaptionFontSize = 22f;

    /// <summary>The settings panel comes down to just under the corner buttons, which stay in sight (the wheel turns as it moves), and covers the title and the first two main buttons whole.</summary>
    private static readonly Vector2 SettingsOffset = new(0, 500), SettingsSize = new(600, 690);

    /// <summary>The six switch rows, from the panel's middle, one step apart.</summary>
    private const float SwitchTop = -230f, SwitchStep = 74f;

    private static readonly Vector2 FootnoteOffset = new(0, 205), FootnoteSize = new(540, 40);
    private static readonly Vector2 CloseOffset = new(0, -52), CloseSize = new(240, 80);

    private static readonly Vector2 AskContinueSize = new(600, 580), AskQuitSize = new(560, 420);
    private static readonly Vector2 DialogButtonSize = new(250, 96);

    /// <summary>The two buttons of a dialog's row and the one under them, from the panel's bottom edge.</summary>
    private static readonly Vector2 RowLeft = new(-140, -205), RowRight = new(140, -205), RowBelow = new(0, -80);

    private static readonly Vector2 LowLeft = new(-140, -80), LowRight = new(140, -80);
    private const float DialogTitleSize = 56f, DialogBodySize = 32f;

    /// <summary>The entrance: the title drops in, the main buttons slide in from the sides one after another, the small buttons grow.</summary>
    private const float TitleDelay = 0.1f, FirstButtonDelay = 0.35f, ButtonStagger = 0.1f, CornerDelay = 0.6f, IconDelay = 0.7f, IconStagger = 0.06f;

    private static readonly Vector2 TitleFrom = new(0, -420);
    private const float SideFrom = Camera.CanvasWidth;

    /// <summary>World units of a menu ship and an island: a little larger than on the board, as they are only scenery.</summary>
    private const float ShipSize = 1.3f, IslandSize = 1.7f;

    public static void Build(World world)
    {
        world.Camera.PixelsPerUnit = PlayGameScene.PixelsPerCell;
        world.Camera.CanvasCenter = new Vector2(Camera.CanvasWidth / 2, Camera.CanvasHeight / 2);
        world.Camera.Center = Vector2.Zero;

        world.Build(() =>
        {
            // The sound player belongs to this scene; it stays for the whole run once made.
            if (SoundManager.instance is null && world.Templates.TryGet("SoundManager", out var sound)) world.Instantiate(sound, Vector3.Zero);
            PluginServiceObject.Build(world);
            PluginServiceObject.Reporter(world, Name);
            // Part of the scene; the first one stays for the run and a later one removes itself.
            world.CreateObject("EZ_TimeInitialize").AddBehaviour<EZ_TimeInitialize>();
            Scenery(world);

            var canvas = new CanvasRoot("MainMenu").Build(world);
            var keys = canvas.AddBehaviour<DialogKeys>();
            var menu = canvas.AddBehaviour<MainMenu>();
            menu.keys = keys;

            var title = Title().Build(world, canvas);
            var page = Page(menu).Build(world, canvas);
            // Over the main buttons it covers; the corner buttons above it stay in sight.
            var settings = Settings(menu).Build(world, canvas);
            var backdrop = new Picture("BlackBG") { Fill = true, Color = Color.Black with { A = 0 }, TakesPointer = true, Hidden = true }
                .Build(world, canvas).GetBehaviour<UIImage>()!;
            DailyRewardUi.Build(world, canvas, backdrop, page.Find("DailyRewardButton")!);
            var askContinue = AskContinue(menu).Build(world, canvas);
            var askQuit = AskQuit(menu).Build(world, canvas);
            PlayGamesUi.Build(world, canvas, backdrop);

            menu.blackBG = backdrop;
            menu.settings = settings;
            menu.settingsRest = SettingsOffset;
            menu.settingButton = page.Find("SettingsButton");
            menu.page = Layer(page, "Endless");
            Layer(settings, null);
            settings.SetActive(false);
            menu.askContinue = AsDialog(askContinue, backdrop, "Continue");
            menu.askQuit = AsDialog(askQuit, backdrop, "Quit");
            menu.entrances = Entrances(title, page);
            SceneMotion.Pulse(title, SceneMotion.TitlePulseScale, SceneMotion.TitlePulseSeconds, TitleDelay + MainMenu.EntranceSeconds);
            SceneMotion.Pulse(page.Find("Endless")!, SceneMotion.PlayPulseScale, SceneMotion.PlayPulseSeconds, FirstButtonDelay + MainMenu.EntranceSeconds);
        });
        LoadingUi.Build(world);
    }

    /// <summary>A panel the keyboard's focus moves over while it is up, shown and hidden at once, with no backdrop.</summary>
    private static Dialog Layer(GameObject panel, string? defaultButton)
    {
        var dialog = panel.AddBehaviour<Dialog>();
        dialog.Animated = false;
        dialog.PausesGame = false;
        if (defaultButton is not null) dialog.DefaultButton = panel.Find(defaultButton)?.GetBehaviour<UIButton>();
        return dialog;
    }

    /// <summary>Makes a built panel an ask dialog over the backdrop: hidden at scale 0 until it opens. The menu has no game to hold still.</summary>
    private static Dialog AsDialog(GameObject panel, UIImage backdrop, string defaultButton)
    {
        var dialog = panel.AddBehaviour<Dialog>();
        dialog.Backdrop = backdrop;
        dialog.PausesGame = false;
        dialog.DefaultButton = panel.Find(defaultButton)?.GetBehaviour<UIButton>();
        panel.Transform.LocalScale = new Vector3(0, 0, 1);
        panel.SetActive(false);
        return dialog;
    }

    /// <summary>Ships and islands on the sea behind the menu; the host rocks the ships on the swell and turns the whirlpool.</summary>
    private static void Scenery(World world)
    {
        var scenery = world.CreateObject("Scenery");
        (string Name, string Sprite, Vector2 At, float Size, float Heading)[] pieces =
        [
            ("Island1", SpriteNames.Island1, new(-4.6f, -2.3f), IslandSize, 0),
            ("Island2", SpriteNames.Island2, new(4.7f, 1.2f), IslandSize, 0),
            ("Whirlpool", SpriteNames.Hole, new(4.3f, -6.1f), 1f, 0),
            ("PlayerShip", SpriteNames.PlayerShip, new(-4.5f, 0.9f), ShipSize, -35),
            ("BlackShip", SpriteNames.BlackShip, new(4.4f, -3.6f), ShipSize, 40),
            ("RedShip", SpriteNames.RedShip, new(-4.4f, -5.4f), ShipSize, -20),
        ];
        foreach (var (name, sprite, at, size, heading) in pieces)
        {
            var o = world.CreateObject(name, scenery);
            o.Transform.Position = new Vector3(at, 0);
            o.Transform.Rotation = heading;
            var r = o.AddBehaviour<SpriteRenderer>();
            r.Sprite = sprite;
            r.Size = new Vector2(size);
        }
    }

    private static Group Title() => new("Title")
    {
        Anchor = Anchors.Top,
        Offset = TitleOffset,
        Size = TitleSize,
        Children =
        {
            new Picture("Banner") { Sprite = BannerSprite, Fill = true },
            new Label("Text") { Text = "Tarnwick", FontSize = TitleFontSize, Bold = true, Color = TitleInk, Offset = new(0, -6), Size = TitleSize },
        },
    };

    /// <summary>The menu's own buttons: the three main ones, the daily reward and the settings in the corners, the services along the bottom.</summary>
    private static Group Page(MainMenu menu) => new("Page")
    {
        Fill = true,
        Children =
        {
            MainButton("Endless", "Endless", menu.ShowAskContinue, EndlessOffset, UiColors.ButtonColor),
            MainButton("Levels", "Levels", menu.LevelSelect, LevelsOffset, UiColors.ButtonColor),
            MainButton("Quit", "Quit", menu.ShowAskQuit, QuitOffset, QuitColor),
            Chest(menu),
            IconButton("SettingsButton", HelmSprite, menu.ShowSettings, Anchors.TopRight, CornerOffset with { X = -CornerOffset.X }, CornerSize),
            ServiceButton("Leaderboard", "Scores", LeaderboardSprite, menu.ShowLeaderboard, 0),
            ServiceButton("Achievements", "Awards", TrophySprite, menu.ShowArchivement, 1),
            ServiceButton("Share", "Share", BottleSprite, menu.ShowShare, 2),
            ServiceButton("Rate", "Rate", RateSprite, menu.RATE, 3),
            ServiceButton("Feedback", "Feedback", LetterSprite, menu.ShowFeedBack, 4),
        },
    };

    private static TextButton MainButton(string name, string caption, Action onClick, Vector2 offset, Color color) =>
        new(name) { Caption = caption, FontSize = MainFontSize, Color = color, OnClick = onClick, Anchor = Anchors.Top, Offset = offset, Size = MainButtonSize };

    /// <summary>The daily reward's button, with the reward's state beside it and its gift on the corner.</summary>
    private static TextButton Chest(MainMenu menu)
    {
        var chest = IconButton("DailyRewardButton", ChestSprite, menu.ShowDailyReward, Anchors.TopLeft, CornerOffset, CornerSize);
        chest.Children.AddRange(DailyRewardUi.OnChest());
        return chest;
    }

    /// <summary>A plate with a picture on it ("Picture"); the picture turns with the button.</summary>
    private static TextButton IconButton(string name, string sprite, Action onClick, Vector2 anchor, Vector2 offset, Vector2 size) => new(name)
    {
        Color = IconPlate,
        OnClick = onClick,
        Anchor = anchor,
        Offset = offset,
        Size = size,
        Children = { new Picture("Picture") { Sprite = sprite, Size = size * (IconPicture.X / IconSize.X) } },
    };

    /// <summary>The centre of service button <paramref name="slot"/> (0 to 4, left to right) on the canvas.</summary>
    public static Vector2 ServiceButtonAt(int slot) => new(Camera.CanvasWidth / 2 + (slot - 2) * IconStep, Camera.CanvasHeight + IconRowY);

    /// <summary>Service button <paramref name="slot"/> (0 to 4, left to right) of the bottom row, with its caption under it.</summary>
    private static TextButton ServiceButton(string name, string caption, string sprite, Action onClick, int slot)
    {
        var button = IconButton(name, sprite, onClick, Anchors.Bottom, new((slot - 2) * IconStep, IconRowY), IconSize);
        button.Children.Add(new Label("Caption") { Text = caption, FontSize = IconCaptionFontSize, Offset = IconCaptionOffset, Size = IconCaptionSize });
        return button;
    }

    private static Panel Settings(MainMenu menu)
    {
        (string Name, string Caption, TypeOnOff Type)[] switches =
        [
            ("Music", "Music", TypeOnOff.Music),
            ("Sound", "Sound effects", TypeOnOff.Sound),
            ("WakeUp", "Keep awake", TypeOnOff.WakeUp),
            ("Vibration", "Vibration", TypeOnOff.Vibration),
            ("Control", "Control", TypeOnOff.Control),
            ("Videos", "Reward videos", TypeOnOff.Videos),
        ];
        // Opaque: the title it comes down over would show through its letters.
        var panel = new Panel("Settings") { Anchor = Anchors.Top, Offset = SettingsOffset, Size = SettingsSize, Color = UiColors.PanelColor with { A = 1 } };
        panel.Children.Add(new Label("Title") { Text = "Settings", FontSize = DialogTitleSize, Bold = true, Anchor = Anchors.Top, Offset = new(0, 62), Size = new(540, 80) });
        for (int i = 0; i < switches.Length; i++)
            panel.Children.Add(PlayGameDialogs.Switch(switches[i].Name, switches[i].Caption, switches[i].Type, new(0, SwitchTop + i * SwitchStep)));
        // The two are stored and shown as on a phone; nothing on a computer reads them.
        panel.Children.Add(new Label("Footnote") { Text = "Vibration and Control do nothing on a computer.", FontSize = 24, Offset = FootnoteOffset, Size = FootnoteSize });
        panel.Children.Add(new TextButton("Close") { Caption = "Close", OnClick = menu.ShowSettings, Anchor = Anchors.Bottom, Offset = CloseOffset, Size = CloseSize });
        return panel;
    }

    private static Panel AskContinue(MainMenu menu) => new("AskContinue")
    {
        Size = AskContinueSize,
        Children =
        {
            new Label("Title") { Text = "Continue?", FontSize = DialogTitleSize, Bold = true, Anchor = Anchors.Top, Offset = new(0, 70), Size = new(540, 80) },
            new Label("Text")
            {
                Text = "An endless run is under way. Sail on where you left it, or start a new run from level 1?",
                FontSize = DialogBodySize, Wrap = true, Offset = new(0, -60), Size = new(520, 150),
            },
            DialogButton("Continue", "Continue", menu.EndlessContinue, RowLeft),
            DialogButton("NewGame", "New game", menu.EndlessNewGame, RowRight),
            DialogButton("Back", "Back", menu.ShowAskContinue, RowBelow),
        },
    };

    private static Panel AskQuit(MainMenu menu) => new("AskQuit")
    {
        Size = AskQuitSize,
        Children =
        {
            new Label("Title") { Text = "Quit Tarnwick?", FontSize = DialogTitleSize, Bold = true, Anchor = Anchors.Top, Offset = new(0, 70), Size = new(520, 80) },
            new Label("Text") { Text = "Your progress is kept.", FontSize = DialogBodySize, Wrap = true, Offset = new(0, -30), Size = new(480, 80) },
            DialogButton("Quit", "Quit", menu.Quit, LowLeft),
            DialogButton("Stay", "Stay", menu.ShowAskQuit, LowRight),
        },
    };

    private static TextButton DialogButton(string name, string caption, Action onClick, Vector2 offset) =>
        new(name) { Caption = caption, OnClick = onClick, Anchor = Anchors.Bottom, Offset = offset, Size = DialogButtonSize };

    private static List<MainMenu.Entrance> Entrances(GameObject title, GameObject page)
    {
        var list = new List<MainMenu.Entrance> { new(title, TitleFrom, Grows: false, TitleDelay) };
        string[] main = ["Endless", "Levels", "Quit"];
        for (int i = 0; i < main.Length; i++)
        {
            // From alternate sides, the first from the left.
            var from = new Vector2(i % 2 == 0 ? -SideFrom : SideFrom, 0);
            list.Add(new(page.Find(main[i])!, from, Grows: false, FirstButtonDelay + i * ButtonStagger));
        }
        list.Add(new(page.Find("DailyRewardButton")!, Vector2.Zero, Grows: true, CornerDelay));
        list.Add(new(page.Find("SettingsButton")!, Vector2.Zero, Grows: true, CornerDelay));
        string[] services = ["Leaderboard", "Achievements", "Share", "Rate", "Feedback"];
        for (int i = 0; i < services.Length; i++)
            list.Add(new(page.Find(services[i])!, Vector2.Zero, Grows: true, IconDelay + i * IconStagger));
        return list;
    }
}
