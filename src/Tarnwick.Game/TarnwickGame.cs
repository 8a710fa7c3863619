using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>What the host asks of the game at start-up.</summary>
public sealed class GameStartOptions
{
    /// <summary>Open the play scene at this level in level mode (a development shortcut).</summary>
    public int? Level { get; init; }
}

/// <summary>The game's entry points for the host and for tests.</summary>
public static class TarnwickGame
{
    /// <summary>A new world with the game's scenes and resources registered and every run value reset.</summary>
    public static World CreateWorld(WorldOptions options)
    {
        var world = new World(options);
        if (world.Resources is EmbeddedResources embedded) embedded.Add(typeof(TarnwickGame).Assembly);
        world.Scenes.Register("PlayGame", BuildPlaceholder);
        return world;
    }

    /// <summary>Loads the first scene.</summary>
    public static void Start(World world, GameStartOptions options)
    {
        _ = options;
        world.Scenes.Load("PlayGame");
    }

    // Temporary: a fixed board so the host has something to draw until the board object lands.
    private static void BuildPlaceholder(World world)
    {
        world.Camera.PixelsPerUnit = 60;
        world.Camera.CanvasCenter = new Vector2(360, 700);
        var board = world.CreateObject("Board");
        var r = board.AddBehaviour<SpriteRenderer>();
        r.Sprite = "board"; r.Size = new Vector2(11, 11); r.Order = -100;
        void Put(string name, string sprite, int x, int y, string? anim = null, string tag = "Enemies")
        {
            var o = world.CreateObject(name);
            o.Tag = tag;
            o.Transform.Position = new Vector3(x, y, 0);
            var sr = o.AddBehaviour<SpriteRenderer>();
            sr.Sprite = sprite; sr.Size = new Vector2(0.9f, 0.9f);
            if (anim is not null)
            {
                var sk = o.AddBehaviour<SkeletonAnimation>();
                sk.AddAnimation(anim, 1f);
                sk.SetAnimation(0, anim, true);
            }
        }
        Put("Hole", "hole", -4, 3, tag: "Respawn");
        Put("Island1", "island1", 3, 3, tag: "Island");
        Put("Island2", "island2", -3, -3, tag: "Island");
        Put("Wreck", "wreck", 4, -1, tag: "Bomp");
        Put("Player", "ship_player", 0, 0, "sail_right", "Player");
        Put("Black", "ship_black", 3, -4, "sail_up");
        Put("Red", "ship_red", -4, 0, "sail_upright");
        Put("Blue", "ship_blue", 2, 4, "sail_down");
        Put("Ghost", "ship_ghost", -2, 4, "sail_left");
        Put("Monster", "monster", 4, 1, "sail_downleft");
    }
}
