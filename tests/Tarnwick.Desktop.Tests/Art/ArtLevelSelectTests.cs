/*
 * Checks the level-select pictures from two sides: the names the scene uses and the pixels painted
 * for them. The first test loads the scene, gathers sprite names from its objects and components,
 * and looks each one up among the painted pictures and in the art library's list. The other tests
 * paint single pictures straight from that list and read the alpha at chosen points.
 */
using Tarnwick.Desktop.Art;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;

namespace Tarnwick.Desktop.Tests.Art;

[Collection(InProcessCollection.Name)]
public class ArtLevelSelectTests
{
    /// <summary>Sprites the widget renderer draws itself, as plates, or as plain rectangles.</summary>
    private static readonly string[] DrawnByTheRenderer = ["", "panel", "button"];

    [Fact]
    public void Every_picture_the_level_select_names_is_painted_and_loaded()
    {
        var world = TarnwickGame.CreateWorld(new WorldOptions { Seed = 3 });
        world.Scenes.Load(SceneNames.LevelSelect);

        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in world.Objects)
            if (o.GetBehaviour<UIImage>() is { } image) named.Add(image.Sprite);
        var button = world.FindObjectOfType<LevelButton>()!;
        var scroller = world.FindObjectOfType<ScrollSnapRect>()!;
        // The button and the scroller also hold names they can switch to, which no image need be
        // showing right after the load, so they are added from one instance of each.
        named.UnionWith([button.lockSprite, button.unlockSprite, button.starSprite, button.emptyStarSprite, scroller.selectedPage, scroller.unselectedPage]);
        named.ExceptWith(DrawnByTheRenderer);

        Assert.Contains(LevelSelectScene.LockedSprite, named);
        Assert.Contains("star", named);
        var painted = Tarnwick.Desktop.Art.Pictures.All.Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var name in named)
        {
            Assert.Contains(name, painted);
            Assert.Contains(name, ArtLibrary.GameSprites);
        }
    }

    [Theory]
    [InlineData(LevelSelectScene.LockedSprite)]
    [InlineData(LevelSelectScene.PageDotShownSprite)]
    [InlineData(LevelSelectScene.PreviousSprite)]
    [InlineData(LevelSelectScene.NextSprite)]
    public void A_level_select_picture_is_solid_in_the_middle_and_clear_at_its_border(string name)
    {
        var picture = Tarnwick.Desktop.Art.Pictures.All.Single(p => p.Name == name).Paint();
        var bytes = picture.ToRgba();
        int w = picture.Width, h = picture.Height;
        for (int i = 0; i < w; i++)
        {
            // Four bytes a pixel, row by row, put alpha at index * 4 + 3: with w = 64, pixel (2,
            // 1) has index 66 and its alpha is byte 267. This loop covers the top and bottom rows,
            // the next one the left and right columns.
            Assert.Equal(0, bytes[i * 4 + 3]);
            Assert.Equal(0, bytes[((h - 1) * w + i) * 4 + 3]);
        }
        for (int i = 0; i < h; i++)
        {
            Assert.Equal(0, bytes[i * w * 4 + 3]);
            Assert.Equal(0, bytes[(i * w + w - 1) * 4 + 3]);
        }
        Assert.Equal(255, bytes[(h / 2 * w + w / 2) * 4 + 3]);
    }

    [Fact]
    public void The_arrows_point_their_ways()
    {
        // Mirror images: the left arrow's head is where the right one's tail is.
        var left = Tarnwick.Desktop.Art.Pictures.All.Single(p => p.Name == LevelSelectScene.PreviousSprite).Paint();
        var right = Tarnwick.Desktop.Art.Pictures.All.Single(p => p.Name == LevelSelectScene.NextSprite).Paint();
        // For a 128 by 128 picture y is 64 - 16 = 48, and the columns sampled below are 80 and 48,
        // equally far from the middle.
        int w = left.Width, y = left.Height / 2 - left.Height / 8;
        // An eighth of the way up from the middle only the head is wide enough to reach.
        Assert.True(right.Pixel(w * 5 / 8, y).A > 0.9f);
        Assert.True(right.Pixel(w * 3 / 8, y).A < 0.1f);
        Assert.True(left.Pixel(w * 3 / 8, y).A > 0.9f);
        Assert.True(left.Pixel(w * 5 / 8, y).A < 0.1f);
    }
}
