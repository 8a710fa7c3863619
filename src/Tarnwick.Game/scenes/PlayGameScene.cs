using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.board;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;

namespace Tarnwick.Game.scenes;

/// <summary>The "PlayGame" scene: the sea and its holes, the match controller, the tutorial, the board object and its templates.</summary>
public static class PlayGameScene
{
    public const string Name = SceneNames.PlayGame;

    /// <summary>Canvas pixels per board cell: 11 cells fill 660 of the canvas's 720 pixels.</summary>
    public const float PixelsPerCell = 60f;

    /// <summary>Where the board's centre sits on the canvas, below the info panel.</summary>
    public static readonly Vector2 BoardCenter = new(360, 700);

    /// <summary>The fixed whirlpools of the sea: outside the start block, away from the row and column the placement never uses.</summary>
    public static readonly Vector3[] HoleCells = [new(-4, 3, 0), new(3, -4, 0), new(4, 2, 0)];

    /// <summary>Textures the sea's picture scrolls a frame: a whole one in 1024 s, the time after which the host's sea repeats.</summary>
    public const float SeaScrollSpeed = 1f / (1024 * Scrolling.StepsPerSecond);

    public static void Build(World world)
    {
        world.Camera.PixelsPerUnit = PixelsPerCell;
        world.Camera.CanvasCenter = BoardCenter;
        world.Camera.Center = Vector2.Zero;

        // The sea behind everything: the host paints it and drifts it by this renderer's texture offset.
        var seaObject = world.CreateObject("Sea");
        var seaPicture = seaObject.AddBehaviour<SpriteRenderer>();
        seaPicture.Order = -1000;
        seaObject.AddBehaviour<Scrolling>().scrollSpeed = SeaScrollSpeed;

        var board = world.CreateObject("Board");
        board.Layer = BoardLayers.Tap;
        var sea = board.AddBehaviour<SpriteRenderer>();
        sea.Sprite = SpriteNames.Board;
        sea.Size = new Vector2(2 * MapLoader.BoardHalf + 1);
        sea.Order = -100;
        // One collider over the whole sea, so a first tap anywhere on the board counts.
        board.AddBehaviour<CircleCollider>().Radius = MapLoader.BoardHalf * 1.5f;

        for (int i = 0; i < HoleCells.Length; i++)
        {
            var hole = world.CreateObject("Hole" + (i + 1));
            hole.Tag = Tags.Respawn;
            hole.Layer = BoardLayers.Hole;
            hole.Transform.Position = HoleCells[i];
            var r = hole.AddBehaviour<SpriteRenderer>();
            r.Sprite = SpriteNames.Hole;
            r.Order = 1;
            hole.AddBehaviour<CircleCollider>().Radius = BoardTemplates.CellRadius;
        }

        var master = world.CreateObject("GameMaster").AddBehaviour<GameMaster>();
        master.layerTap = BoardLayers.Mask(BoardLayers.Tap);
        PlayGameUi.Build(world, master);

        PluginServiceObject.Build(world);
        PluginServiceObject.Reporter(world, Name);

        var tutorial = TutorialScene.Build(world);
        var bonus = TreasureHuntScene.Build(world, master);

        var loader = world.CreateObject("MapLoader").AddBehaviour<MapLoader>();
        loader.islands = [BoardTemplates.Island("Island1", SpriteNames.Island1), BoardTemplates.Island("Island2", SpriteNames.Island2)];
        loader.tnt = BoardTemplates.Wreck();
        loader.player = BoardTemplates.Piece("PlayerShip", AIType.Player, SpriteNames.PlayerShip, BoardLayers.PlayerShip, BoardLayers.PlayerMoveCheck);
        loader.blackShip = BoardTemplates.Piece("BlackShip", AIType.BlackEnemy, SpriteNames.BlackShip, BoardLayers.EnemyShip, BoardLayers.BlackMoveCheck);
        loader.redShip = BoardTemplates.Piece("RedShip", AIType.RedEnemy, SpriteNames.RedShip, BoardLayers.EnemyShip, BoardLayers.EnemyMoveCheck);
        loader.blueShip = BoardTemplates.Piece("BlueShip", AIType.BlueEnemy, SpriteNames.BlueShip, BoardLayers.EnemyShip, BoardLayers.EnemyMoveCheck);
        loader.ghostShip = BoardTemplates.Piece("GhostShip", AIType.GhostEnemy, SpriteNames.GhostShip, BoardLayers.EnemyShip, BoardLayers.EnemyMoveCheck);
        loader.monster = BoardTemplates.Piece("Monster", AIType.Monster, SpriteNames.Monster, BoardLayers.Monster, BoardLayers.EnemyMoveCheck);
        loader.cannon = BoardTemplates.Cannonball();
        loader.explose = BoardTemplates.Effect("Explosion", EffectKinds.Explosion, 0.8f);
        loader.waterEffect = BoardTemplates.Effect("Splash", EffectKinds.Splash, 0.6f);
        loader.effectShot = BoardTemplates.Effect("MuzzleFlash", EffectKinds.Muzzle, 1f);
        loader.Tutorial = tutorial;
        loader.bonusLevel = bonus;

        LoadingUi.Build(world);
    }

    /// <summary>The sound player's template, loaded by name when a scene needs one and none exists.</summary>
    public static Template SoundManagerTemplate() => new("SoundManager", o => o.AddBehaviour<SoundManager>());
}
