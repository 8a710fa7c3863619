/*
 * Checks the intermission screen's pictures from two sides. One test builds the screen in a fresh
 * world, without starting the game or ticking, gathers the sprite names its images carry and
 * passes them to the shared picture checks. The other runs once for each name in
 * IntermissionUi.Sprites, paints that picture and tests its border and middle.
 */
using Tarnwick.Desktop.Art;
using Tarnwick.Game.scenes;

namespace Tarnwick.Desktop.Tests.Art;

[Collection(InProcessCollection.Name)]
public class ArtIntermissionTests
{
    /// <summary>Sprites the widget renderer draws itself, as plates, or as plain rectangles.</summary>
    private static readonly string[] DrawnByTheRenderer = ["", "panel", "button"];

    public static TheoryData<string> IntermissionPictures() => new(IntermissionUi.Sprites);

    private static Painter Paint(string name) => Tarnwick.Desktop.Art.Pictures.All.First(p => p.Name == name).Paint();

    [Fact]
    public void Every_picture_the_intermission_names_is_painted_and_loaded()
    {
        var world = Game.TarnwickGame.CreateWorld(new Engine.Core.WorldOptions { Seed = 3 });
        var screen = IntermissionUi.Build(world);

        // A sprite used by several objects is checked once; names the renderer draws itself are
        // kept out, as they need no picture.
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in world.Objects)
            if (o.GetBehaviour<Engine.UI.UIImage>() is { } image && !DrawnByTheRenderer.Contains(image.Sprite)) named.Add(image.Sprite);

        Assert.Equal(5, screen.fleet.Count);
        Assert.Contains(IntermissionUi.SunSprite, named);
        Assert.Contains(SpriteNames.GhostShip, named);
        PictureAsserts.AllPaintedAsGameSprites(named);
    }

    [Theory]
    [MemberData(nameof(IntermissionPictures))]
    public void An_intermission_picture_is_solid_at_its_middle_and_clear_at_its_border(string name)
    {
        PictureAsserts.ClearBorderSolidMiddle(name, Paint(name));
    }
}
