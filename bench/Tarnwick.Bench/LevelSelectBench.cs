using BenchmarkDotNet.Attributes;
using Tarnwick.Engine.UI;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Bench;

/// <summary>
/// The level select's 130 buttons: the whole scene built and switched to (it is built a page a
/// frame, so a frame carries about an eighth of it), and the canvas's draw list and pointer pass,
/// which walk every page each frame, the six not shown included.
/// </summary>
[MemoryDiagnoser]
public class LevelSelectBenchmarks
{
    private readonly List<UiDrawItem> items = new(1024);
    private GameHarness game = null!;

    [GlobalSetup]
    public void SetUp()
    {
        game = new GameHarness(seed: 5);
        game.World.Scenes.Load(SceneNames.LevelSelect);
        game.Tick(2);
    }

    [Benchmark]
    public void BuildScene() => game.World.Scenes.Load(SceneNames.LevelSelect);

    [Benchmark]
    public int DrawList()
    {
        game.World.UI.GetDrawList(items);
        return items.Count;
    }

    /// <summary>A whole frame of the level select at rest: the pointer pass, every behaviour, the scroller's checks.</summary>
    [Benchmark]
    public void Frame() => game.Tick();
}
