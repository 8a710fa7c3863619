using Tarnwick.Engine.Core;
using Tarnwick.Game.board;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;
using Tarnwick.Game.rewards;
using Tarnwick.Game.scenes;
using Tarnwick.Game.services;

namespace Tarnwick.Game;

/// <summary>What the host asks of the game at start-up.</summary>
public sealed class GameStartOptions
{
    /// <summary>Open the play scene at this level in level mode (a development shortcut).</summary>
    public int? Level { get; init; }

    /// <summary>Add the development tools: the connectivity probe and the screenshot tool (F12 saves the screen).</summary>
    public bool DevTools { get; init; }
}

/// <summary>The game's entry points for the host and for tests.</summary>
public static class TarnwickGame
{
    /// <summary>
    /// A new world with the game's scenes, templates and resources registered. The run values and
    /// the single-instance fields start over, as in a new process.
    /// </summary>
    public static World CreateWorld(WorldOptions options)
    {
        ResetStatics();
        var world = new World(options);
        world.Store.UseRanges(StoredKeyRanges.Table, world.Log);
        // A gamepad plays every screen as the keys it stands for.
        world.InputMapping = new GamepadKeys(world.Log);
        if (world.Resources is EmbeddedResources embedded) embedded.Add(typeof(TarnwickGame).Assembly);
        world.Scenes.Register(PlayGameScene.Name, PlayGameScene.Build);
        world.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        world.Scenes.Register(LevelSelectScene.Name, LevelSelectScene.Build);
        world.Templates.Register(PlayGameScene.SoundManagerTemplate());
        // Every clip is known with its length, heard or not, so the game keeps the same timing silently.
        foreach (var clip in ClipCatalog.All) world.Audio.RegisterClip(clip.Name, clip.Length);
        return world;
    }

    /// <summary>
    /// Opens the first scene through a loader of no scene, as every scene change goes: the scene
    /// is built over the first frames and its own loader opens it. That is the main menu, or with
    /// a level given, the play scene at that level in level mode (a development shortcut).
    /// </summary>
    public static void Start(World world, GameStartOptions options)
    {
        if (options.DevTools)
        {
            var tools = world.CreateObject("DevTools");
            tools.AddBehaviour<GameHandler>();
            tools.AddBehaviour<NetworkCheck>();
        }
        if (options.Level is not int level)
        {
            LoadingUi.Build(world).OpenLevel(MainMenuScene.Name);
            return;
        }
        StaticStrings.EndlessMode = false;
        StaticStrings.CURRENTLEVEL = level;
        // A new run's values hold from the first level, as they do after a restart.
        StaticStrings.RESET(world.Store);
        LoadingUi.Build(world).OpenLevel(PlayGameScene.Name);
    }

    /// <summary>
    /// The game is being quit (the window closed, a signal): an endless run mid-level is stored
    /// with its board as the pause panel stores it, so the next start continues the same board.
    /// Call before the store is saved.
    /// </summary>
    public static void Quit(World world)
    {
        if (GameMaster.instance is { } master && master.World == world) master.SaveData();
    }

    private static void ResetStatics()
    {
        StaticStrings.ResetToInitial();
        GameMaster.instance = null;
        MapLoader.instance = null;
        SoundManager.instance = null;
        PluginService.INSTANCE = null;
        LoadingScreen.instance = null;
        EZ_TimeInitialize.INSTANCE = null;
        ScreenshotHandler.instance = null;
        InputHelper.Reset();
        BonusLevelGen.instance = null;
        Array.Clear(BonusLevelGen.grid);
    }
}
