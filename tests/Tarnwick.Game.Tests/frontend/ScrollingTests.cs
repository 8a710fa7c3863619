/*
 * Checks how a Scrolling behaviour moves a sprite's texture offset: the step per frame, the wrap,
 * the step rate, and what stopped game time and disabling do to it. All tests but the last build a
 * small world through Scroller, tick it and read the result from the renderer. The last one starts
 * a real level and measures its sea.
 */
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.frontend;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.frontend;

public class ScrollingTests
{
    private const float Frame = GameHarness.Frame;

    private static (World World, Scrolling Scroll, SpriteRenderer Renderer) Scroller(float speed, Vector2 start = default)
    {
        var game = new GameHarness();
        var o = game.World.CreateObject("Water");
        var r = o.AddBehaviour<SpriteRenderer>();
        var s = o.AddBehaviour<Scrolling>();
        s.scrollSpeed = speed;
        s.offset = start;
        return (game.World, s, r);
    }

    [Fact]
    public void Each_frame_moves_the_texture_offset_back_by_the_speed_on_both_axes()
    {
        var (world, scroll, renderer) = Scroller(0.01f);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            world.Tick(Frame);
            seen.Add(renderer.TextureOffset.X);
            Assert.Equal(renderer.TextureOffset.X, renderer.TextureOffset.Y);
        }
        Assert.Equal([-0.01f, -0.02f, -0.03f, -0.04f], seen.Select(v => MathF.Round(v, 5)));
        Assert.Equal(scroll.offset, renderer.TextureOffset);
    }

    [Theory]
    // A backward scroll past 1 wraps by one whole texture.
    [InlineData(-0.3f, 0.9f, 0.2f)]
    [InlineData(-0.1f, 0.95f, 0.05f)]
    // Landing on 1 exactly is not above it.
    [InlineData(-0.25f, 0.75f, 1f)]
    // Forward past -1 wraps the other way, so the offset stays small.
    [InlineData(0.3f, -0.9f, -0.2f)]
    public void The_offset_wraps_by_a_whole_texture(float speed, float start, float expected)
    {
        // Y starts half a texture ahead of x, so separate wrapping would show: from 0.75 and 1.25
        // a step of 0.25 gives 1 and 1.5, and y stays above 1 because x did not pass it.
        var (world, scroll, renderer) = Scroller(speed, new Vector2(start, start + 0.5f));
        world.Tick(Frame);
        Assert.Equal(expected, renderer.TextureOffset.X, 5);
        // Both axes move by the same whole texture, the x axis deciding.
        Assert.Equal(expected + 0.5f, scroll.offset.Y, 5);
    }

    [Theory]
    // 60 a second, 20, 2 and one long tick: a second of real time is 60 steps whatever the rate.
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(30)]
    [InlineData(60)]
    public void A_second_is_sixty_steps_however_often_the_world_ticks(int framesPerTick)
    {
        var (world, _, renderer) = Scroller(0.001f);
        float delta = framesPerTick * Frame;
        for (int t = 0; t < 60 / framesPerTick; t++)
        {
            world.Tick(delta);
            // Never ahead of the time that passed.
            Assert.True(-renderer.TextureOffset.X <= (t + 1) * framesPerTick * 0.001f + 1e-5f);
        }
        // The bound in the loop lets the offset lag within the second; this demands all 60 steps
        // of 0.001 by its end, and four places are enough to show one missing.
        Assert.Equal(-0.06f, renderer.TextureOffset.X, 4);
    }

    [Fact]
    public void It_scrolls_on_while_game_time_stands()
    {
        var (world, _, renderer) = Scroller(0.01f);
        // A step scaled by game time would leave the offset at 0 here.
        world.Time.TimeScale = 0;
        world.Tick(Frame);
        world.Tick(Frame);
        Assert.Equal(-0.02f, renderer.TextureOffset.X, 5);
    }

    [Fact]
    public void Disabling_puts_the_saved_offset_back_and_enabling_again_scrolls_on_from_where_it_was()
    {
        var (world, scroll, renderer) = Scroller(0.01f);
        scroll.savedOffset = new Vector2(0.25f, 0.5f);
        world.Tick(Frame);
        world.Tick(Frame);
        scroll.GameObject.SetActive(false);
        Assert.Equal(new Vector2(0.25f, 0.5f), renderer.TextureOffset);
        world.Tick(Frame);
        Assert.Equal(new Vector2(0.25f, 0.5f), renderer.TextureOffset);
        scroll.GameObject.SetActive(true);
        world.Tick(Frame);
        // The behaviour kept its own -0.02 while the renderer showed the saved offset, so one more
        // step gives -0.03; going on from the saved 0.25 would give 0.24.
        Assert.Equal(-0.03f, renderer.TextureOffset.X, 5);
    }

    [Fact]
    public void The_play_scene_s_sea_scrolls_a_whole_texture_in_the_host_s_sea_cycle()
    {
        var game = new GameHarness().StartLevel(5);
        var sea = game.World.FindObjectOfType<Scrolling>();
        Assert.NotNull(sea);
        var renderer = sea.GameObject.GetBehaviour<SpriteRenderer>()!;
        float before = renderer.TextureOffset.X;
        game.Tick(60);
        Assert.Equal(60 * PlayGameScene.SeaScrollSpeed, before - renderer.TextureOffset.X, 6);
        // At 60 steps a second, 1024 seconds add up to one texture, which makes the speed 1/61440
        // a step.
        Assert.Equal(1f, 1024 * 60 * PlayGameScene.SeaScrollSpeed, 5);
    }
}
