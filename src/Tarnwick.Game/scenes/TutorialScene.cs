using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Game.board;
using Tarnwick.Game.frontend;

namespace Tarnwick.Game.scenes;

/// <summary>
/// The tutorial object of the play scene, hidden until level 1 starts: the player's ship and the
/// five enemy ships it stages, the island E3 runs onto, the hand, the templates of its balls,
/// effects and wrecks, and the guide panel with the skip button over the item row.
/// <para>
/// The five enemies are black ships, the only kind level 1 brings: each heads for the player's
/// ship, E3 sinks on the island at (2, 1) with no wreck, E1 and E2 meet on one cell and leave a
/// wreck. The display pieces have no colliders, tags or kind of their own: nothing of the game's
/// rules ever finds them.
/// </para>
/// </summary>
public static class TutorialScene
{
    /// <summary>What E3 runs onto in the fourth step.</summary>
    public static readonly Vector3 IslandCell = new(2, 1, 0);

    /// <summary>
    /// The guide texts, from steps 1, 2, 4, 5, 6 and 9 on: each names the gesture with its mouse
    /// and key forms, and stays within four lines of the guide panel in the smallest window.
    /// </summary>
    public static readonly string[] GuideTexts =
    [
        "Drag the ship, click a cell next to it, or press an arrow key to sail one cell. Then every enemy moves.",
        "Double-click, or press Space, to fire both broadsides.",
        "Black ships sail straight at you. Drag, or press an arrow key, and lure one onto an island.",
        "Sail diagonally: drag that way, or press Q, E, Z or C. Two ships that meet both sink.",
        "Your broadsides fire square to your heading: double-click, or press Space.",
        "Cornered? Click the Escape item, or press 2, to whirl away to a safe cell.",
    ];

    /// <summary>The caption of the skip button.</summary>
    public const string SkipCaption = "Skip";

    /// <summary>The guide panel stands over the item row, under the dialogs.</summary>
    public const int SortOrder = 4;

    private static readonly Vector2 PanelCentre = new(0, 1150), PanelSize = new(700, 190);
    private static readonly Vector2 GuideOffset = new(-95, 0), GuideSize = new(480, 176);
    private static readonly Vector2 SkipOffset = new(250, 0), SkipSize = new(170, 100);

    /// <summary>Where the skip button's centre lies on the canvas.</summary>
    public static Vector2 SkipCentre => new(Camera.CanvasWidth / 2 + SkipOffset.X, PanelCentre.Y + SkipOffset.Y);
    private const float GuideFontSize = 28;

    /// <summary>Draw orders: wrecks under the pieces, balls over them, the hand over everything.</summary>
    private const int IslandOrder = 5, WreckOrder = 4, PieceOrder = 10, BallOrder = 20, HandOrder = 40;

    /// <summary>The hand's picture, its fingertip at the centre: the hand itself reaches most of a cell down and right of it.</summary>
    private const float HandSize = 1.6f;

    /// <summary>Builds the hidden tutorial object and its guide panel.</summary>
    public static GameObject Build(World world)
    {
        var root = world.CreateObject("Tutorial");
        var tutorial = root.AddBehaviour<Tutorial>();
        tutorial.press = SpriteNames.HandPress;
        tutorial.unPress = SpriteNames.HandUp;

        var island = world.CreateObject("Island", root);
        island.Transform.LocalPosition = IslandCell;
        Sprite(island, SpriteNames.Island1, 1f, IslandOrder);

        tutorial.objects =
        [
            DisplayShip(world, root, "Player", SpriteNames.PlayerShip),
            DisplayShip(world, root, "E1", SpriteNames.BlackShip),
            DisplayShip(world, root, "E2", SpriteNames.BlackShip),
            DisplayShip(world, root, "E3", SpriteNames.BlackShip),
            DisplayShip(world, root, "E4", SpriteNames.BlackShip),
            DisplayShip(world, root, "E5", SpriteNames.BlackShip),
            Hand(world, root),
        ];
        tutorial.cannon = new Template("TutorialBall", o => Sprite(o, SpriteNames.Cannonball, 0.3f, BallOrder));
        tutorial.tnt = new Template("TutorialWreck", o => Sprite(o, SpriteNames.Wreck, 0.9f, WreckOrder));
        tutorial.explose = BoardTemplates.Effect("Explosion", EffectKinds.Explosion, 0.8f);
        tutorial.waterEffect = BoardTemplates.Effect("Splash", EffectKinds.Splash, 0.6f);
        tutorial.stringsGuide = (string[])GuideTexts.Clone();

        var canvas = new CanvasRoot("TutorialGuide") { SortOrder = SortOrder }.Build(world);
        new Panel("GuidePanel")
        {
            Anchor = Anchors.Top,
            Offset = PanelCentre,
            Size = PanelSize,
            Children =
            {
                new Label("Guide") { FontSize = GuideFontSize, Wrap = true, Offset = GuideOffset, Size = GuideSize, Made = o => tutorial.infoGuide = o.GetBehaviour<UIText>() },
                new TextButton("Skip") { Caption = SkipCaption, OnClick = tutorial.SkipPressed, Offset = SkipOffset, Size = SkipSize },
            },
        }.Build(world, canvas);
        canvas.SetActive(false);
        tutorial.guidePanel = canvas;

        root.SetActive(false);
        return root;
    }

    /// <summary>A ship of the demonstration: the picture, the sailing and escape animations and the piece's heading, nothing of the rules.</summary>
    private static GameObject DisplayShip(World world, GameObject root, string name, string sprite)
    {
        var o = world.CreateObject(name, root);
        Sprite(o, sprite, 0.9f, PieceOrder);
        var skeleton = o.AddBehaviour<SkeletonAnimation>();
        foreach (var sail in SpriteNames.Sail) skeleton.AddAnimation(sail, BoardTemplates.SailCycleSeconds);
        skeleton.AddAnimation(SpriteNames.EscapeOut, BoardTemplates.EscapeHalfSeconds);
        skeleton.AddAnimation(SpriteNames.EscapeIn, BoardTemplates.EscapeHalfSeconds);
        var piece = o.AddBehaviour<Player>();
        piece.typeAI = AIType.NoAI;
        piece.move = (string[])SpriteNames.Sail.Clone();
        piece.startEscape = SpriteNames.EscapeOut;
        piece.endEscape = SpriteNames.EscapeIn;
        return o;
    }

    private static GameObject Hand(World world, GameObject root)
    {
        var o = world.CreateObject("Hand", root);
        Sprite(o, SpriteNames.HandUp, HandSize, HandOrder);
        o.SetActive(false);
        return o;
    }

    private static void Sprite(GameObject o, string sprite, float size, int order)
    {
        var r = o.AddBehaviour<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = new Vector2(size, size);
        r.Order = order;
    }
}
