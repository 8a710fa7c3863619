using System.Reflection;
using Raylib_cs;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Engine.UI;
using Tarnwick.Game.scenes;

namespace Tarnwick.Desktop.Tests.Drawing;

public class DrawingMotionTests
{
    public static TheoryData<string> GameSpriteNames()
    {
        var names = new TheoryData<string>();
        foreach (var f in typeof(SpriteNames).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.FieldType == typeof(string) && f.GetValue(null) is string name && !name.StartsWith("escape", StringComparison.Ordinal))
                names.Add(name);
        return names;
    }

    [Theory]
    [MemberData(nameof(GameSpriteNames))]
    public void Every_sprite_the_board_names_says_how_it_moves(string sprite) => Assert.Contains(sprite, SpriteMotion.Names);

    [Theory]
    [InlineData("hole", (int)(Motion.Whirl))]
    [InlineData("wreck", (int)(Motion.Flicker))]
    [InlineData("monster", (int)(Motion.Bob | Motion.Sway))]
    [InlineData("ship_player", (int)(Motion.Bob))]
    [InlineData("ship_ghost", (int)(Motion.Bob))]
    [InlineData("board", (int)(Motion.None))]
    [InlineData("island2", (int)(Motion.None))]
    [InlineData("cannonball", (int)(Motion.None))]
    [InlineData("no_such_sprite", (int)(Motion.None))]
    [InlineData("Hole", (int)(Motion.None))]
    // Motion is the renderer's own type, so the table of cases carries it as a number.
    public void The_motion_table_gives_each_sprite_its_own(string sprite, int motion) => Assert.Equal((Motion)motion, SpriteMotion.Of(sprite));

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_ambient_level_stays_between_still_and_full(float set, float level)
    {
        // Made without a window: the renderer touches GL only when it draws.
        var renderer = new WorldRenderer(new Tarnwick.Desktop.Art.ArtLibrary()) { AmbientMotion = set };
        Assert.Equal(level, renderer.AmbientMotion);
    }

    [Theory]
    // A canvas in a texture of its own: the clip is the canvas rectangle scaled.
    [InlineData(0, 0, false, 10, 20, 100, 50)]
    // Drawn at its place in a window: moved by the canvas's origin.
    [InlineData(40, 7, false, 50, 27, 100, 50)]
    // A clip reaching past the canvas is cut at its edge.
    [InlineData(40, 7, true, 50, 27, 170, 50)]
    public void A_widget_clip_lands_on_the_canvas_where_it_is_drawn(int ox, int oy, bool reachesOut, int x, int y, int w, int h)
    {
        var clip = reachesOut ? new UiRect(20, 40, 400, 100) : new UiRect(20, 40, 200, 100);
        var bounds = new Rectangle(40, 7, 180, 640);
        var scissor = UiRenderer.ScissorOf(clip, 0.5f, (ox, oy), ox == 0 ? null : bounds);
        Assert.Equal((x, y, w, h), scissor);
    }

    [Fact]
    public void A_clip_wholly_outside_the_canvas_shows_nothing()
    {
        var scissor = UiRenderer.ScissorOf(new UiRect(800, 0, 100, 100), 1, (10, 0), new Rectangle(10, 0, 720, 1280));
        Assert.Equal(0, scissor.Width);
    }
}
