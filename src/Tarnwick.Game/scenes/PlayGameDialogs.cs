using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;
using Tarnwick.Game.rewards;

namespace Tarnwick.Game.scenes;

/// <summary>
/// The play scene's dialogs, on a canvas of their own above the board, its pop-ups and the info
/// panel: the shared dark backdrop, then pause, the confirmation and the high scores over it, the
/// shop, the new-enemy notice, the treasure-hunt welcome, the help pages, the level-complete
/// panels, the continue offer and game over.
/// </summary>
public static class PlayGameDialogs
{
    /// <summary>Canvas order of the dialogs: over the info panel and every pop-up on the board.</summary>
    public const int SortOrder = 10;

    private const float TitleSize = 58f, BodySize = 32f, ValueSize = 44f;

    /// <summary>The common size of the buttons of a dialog's bottom row.</summary>
    private static readonly Vector2 ButtonSize = new(250, 96);

    /// <summary>Where the two buttons of a bottom row sit, from the panel's bottom edge.</summary>
    private static readonly Vector2 LeftButton = new(-140, -80), RightButton = new(140, -80);

    public static readonly string[] BewardTitles = ["Blue ships ahead!", "A sea monster!", "Ghost ships ahead!"];

    public static readonly string[] BewardTexts =
    [
        "Blue ships chase you like red ones, and after every step that ends on open water they fire both broadsides, three cells each way.",
        "The sea monster wanders at random, but within two and a half cells it hunts you and sinks whatever it lands on. Cannonballs cannot hurt it; a level is won without sinking it.",
        "Ghost ships chase you but never sail into the lines your broadsides cover: catch them from an angle.",
    ];

    public static readonly string[] BewardSprites = [SpriteNames.BlueShip, SpriteNames.Monster, SpriteNames.GhostShip];

    public static void Build(World world, GameMaster master)
    {
        // Built as one piece so that every behaviour wakes with its wiring in place.
        world.Build(() =>
        {
            var canvas = new CanvasRoot("Dialogs") { SortOrder = SortOrder }.Build(world);
            canvas.AddBehaviour<DialogKeys>();
            var backdrop = new Picture("BlackBG") { Fill = true, Color = Color.Black with { A = 0 }, TakesPointer = true, Hidden = true }
                .Build(world, canvas).GetBehaviour<UIImage>()!;
            master.blackBG = backdrop;
            master.beWards = BewardTitles;
            master.bewardTexts = BewardTexts;
            master.bewardSprites = BewardSprites;

            master.pause = Pause(world, canvas, master, backdrop);
            master.confirm = Confirm(world, canvas, master);
            master.highScore = HighScores(world, canvas, master);
            master.shop = Shop(world, canvas, master, backdrop);
            master.beward = Beward(world, canvas, master, backdrop);
            master.welcomeMiniGame = Welcome(world, canvas, master, backdrop);
            master.help = HelpPages.Build(world, canvas, master);
            master.levelComplete = LevelComplete(world, canvas, master, backdrop, levelMode: false);
            master.levelCompleteLevelMode = LevelComplete(world, canvas, master, backdrop, levelMode: true);
            master.videoAsk = VideoAsk(world, canvas, master, backdrop);
            master.gameOver = GameOver(world, canvas, master, backdrop);
        });
    }

    /// <summary>Makes a built panel a dialog: hidden at scale 0 until it opens.</summary>
    private static Dialog AsDialog(GameObject panel, UIImage? backdrop, Dialog? over = null, bool pauses = true, string? defaultButton = null)
    {
        var dialog = panel.AddBehaviour<Dialog>();
        dialog.Backdrop = over is null ? backdrop : null;
        dialog.Over = over;
        dialog.PausesGame = pauses;
        if (defaultButton is not null) dialog.DefaultButton = panel.Find(defaultButton)?.GetBehaviour<UIButton>();
        panel.Transform.LocalScale = new Vector3(0, 0, 1);
        panel.SetActive(false);
        return dialog;
    }

    private static void Click() => SoundManager.instance?.clickedSound();

    private static Label Title(string text) => new("Title") { Text = text, FontSize = TitleSize, Bold = true, Anchor = Anchors.Top, Offset = new(0, 70), Size = new(540, 80) };

    private static TextButton Button(string name, string caption, Action onClick, Vector2 offset, Vector2? anchor = null) =>
        new(name) { Caption = caption, OnClick = onClick, Anchor = anchor ?? Anchors.Bottom, Offset = offset, Size = ButtonSize };

    // ---- Pause, with the confirmation and the high scores over it ----

    private static readonly Vector2 PauseSize = new(600, 860);

    /// <summary>The pause panel's three rows of two buttons, centred from the panel's middle.</summary>
    private static Vector2 PauseCell(int row, int column) => new(column == 0 ? -140 : 140, 20 + 120 * row);

    private static Dialog Pause(World world, GameObject canvas, GameMaster master, UIImage backdrop)
    {
        var panel = new Panel("Pause")
        {
            Size = PauseSize,
            Children =
            {
                Title("Paused"),
                Switch("Music", "Music", TypeOnOff.Music, new(0, -250)),
                Switch("Sound", "Sound effects", TypeOnOff.Sound, new(0, -160)),
                new TextButton("Resume") { Caption = "Resume", OnClick = master.ShowPause, Offset = PauseCell(0, 0), Size = ButtonSize },
                new TextButton("Help") { Caption = "Help", OnClick = master.ShowHelp, Offset = PauseCell(0, 1), Size = ButtonSize },
                new TextButton("Restart") { Caption = "Restart", Offset = PauseCell(1, 0), Size = ButtonSize,
                    OnClick = () => master.Confirm(RestartQuestion(), master.Restart) },
                new TextButton("Menu") { Caption = "Menu", Offset = PauseCell(1, 1), Size = ButtonSize,
                    OnClick = () => master.Confirm(MenuQuestion(), master.GoMenu) },
                new TextButton("HighScore") { Caption = "Best scores", FontSize = 32, OnClick = master.HighScore, Offset = PauseCell(2, 0), Size = ButtonSize },
                new TextButton("Shop") { Caption = "Shop", OnClick = master.ShowShop, Offset = PauseCell(2, 1), Size = ButtonSize },
            },
        }.Build(world, canvas);
        return AsDialog(panel, backdrop, defaultButton: "Resume");
    }

    /// <summary>What the pause panel's Restart asks: an endless run starts over at level 1, a level of level mode on a new board.</summary>
    public static string RestartQuestion() => StaticStrings.EndlessMode
        ? "Start this run again from the first level?"
        : "Start level " + StaticStrings.CURRENTLEVEL.ToString(CultureInfo.InvariantCulture) + " again on a new board?";

    /// <summary>What the pause panel's Menu asks: an endless run waits at the main menu; level mode goes to the level select and keeps nothing of the level.</summary>
    public static string MenuQuestion() => StaticStrings.EndlessMode
        ? "Leave for the menu? An endless run can be continued from there."
        : "Leave for the level select? This level's play is not kept.";

    /// <summary>A settings switch with its caption: the picture shows the state, a press toggles and stores it.</summary>
    internal static Group Switch(string name, string caption, TypeOnOff type, Vector2 offset) => new(name)
    {
        Offset = offset,
        Size = new(480, 80),
        Children =
        {
            new Label("Caption") { Text = caption, FontSize = 36, Alignment = TextAlignment.Left, Anchor = Anchors.Left, Offset = new(150, 0), Size = new(300, 60) },
            new PictureButton("Switch")
            {
                Sprite = "switch_on",
                Anchor = Anchors.Right,
                Offset = new(-70, 0),
                Size = new(140, 70),
                Made = o =>
                {
                    var onOff = o.AddBehaviour<OnOffButton>();
                    onOff.type = type;
                    onOff.OnOff = o.GetBehaviour<UIImage>();
                },
            },
        },
    };

    private static readonly Vector2 ConfirmSize = new(560, 420);

    private static Dialog Confirm(World world, GameObject canvas, GameMaster master)
    {
        var panel = new Panel("Confirm")
        {
            Size = ConfirmSize,
            Children =
            {
                new Label("Question") { Text = "", FontSize = BodySize, Wrap = true, Offset = new(0, -60), Size = new(480, 160),
                    Made = o => master.confirmText = o.GetBehaviour<UIText>() },
                Button("Yes", "Yes", master.ConfirmYes, LeftButton),
                Button("No", "No", master.ShowConfirm, RightButton),
            },
        }.Build(world, canvas);
        return AsDialog(panel, null, over: master.pause, pauses: false, defaultButton: "Yes");
    }

    private static readonly Vector2 HighScoreSize = new(560, 520);

    private static Dialog HighScores(World world, GameObject canvas, GameMaster master)
    {
        var panel = new Panel("HighScore")
        {
            Size = HighScoreSize,
            Children =
            {
                Title("Best scores"),
                Score("Endless", "Endless run", new(0, -70)),
                Score("Level", "This level", new(0, 50)),
                Button("Close", "Close", master.HighScore, new(0, -80)),
            },
        }.Build(world, canvas);
        return AsDialog(panel, null, over: master.pause, pauses: false, defaultButton: "Close");
    }

    /// <summary>A caption over a large number: "Caption" and "Value".</summary>
    private static Group Score(string name, string caption, Vector2 offset) => new(name)
    {
        Offset = offset,
        Size = new(480, 110),
        Children =
        {
            new Label("Caption") { Text = caption, FontSize = 28, Anchor = Anchors.Top, Offset = new(0, 20), Size = new(480, 40) },
            new Label("Value") { Text = "0", FontSize = ValueSize, Bold = true, Anchor = Anchors.Bottom, Offset = new(0, -30), Size = new(480, 60) },
        },
    };

    // ---- The shop, the notices ----

    /// <summary>The shop's panel (<see cref="ShopUi"/>) as a dialog, with its confirmation a dialog of its own over the rows.</summary>
    private static Dialog Shop(World world, GameObject canvas, GameMaster master, UIImage backdrop)
    {
        var panel = ShopUi.Build(world, canvas, master);
        panel.GetBehaviour<Shop>()!.confirm = AsDialog(panel.Find("Confirm")!, null, pauses: false, defaultButton: "Yes");
        return AsDialog(panel, backdrop, defaultButton: "Close");
    }

    private static readonly Vector2 NoticeSize = new(620, 780);

    /// <summary>Where the do-not-show-again box and its caption sit, from the panel's bottom edge.</summary>
    private static readonly Vector2 BoxOffset = new(-205, -190), BoxCaptionOffset = new(45, -190);

    /// <summary>The do-not-show-again box ("NotShowAgain", the name the game finds it by) and its caption.</summary>
    private static Widget[] NotShowAgain(GameMaster master) =>
    [
        new PictureButton("NotShowAgain") { Sprite = master.unShowSprite, Anchor = Anchors.Bottom, Offset = BoxOffset, Size = new(60, 60), OnClick = master.UnshowAgain },
        new Label("NotShowAgainCaption") { Text = "Don't show this again", FontSize = 30, Alignment = TextAlignment.Left, Anchor = Anchors.Bottom, Offset = BoxCaptionOffset, Size = new(400, 60) },
    ];

    private static Dialog Beward(World world, GameObject canvas, GameMaster master, UIImage backdrop) =>
        Notice(world, canvas, master, backdrop, "Beward", title: "", SpriteNames.BlueShip, pictureSize: 180, text: "", "Got it",
            () => { Click(); master.ShowBeward(0); });

    private static Dialog Welcome(World world, GameObject canvas, GameMaster master, UIImage backdrop) =>
        Notice(world, canvas, master, backdrop, "WelcomeMiniGame", "Treasure hunt!", SpriteNames.HuntTreasure, pictureSize: 170,
            "Every tenth level is a treasure hunt. Tap a tile to dig it, or pick one with the arrows and press Enter. A number counts the graves around the tile; the words above the field point to the treasure, worth 200 points. A grave ends the hunt.",
            "Let's dig", () => { Click(); master.ShowMiniGameWelcome(); });

    /// <summary>A notice: its title, a picture, a few lines, the do-not-show-again box and the button that closes it ("Ok").</summary>
    private static Dialog Notice(World world, GameObject canvas, GameMaster master, UIImage backdrop, string name, string title, string picture,
        float pictureSize, string text, string ok, Action close)
    {
        var panel = new Panel(name)
        {
            Size = NoticeSize,
            Children =
            {
                Title(title),
                new Picture("Picture") { Sprite = picture, Offset = new(0, -170), Size = new(pictureSize, pictureSize) },
                new Label("Text") { Text = text, FontSize = 30, Wrap = true, VerticalAlignment = TextVerticalAlignment.Top, Offset = new(0, 60), Size = new(540, 240) },
                NotShowAgain(master)[0],
                NotShowAgain(master)[1],
                Button("Ok", ok, close, new(0, -80)),
            },
        }.Build(world, canvas);
        return AsDialog(panel, backdrop, defaultButton: "Ok");
    }

    // ---- The level end ----

    private static readonly Vector2 LevelCompleteSize = new(620, 940);

    /// <summary>The four kinds of enemy ship with what the level sank of each: the counts "Black", "Red", "Blue", "Ghost" under their pictures.</summary>
    private static Group ShipDefeated(Vector2 offset)
    {
        var row = new Group("ShipDefeated") { Offset = offset, Size = new(560, 130) };
        (string Kind, string Sprite)[] kinds =
            [("Black", SpriteNames.BlackShip), ("Red", SpriteNames.RedShip), ("Blue", SpriteNames.BlueShip), ("Ghost", SpriteNames.GhostShip)];
        for (int slot = 0; slot < kinds.Length; slot++)
        {
            float x = 70 + 140 * slot;
            row.Children.Add(new Picture(kinds[slot].Kind + "Icon") { Sprite = kinds[slot].Sprite, Anchor = Anchors.TopLeft, Offset = new(x, 40), Size = new(80, 80) });
            row.Children.Add(new Label(kinds[slot].Kind) { Text = "0", FontSize = 36, Bold = true, Anchor = Anchors.TopLeft, Offset = new(x, 108), Size = new(130, 44) });
        }
        return row;
    }

    /// <summary>Where an end panel's figures stand, from its middle: the ships sunk, the score and best, the coins.</summary>
    private readonly record struct SummaryRows(float Kills, float Scores, float Gold);

    /// <summary>The rows of a panel without stars, and of the level-mode panel, which makes room for its stars under the title.</summary>
    private static readonly SummaryRows PlainRows = new(-220, -70, 50), StarredRows = new(-100, 40, 150);

    /// <summary>What an end panel tells of the level: "Level", the ships sunk by kind, "Score", the best ("HighScore") and the coins ("Gold").</summary>
    private static Widget[] Summary(SummaryRows rows, string bestCaption) =>
    [
        new Label("Level") { Text = "Level 1", FontSize = 36, Anchor = Anchors.Top, Offset = new(0, 135), Size = new(540, 50) },
        ShipDefeated(new(0, rows.Kills)),
        Score("Score", "Score", new(-140, rows.Scores)),
        Score("HighScore", bestCaption, new(140, rows.Scores)),
        Gold(new(0, rows.Gold)),
    ];

    private static Group Gold(Vector2 offset) => new("Gold")
    {
        Offset = offset,
        Size = new(300, 70),
        Children =
        {
            new Picture("Coin") { Sprite = "icon_coin", Anchor = Anchors.Left, Offset = new(40, 0), Size = new(64, 64) },
            new Label("Value") { Text = "+0", FontSize = ValueSize, Bold = true, Alignment = TextAlignment.Left, Anchor = Anchors.Left, Offset = new(180, 0), Size = new(180, 64) },
        },
    };

    /// <summary>What the level-mode panel says of its stars, and both panels of the coins.</summary>
    public const string StarsRule = "Stars: 5 or 6 free undos left earn 3,\n3 or 4 earn 2, fewer earn 1.";
    public const string CoinsRule = "Spend coins on items in the shop.";

    /// <summary>Where the rules stand: under the coins, in the band above the buttons.</summary>
    private const float RulesBelowGold = 112f;

    private static Label Rules(SummaryRows rows, string text) =>
        new("Rules") { Text = text, FontSize = 26, Wrap = true, Offset = new(0, rows.Gold + RulesBelowGold), Size = new(560, 120) };

    private static Dialog LevelComplete(World world, GameObject canvas, GameMaster master, UIImage backdrop, bool levelMode)
    {
        var rows = levelMode ? StarredRows : PlainRows;
        var content = new Group("LeveCompleted") { Fill = true, Children = { Title("Level complete!") } };
        content.Children.AddRange(Summary(rows, "Level best"));
        if (levelMode)
        {
            content.Children.Add(StarSlots());
            content.Children.Add(Stars());
        }
        content.Children.Add(Rules(rows, levelMode ? StarsRule + "\n" + CoinsRule : CoinsRule));
        var panel = new Panel(levelMode ? "LevelCompleteLevelMode" : "LevelComplete")
        {
            Size = LevelCompleteSize,
            Children =
            {
                content,
                Button("Next", "Next", master.NextLevel, LeftButton),
                Button("Menu", "Menu", master.GoMenu, RightButton),
            },
        }.Build(world, canvas);
        return AsDialog(panel, backdrop, defaultButton: "Next");
    }

    /// <summary>Where the stars stand: a shallow arc under the title, the middle one raised.</summary>
    private static Vector2 StarAt(int i) => new(-140 + 140 * i, i == 1 ? -12 : 8);

    private static readonly Vector2 StarsOffset = new(0, 230), StarSize = new(110, 110);

    /// <summary>The empty places of the three stars, drawn under them.</summary>
    private static Group StarSlots()
    {
        var slots = new Group("StarSlots") { Anchor = Anchors.Top, Offset = StarsOffset, Size = new(420, 130) };
        for (int i = 0; i < 3; i++) slots.Children.Add(new Picture("Slot" + (i + 1)) { Sprite = "star_empty", Offset = StarAt(i), Size = StarSize });
        return slots;
    }

    /// <summary>The three stars, "1", "2" and "3" in that order.</summary>
    private static Group Stars()
    {
        var stars = new Group("Stars") { Anchor = Anchors.Top, Offset = StarsOffset, Size = new(420, 130) };
        for (int i = 0; i < 3; i++)
            stars.Children.Add(new Picture((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) { Sprite = "star", Offset = StarAt(i), Size = StarSize });
        return stars;
    }

    private static readonly Vector2 VideoAskSize = new(580, 480);

    private static Dialog VideoAsk(World world, GameObject canvas, GameMaster master, UIImage backdrop)
    {
        var panel = new Panel("VideoAsk")
        {
            Size = VideoAskSize,
            Children =
            {
                Title("One more ship?"),
                new Label("Text") { Text = "Watch a short video to sail on with one more ship on this board.", FontSize = BodySize, Wrap = true, Offset = new(0, -20), Size = new(500, 130) },
                Button("Yes", "Watch", master.YesVideoAsk, LeftButton),
                Button("No", "No, thanks", master.CloseVideoAsk, RightButton),
            },
        }.Build(world, canvas);
        return AsDialog(panel, backdrop, defaultButton: "Yes");
    }

    private static Dialog GameOver(World world, GameObject canvas, GameMaster master, UIImage backdrop)
    {
        var panel = new Panel("GameOver")
        {
            Size = LevelCompleteSize,
            Children =
            {
                Title("Game over"),
                Button("Restart", "Restart", master.Restart, LeftButton),
                Button("Menu", "Menu", master.GoMenu, RightButton),
            },
        };
        // The game-over panel holds its figures directly (no "LeveCompleted" group).
        panel.Children.AddRange(Summary(PlainRows, "Best"));
        panel.Children.Add(Rules(PlainRows, CoinsRule));
        return AsDialog(panel.Build(world, canvas), backdrop, defaultButton: "Restart");
    }
}
