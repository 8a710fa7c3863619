using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Store;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.progress;

/// <summary>The level select opened headless on a store of the test's making, with what its tests look at.</summary>
public sealed class LevelSelectRig
{
    public LevelSelectRig(int unlocked = 1, params (int Level, int Stars)[] stars) : this(unlocked, null, stars) { }

    /// <param name="maxLevel">Levels of level mode, when not the game's own count.</param>
    public LevelSelectRig(int unlocked, int? maxLevel, params (int Level, int Stars)[] stars)
    {
        var store = new MemoryPreferenceStore();
        for (int id = 0; id <= 3; id++) store.SetInt(StaticStrings.UnshowBewardKey(id), 1);
        if (unlocked != 1) store.SetInt(StaticStrings.LEVELUNLOCKED, unlocked);
        foreach (var (level, count) in stars) store.SetInt(StaticStrings.LevelKey(StaticStrings.LEVELSTARS, level), count);
        Game = new GameHarness(store: store);
        if (maxLevel is int max) StaticStrings.MAXLEVEL = max;
        LoadingUi.Build(World).OpenLevel(SceneNames.LevelSelect);
        Game.RunUntilOpen();
    }

    public GameHarness Game { get; }
    public World World => Game.World;
    public MemoryPreferenceStore Store => Game.Store;
    public ScriptedInput Input => Game.Input;

    public MakeLevelChoose Choose => World.FindObjectOfType<MakeLevelChoose>() ?? throw new InvalidOperationException("No level select.");
    public ScrollSnapRect Scroller => World.FindObjectOfType<ScrollSnapRect>() ?? throw new InvalidOperationException("No page scroller.");
    public LevelSelectKeys Keys => World.FindObjectOfType<LevelSelectKeys>() ?? throw new InvalidOperationException("No level select keys.");

    public LevelButton Button(int level) => Choose.ButtonOf(level) ?? throw new ArgumentOutOfRangeException(nameof(level));

    /// <summary>The content's position along the pages, in content units (0 shows the first page).</summary>
    public float ContentX => Scroller.Area!.ContentPosition.X;

    public float PageWidth => Scroller.PagePositions[0].X - Scroller.PagePositions[1].X;

    /// <summary>Effects of a clip started since the last call (the sound player's effect objects).</summary>
    public int Heard(string clip)
    {
        var sound = SoundManager.instance ?? throw new InvalidOperationException("No sound player.");
        int now = sound.GameObject.Children.Count(c => c.Name == clip + SoundManager.EffectSuffix && !c.IsDestroyed);
        int before = heard.GetValueOrDefault(clip);
        heard[clip] = now;
        return now - before;
    }

    private readonly Dictionary<string, int> heard = [];

    public void Press(Key key)
    {
        Input.PressKey(key);
        Game.Tick();
    }

    public void Type(params Key[] keys)
    {
        foreach (var k in keys) Press(k);
    }

    /// <summary>
    /// A press in the pages' viewport, dragged sideways by <paramref name="dx"/> canvas pixels over
    /// <paramref name="frames"/> frames in equal steps, and released where it ends.
    /// </summary>
    public void Drag(float dx, int frames, float y = DragRow)
    {
        var from = new Vector2(dx < 0 ? 700 : 20, y);
        Input.PointerDown(from);
        Game.Tick();
        for (int i = 1; i <= frames; i++)
        {
            Input.PointerMove(from + new Vector2(dx * i / frames, 0));
            Game.Tick();
        }
        Input.PointerUp(from + new Vector2(dx, 0));
        Game.Tick();
    }

    /// <summary>A line of the viewport between two rows of buttons, so a press lands on the pages themselves.</summary>
    public const float DragRow = 420;

    /// <summary>Runs frames until the snap is over (well under two seconds).</summary>
    public void Settle()
    {
        for (int i = 0; i < 120 && Scroller.IsSnapping; i++) Game.Tick();
        Assert.False(Scroller.IsSnapping, "the snap never ended");
    }

    /// <summary>Runs frames until a scene change has switched scenes and the new one has opened.</summary>
    public void RunUntilScene(string name)
    {
        for (int i = 0; i < 400 && World.Scenes.Current != name; i++) Game.Tick();
        Assert.Equal(name, World.Scenes.Current);
        Game.RunUntilOpen();
    }
}
