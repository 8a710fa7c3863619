using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.board;
using Tarnwick.Game.match;

namespace Tarnwick.Game.scenes;

/// <summary>The templates of the board: pieces, islands, wrecks. What a scene file would hold as prefabs.</summary>
public static class BoardTemplates
{
    /// <summary>Seconds one step takes.</summary>
    public const float StepSeconds = 0.3f;

    /// <summary>Collider radius of every board object: inside its cell, so checks see one cell only.</summary>
    public const float CellRadius = 0.35f;

    /// <summary>Length of each half of the escape whirl.</summary>
    public const float EscapeHalfSeconds = 0.5f;

    /// <summary>One sailing cycle (the bob and sway of a ship under way).</summary>
    public const float SailCycleSeconds = 1.2f;

    private const int PieceOrder = 10;

    private static readonly Template SharedCannonball = Cannonball();
    private static readonly Template SharedWake = Effect("Wake", EffectKinds.Wake, 0.7f);
    private const int IslandOrder = 5;
    private const int WreckOrder = 4;

    public static Template Piece(string name, AIType kind, string sprite, int layer, int moveMask) => new(name, o =>
    {
        o.Tag = kind == AIType.Player ? Tags.Player : Tags.Enemies;
        o.Layer = layer;
        var renderer = o.AddBehaviour<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Size = new Vector2(0.9f, 0.9f);
        renderer.Order = PieceOrder;
        o.AddBehaviour<CircleCollider>().Radius = CellRadius;
        var skeleton = o.AddBehaviour<SkeletonAnimation>();
        foreach (var sail in SpriteNames.Sail) skeleton.AddAnimation(sail, SailCycleSeconds);
        skeleton.AddAnimation(SpriteNames.EscapeOut, EscapeHalfSeconds);
        skeleton.AddAnimation(SpriteNames.EscapeIn, EscapeHalfSeconds);
        var piece = o.AddBehaviour<Player>();
        piece.typeAI = kind;
        piece.move = (string[])SpriteNames.Sail.Clone();
        piece.startEscape = SpriteNames.EscapeOut;
        piece.endEscape = SpriteNames.EscapeIn;
        piece.speedMove = StepSeconds;
        piece.layerCheckDr = moveMask;
        piece.layerCheckHit = BoardLayers.Landing;
        piece.layerCheck = BoardLayers.CannonShot;
        piece.cannon = SharedCannonball;
        piece.waveMove = SharedWake;
        if (kind != AIType.Player) return;
        // The player's ship brings its own input, so a replacement ship is steerable at once.
        o.AddBehaviour<SwipeManager>();
        o.AddBehaviour<InputController>().OurPlayer = piece;
        o.AddBehaviour<KeyboardControls>();
    });

    public static Template Island(string name, string sprite) => new(name, o =>
    {
        o.Tag = Tags.Island;
        o.Layer = BoardLayers.Island;
        var renderer = o.AddBehaviour<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Order = IslandOrder;
        o.AddBehaviour<CircleCollider>().Radius = CellRadius;
    });

    public static Template Wreck() => new("Bomp", o =>
    {
        o.Tag = Tags.Bomp;
        o.Layer = BoardLayers.Wreck;
        var renderer = o.AddBehaviour<SpriteRenderer>();
        renderer.Sprite = SpriteNames.Wreck;
        renderer.Size = new Vector2(0.9f, 0.9f);
        renderer.Order = WreckOrder;
        o.AddBehaviour<CircleCollider>().Radius = CellRadius;
    });

    /// <summary>A short-lived board effect: the host draws it by kind and age; it removes itself.</summary>
    public static Template Effect(string name, string kind, float seconds) => new(name, o =>
    {
        var marker = o.AddBehaviour<EffectMarker>();
        marker.Kind = kind;
        marker.Lifetime = seconds;
        var remover = o.AddBehaviour<DestroyBrocken>();
        remover.timeActive = seconds;
    });

    public static Template Cannonball() => new("Cannonball", o =>
    {
        var renderer = o.AddBehaviour<SpriteRenderer>();
        renderer.Sprite = SpriteNames.Cannonball;
        renderer.Size = new Vector2(0.3f, 0.3f);
        renderer.Order = 20;
        o.AddBehaviour<Cannon>();
    });
}
