/*
 * Checks the main menu's pictures by running the real game up to its menu and collecting sprite
 * names from the live objects, then passing them to the shared picture checks. A theory paints
 * each listed menu picture alone and tests its border and middle. The banner gets a third check,
 * comparing two ways of painting it byte by byte.
 */
using Tarnwick.Desktop.Art;
using Tarnwick.Game.scenes;

namespace Tarnwick.Desktop.Tests.Art;

[Collection(InProcessCollection.Name)]
public class ArtMenuTests
{
    /// <summary>Sprites the widget renderer draws itself, as plates, or as plain rectangles.</summary>
    private static readonly string[] DrawnByTheRenderer = ["", "panel", "button"];

    public static TheoryData<string> MenuPictures() => new(MainMenuScene.Sprites);

    private static Painter Paint(string name) => Tarnwick.Desktop.Art.Pictures.All.First(p => p.Name == name).Paint();

    [Fact]
    public void Every_picture_the_main_menu_names_is_painted_and_loaded()
    {
        var world = Game.TarnwickGame.CreateWorld(new Engine.Core.WorldOptions { Seed = 3 });
        Game.TarnwickGame.Start(world, new Game.GameStartOptions());
        // The scene must be current before its objects are read, so five frames of a sixtieth of a
        // second run first.
        for (int i = 0; i < 5; i++) world.Tick(1 / 60f);
        Assert.Equal(SceneNames.MainMenu, world.Scenes.Current);

        // Starting from the declared list keeps a name under test even when no object carries it
        // at this moment.
        var named = new HashSet<string>(MainMenuScene.Sprites, StringComparer.Ordinal);
        foreach (var o in world.Objects)
        {
            if (o.GetBehaviour<Engine.UI.UIImage>() is { } image && !DrawnByTheRenderer.Contains(image.Sprite)) named.Add(image.Sprite);
            if (o.GetBehaviour<Engine.Rendering.SpriteRenderer>() is { } sprite) named.Add(sprite.Sprite);
        }

        Assert.Contains(MainMenuScene.HelmSprite, named);
        PictureAsserts.AllPaintedAsGameSprites(named);
    }

    [Theory]
    [MemberData(nameof(MenuPictures))]
    public void A_menu_picture_is_solid_at_its_middle_and_clear_at_its_border(string name)
    {
        PictureAsserts.ClearBorderSolidMiddle(name, Paint(name));
    }

    [Fact]
    public void The_banner_painted_in_bands_is_the_banner_painted_whole()
    {
        // Each band paints only its own rows: a shape cut at a band's edge would show as a seam.
        var banded = Paint(MainMenuScene.BannerSprite);
        // Size and scale are copied from the banded picture, so the two byte arrays match pixel
        // for pixel.
        var whole = new Painter(banded.Width, banded.Height, banded.Scale);
        Tarnwick.Desktop.Art.Pictures.PaintBanner(whole);

        Assert.Equal(whole.ToRgba(), banded.ToRgba());
    }
}
