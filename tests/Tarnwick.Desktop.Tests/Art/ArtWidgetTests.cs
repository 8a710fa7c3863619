/*
 * Checks the look of the widget pictures pixel by pixel, without opening a window. Most tests
 * fetch a freshly painted picture by name through Paint and sample it at places worked out from
 * its width and height, so they hold at another painting size. One test instead starts a game
 * world and gathers the sprite names its objects ask for, then hands them to PictureAsserts. The
 * name lists feed the theories, one case per name.
 */
using Tarnwick.Desktop.Art;

namespace Tarnwick.Desktop.Tests.Art;

/// <summary>
/// Starting a game world sets static state, so this class shares a collection with the other tests
/// that do, and xUnit runs them one after another.
/// </summary>
[Collection(InProcessCollection.Name)]
public class ArtWidgetTests
{
    /// <summary>Sprites the widget renderer draws itself, as plates, or as plain rectangles.</summary>
    private static readonly string[] DrawnByTheRenderer = ["", "panel", "button"];

    private static readonly string[] Widgets =
        ["icon_coin", "icon_life", "item_undo", "item_escape", "item_range", "item_super", "item_tetra", "keycap", "switch_on", "switch_off"];

    /// <summary>
    /// These names are in Widgets too, so each item icon is held to the clear border as well as the
    /// dark edge.
    /// </summary>
    private static readonly string[] Items = ["item_undo", "item_escape", "item_range", "item_super", "item_tetra"];

    public static TheoryData<string> WidgetNames() => new(Widgets);

    public static TheoryData<string> ItemNames() => new(Items);

    /// <summary>
    /// Paints anew at each call and throws on an unknown name, so a misspelt name fails the test
    /// instead of checking nothing.
    /// </summary>
    private static Painter Paint(string name)
    {
        foreach (var p in Tarnwick.Desktop.Art.Pictures.All)
            if (p.Name == name) return p.Paint();
        throw new ArgumentException(name);
    }

    [Fact]
    public void Every_picture_the_play_scene_widgets_and_the_settings_switches_name_is_painted_and_loaded()
    {
        var world = Game.TarnwickGame.CreateWorld(new Engine.Core.WorldOptions { Seed = 3 });
        Game.TarnwickGame.Start(world, new Game.GameStartOptions { Level = 3 });
        for (int i = 0; i < 3; i++) world.Tick(1 / 60f);

        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in world.Objects)
            if (o.GetBehaviour<Engine.UI.UIImage>() is { } image && !DrawnByTheRenderer.Contains(image.Sprite)) named.Add(image.Sprite);
        // The toggle is made outside the world, just to read the two sprite names it switches
        // between.
        var toggle = new Game.progress.OnOffButton();
        named.Add(toggle.onStatus);
        named.Add(toggle.offStatus);

        // AllPaintedAsGameSprites loops over the names and would pass on an empty set; this proves
        // the scene really filled it.
        Assert.Contains("item_tetra", named);
        PictureAsserts.AllPaintedAsGameSprites(named);
    }

    [Theory]
    [MemberData(nameof(WidgetNames))]
    public void A_widget_picture_leaves_a_clear_border_so_a_stretched_one_shows_no_cut_edge(string name)
    {
        PictureAsserts.ClearBorderSolidMiddle(name, Paint(name));
    }

    [Theory]
    [InlineData("switch_on", true)]
    [InlineData("switch_off", false)]
    public void A_switch_is_green_with_its_knob_right_when_on_and_grey_with_it_left_when_off(string name, bool on)
    {
        var picture = Paint(name);
        // The knob's middle and the bare track on the other side, a quarter of the way in from each end.
        int knobX = on ? picture.Width * 3 / 4 : picture.Width / 4, trackX = on ? picture.Width * 3 / 8 : picture.Width * 5 / 8;
        var knob = picture.Pixel(knobX, picture.Height / 2);
        var track = picture.Pixel(trackX, picture.Height / 2 + picture.Height / 5);

        Assert.True(knob.R > 0.75f && knob.G > 0.75f && knob.B > 0.72f, $"{name}: knob {knob}");
        bool green = track.G > track.R + 0.2f && track.G > track.B + 0.2f;
        // Grey means the channels lie within 0.05 of their neighbours; the cap of 0.8 keeps a
        // white track from passing as grey.
        bool grey = MathF.Abs(track.R - track.G) < 0.05f && MathF.Abs(track.G - track.B) < 0.05f && track.G < 0.8f;
        Assert.True(on ? green : grey, $"{name}: track {track}");
    }

    [Theory]
    [MemberData(nameof(ItemNames))]
    public void An_item_icon_is_edged_dark_so_it_stands_off_the_gold_button(string name)
    {
        var picture = Paint(name);
        int w = picture.Width, h = picture.Height, edges = 0, dark = 0;
        // The button plate's colour and brightness.
        const float plate = (0.299f * 196 + 0.587f * 140 + 0.114f * 52) / 255;
        // The loops stay one pixel inside the picture because each pixel's four neighbours are
        // read.
        for (int y = 1; y < h - 1; y++)
            for (int x = 1; x < w - 1; x++)
            {
                // Opaque pixels with a see-through neighbour outward: the silhouette's edge.
                if (picture.Pixel(x, y).A < 0.95f) continue;
                // One neighbour at 0.6 alpha or less is enough to make an edge; a soft pixel of
                // 0.7 beside it does not count.
                if (picture.Pixel(x - 1, y).A > 0.6f && picture.Pixel(x + 1, y).A > 0.6f && picture.Pixel(x, y - 1).A > 0.6f && picture.Pixel(x, y + 1).A > 0.6f) continue;
                var c = picture.Pixel(x, y);
                edges++;
                // The plate's brightness comes to about 0.575, so a dark pixel lies below about
                // 0.288.
                if (0.299f * c.R + 0.587f * c.G + 0.114f * c.B < plate * 0.5f) dark++;
            }
        // With no edge pixels at all the share below would hold as 0 of 0, so a blank picture has
        // to fail here.
        Assert.True(edges > 100, $"{name}: {edges} edge pixels");
        Assert.True(dark >= edges * 0.95, $"{name}: {dark} of {edges} edge pixels are dark");
    }

    [Fact]
    public void The_monster_layers_together_cover_what_the_whole_monster_covers()
    {
        var whole = Paint("monster");
        Painter[] layers = [Paint(ArtNames.MonsterArmsEven), Paint(ArtNames.MonsterArmsOdd), Paint(ArtNames.MonsterBody)];
        // The layers are compared at equal pixel positions, which means something only if all the
        // monster pictures share one extent.
        var extents = Tarnwick.Desktop.Art.Pictures.All.Where(p => p.Name == "monster" || p.Name.StartsWith("art/monster", StringComparison.Ordinal)).Select(p => p.Extent).Distinct();
        Assert.Single(extents);
        double worst = 0, covered = 0;
        for (int y = 0; y < whole.Height; y++)
            for (int x = 0; x < whole.Width; x++)
            {
                // Coverage composes the same in any order, so only a missing or misplaced part shows here.
                float clear = 1;
                // Multiplies what each layer lets through: two layers of 0.5 leave 0.25 clear, so
                // together they cover 0.75.
                foreach (var layer in layers) clear *= 1 - layer.Pixel(x, y).A;
                float a = whole.Pixel(x, y).A;
                worst = Math.Max(worst, Math.Abs(1 - clear - a));
                covered += a;
            }
        // Blank pictures would agree perfectly, so the monster must cover more than 30% of its
        // canvas.
        Assert.True(covered > whole.Width * whole.Height * 0.3, $"covered {covered}");
        Assert.True(worst < 0.01, $"coverage differs by {worst}");
    }
}
