/*
 * Drives one real button through scripted pointer input and checks its scale, caption colour,
 * click count and click effect. Rig owns the world, the button and the counter. Its Down, Move and
 * Up each queue one input and run one frame, so an assertion after them sees the button's reaction
 * to that input. Calls made straight on the button, such as Submit, run no frame, so time has to
 * be advanced with Tick or RunFor. The last test leaves the rig aside and walks the buttons of
 * whole scenes.
 */
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.progress;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.frontend;

public class ButtonExTests
{
    private const float Frame = 1f / 60f;

    /// <summary>One captioned button of 200 × 100 in the middle of the canvas, built as the scenes build theirs, counting its clicks.</summary>
    private sealed class Rig
    {
        public readonly ScriptedInput Input = new();
        public readonly World World;
        public readonly ButtonEx Button;
        public int Clicks;

        /// <summary>
        /// The button spans 260..460 by 590..690 at scale 1, so Centre is its middle and Outside
        /// lies 210 units past its edge.
        /// </summary>
        public static readonly Vector2 Centre = new(360, 640), Outside = new(360, 900);

        public Rig(bool shrinks = true, Vector3? scale = null)
        {
            World = new World(new WorldOptions { Input = Input, Seed = 1 });
            var canvas = new CanvasRoot("Canvas").Build(World);
            var o = new TextButton("Button") { Caption = "Press", Size = new(200, 100), Shrinks = shrinks, OnClick = () => Clicks++ }.Build(World, canvas);
            // Set before the constructor's Tick, so the button's first frame already runs at this
            // scale.
            if (scale is { } s) o.Transform.LocalScale = s;
            Button = o.GetBehaviour<ButtonEx>()!;
            Tick();
        }

        public UIText Caption => Button.text!;
        public Vector3 Scale => Button.Transform.LocalScale;
        /// <summary>
        /// Destroyed objects are skipped because the world's list may still hold them.
        /// </summary>
        public int Bursts => World.Objects.Count(o => !o.IsDestroyed && o.GetBehaviour<UIEffect>() is not null);

        public void Tick(int frames = 1)
        {
            for (int i = 0; i < frames; i++) World.Tick(Frame);
        }

        /// <summary>
        /// Rounds up to whole frames, so the time run is never noticeably shorter than asked: 0.08
        /// s is 4.8 frames and runs 5.
        /// </summary>
        public void RunFor(float seconds) => Tick((int)MathF.Ceiling(seconds / Frame));

        public void Down(Vector2 at, PointerButton with = PointerButton.Primary)
        {
            Input.PointerDown(at, with);
            Tick();
        }

        public void Move(Vector2 at)
        {
            Input.PointerMove(at);
            Tick();
        }

        public void Up(Vector2 at)
        {
            Input.PointerUp(at);
            Tick();
        }

        /// <summary>
        /// Holds just for a button whose rest scale is one; tests with another scale compare Scale
        /// directly. The comparison is exact, so a scale still easing towards its target would fail
        /// it.
        /// </summary>
        public bool LooksPressed => Scale == Vector3.One * ButtonEx.PressScale && Caption.Color == UiColors.PressedTextColor;
        public bool LooksReleased => Scale == Vector3.One && Caption.Color == UiColors.TextColor;
    }

    [Fact]
    public void A_press_that_leaves_the_button_and_comes_back_shows_the_press_look_again()
    {
        var rig = new Rig();
        Assert.True(rig.LooksReleased);

        rig.Down(Rig.Centre);
        Assert.True(rig.LooksPressed);
        // Leaving drops the look but not the press: the returns below show it again without a new
        // Down, and the final Up still counts as one click.
        rig.Move(Rig.Outside);
        Assert.True(rig.LooksReleased);
        rig.Move(Rig.Centre);
        Assert.True(rig.LooksPressed);
        rig.Move(Rig.Outside);
        Assert.True(rig.LooksReleased);
        rig.Move(Rig.Centre);
        Assert.True(rig.LooksPressed);
        rig.Up(Rig.Centre);

        Assert.True(rig.LooksReleased);
        Assert.Equal(1, rig.Clicks);
    }

    [Fact]
    public void A_press_near_the_edge_keeps_its_look_though_the_shrunk_button_no_longer_covers_the_pointer()
    {
        var rig = new Rig();
        // Inside the button's rest box (260..460), outside its shrunk one (275..445).
        var nearEdge = new Vector2(268, 640);

        rig.Down(nearEdge);
        // Five more frames at the shrunk size, each a chance for a hit test against the smaller
        // box to drop the press. At 268 the pointer is 7 units outside that box.
        rig.Tick(5);

        Assert.True(rig.LooksPressed);
        Assert.Equal(ButtonState.Pressed, rig.Button.State);
        rig.Up(nearEdge);
        Assert.Equal(1, rig.Clicks);
    }

    [Theory]
    [InlineData(PointerButton.Primary, 1, 1)]
    [InlineData(PointerButton.Secondary, 0, 0)]
    [InlineData(PointerButton.Middle, 0, 0)]
    public void Only_a_primary_click_raises_onClick_and_plays_the_burst(PointerButton with, int clicks, int bursts)
    {
        var rig = new Rig();

        rig.Down(Rig.Centre, with);
        rig.Up(Rig.Centre);

        Assert.Equal(clicks, rig.Clicks);
        Assert.Equal(bursts, rig.Bursts);
        Assert.True(rig.LooksReleased);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_button_that_is_not_interactable_or_not_active_raises_nothing(bool interactable, bool active)
    {
        var rig = new Rig();
        rig.Button.Interactable = interactable;
        rig.Button.GameObject.SetActive(active);
        // Lets a frame pass with the new flags before the button is tried by all three routes:
        // Press, Submit and the pointer.
        rig.Tick();

        rig.Button.Press();
        rig.Button.Submit();
        rig.Down(Rig.Centre);
        rig.Up(Rig.Centre);

        Assert.Equal(0, rig.Clicks);
        Assert.True(rig.LooksReleased);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Submit_presses_and_shows_the_press_look_for_a_tenth_of_a_second_of_real_time(float timeScale)
    {
        var rig = new Rig();
        // At scale 0 game time stands still, so a press look timed on it would never end.
        rig.World.Time.TimeScale = timeScale;

        rig.Button.Submit();

        // No frame has run since Submit, so both the click and the look must come from the call
        // itself.
        Assert.Equal(1, rig.Clicks);
        Assert.True(rig.LooksPressed);
        rig.RunFor(0.08f);
        Assert.True(rig.LooksPressed);
        // The first wait was 5 frames (0.083 s); these 3 make 8 (0.133 s), which passes the tenth
        // of a second.
        rig.RunFor(0.04f);
        Assert.True(rig.LooksReleased);
    }

    [Fact]
    public void A_submit_while_the_pointer_holds_the_button_returns_to_the_held_look()
    {
        var rig = new Rig();
        rig.Down(Rig.Centre);

        rig.Button.Submit();
        // Twice the length of the submit's look, so what remains afterwards is owed to the pointer
        // alone.
        rig.RunFor(0.2f);

        Assert.True(rig.LooksPressed);
        rig.Up(Rig.Centre);
        Assert.True(rig.LooksReleased);
    }

    [Theory]
    [InlineData(true, ButtonEx.PressScale)]
    [InlineData(false, 1f)]
    public void The_press_look_is_085_of_the_current_scale_only_on_a_scaling_button(bool shrinks, float factor)
    {
        var rig = new Rig(shrinks, scale: new Vector3(2, 2, 1));

        rig.Down(Rig.Centre);

        // currentScale keeps the rest scale while the button is pressed; the look is that scale
        // times the factor, here (1.7, 1.7, 0.85) when it shrinks. The caption's colour changes in
        // both cases.
        Assert.Equal(new Vector3(2, 2, 1), rig.Button.currentScale);
        Assert.Equal(new Vector3(2, 2, 1) * factor, rig.Scale);
        Assert.Equal(UiColors.PressedTextColor, rig.Caption.Color);
        rig.Up(Rig.Centre);
        Assert.Equal(new Vector3(2, 2, 1), rig.Scale);
    }

    [Fact]
    public void A_pulsing_button_holds_its_press_look_while_held_and_pulses_on_from_it_after()
    {
        var rig = new Rig();
        SceneMotion.Pulse(rig.Button.GameObject, 1.2f, 1f);
        rig.RunFor(0.5f);
        var before = rig.Scale;
        Assert.True(before.X > 1.01f, "the pulse has begun");

        rig.Down(Rig.Centre);
        var pressed = rig.Scale;
        rig.RunFor(0.4f);

        // Exact equality with the scale read before the press: the pulse may not advance in the
        // frame that presses, nor in the 0.4 s the button is held.
        Assert.Equal(before * ButtonEx.PressScale, pressed);
        Assert.Equal(pressed, rig.Scale);
        // Released, the pulse writes again in the same frame, from where it has got to.
        rig.Up(Rig.Centre);
        Assert.InRange(rig.Scale.X, before.X, 1.2f);
        // The pulse keeps the scale away from one, so LooksReleased cannot be used here and the
        // flag is asked instead.
        Assert.False(rig.Button.PressLookShown);
    }

    [Fact]
    public void A_button_grown_after_it_started_is_neither_shrunk_to_nothing_by_a_hover_nor_pressed_from_nothing()
    {
        // The button starts at scale zero in X and Y. Were that kept as its rest scale, a hover
        // would write zero back and a press would multiply zero.
        var rig = new Rig(scale: new Vector3(0, 0, 1));
        rig.Button.Transform.LocalScale = Vector3.One; // the entrance has grown it

        rig.Move(Rig.Centre);
        Assert.Equal(Vector3.One, rig.Scale);
        rig.Down(Rig.Centre);
        Assert.True(rig.LooksPressed);
        rig.Up(Rig.Centre);
        Assert.True(rig.LooksReleased);
    }

    [Fact]
    public void A_press_held_while_an_entrance_grows_the_button_leaves_it_at_its_grown_size()
    {
        var rig = new Rig(scale: new Vector3(0.5f, 0.5f, 1));
        rig.Down(Rig.Centre);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1) * ButtonEx.PressScale, rig.Scale);

        // Written while the press look is up. The release must keep this value, neither going back
        // to 0.5 nor dividing the grown size by PressScale.
        rig.Button.Transform.LocalScale = Vector3.One; // the entrance's last step
        rig.Up(Rig.Centre);

        Assert.Equal(Vector3.One, rig.Scale);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_burst_of_a_click_is_gone_after_two_seconds_of_real_time(float timeScale)
    {
        var rig = new Rig();
        rig.World.Time.TimeScale = timeScale;

        rig.Down(Rig.Centre);
        rig.Up(Rig.Centre);
        // Single also fails when there are two bursts. The object is kept so its destruction can
        // be checked after it no longer counts.
        var burst = rig.World.Objects.Single(o => !o.IsDestroyed && o.GetBehaviour<UIEffect>() is not null);
        Assert.Equal(Rig.Centre, burst.GetBehaviour<RectTransform>()!.GetCanvasRect().Center);
        rig.RunFor(ButtonEx.EffectSeconds - 0.1f);
        Assert.Equal(1, rig.Bursts);
        // Ends about 0.05 s past EffectSeconds, so the burst's end is bracketed from both sides.
        rig.RunFor(0.15f);

        Assert.Equal(0, rig.Bursts);
        Assert.True(burst.IsDestroyed);
    }

    [Fact]
    public void A_button_taken_out_of_play_mid_submit_comes_back_released()
    {
        var rig = new Rig();
        rig.Button.Submit();
        rig.Button.GameObject.SetActive(false);
        // Longer than the submit's look, spent inactive, so the look would have run out in the
        // meantime.
        rig.RunFor(0.2f);

        rig.Button.GameObject.SetActive(true);
        rig.Tick();

        Assert.True(rig.LooksReleased);
    }

    [Fact]
    public void Every_button_of_every_scene_is_the_games_button()
    {
        var seen = new List<string>();
        void Walk(GameHarness game, string scene)
        {
            var buttons = game.World.Objects.Where(o => !o.IsDestroyed).SelectMany(o => o.Behaviours.OfType<UIButton>()).ToList();
            // Without this a scene with no buttons would pass the loop unchecked.
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
            {
                Assert.True(b is ButtonEx, $"{scene}: {b.GameObject.Name} is a bare button");
                seen.Add(scene + "/" + b.GameObject.Name);
            }
        }

        var menu = new GameHarness().StartAtMenu();
        Walk(menu, SceneNames.MainMenu);
        Walk(new LevelSelectRig().Game, SceneNames.LevelSelect);
        Walk(new GameHarness().StartLevel(3), "PlayGame 3");
        Walk(new GameHarness(tutorial: true).StartLevel(1), "PlayGame 1");
        Walk(new GameHarness().StartLevel(10), "PlayGame 10");

        // The shop, the daily reward, the help pages and the dialogs are built with their scenes.
        foreach (var name in new[] { "Endless", "Claim", "Close", "Next", "130", "Undo", "Pause", "Skip" })
            Assert.True(seen.Exists(s => s.EndsWith("/" + name, StringComparison.Ordinal)), name + " not among " + string.Join(" ", seen));
    }
}
