using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.scenes;

/// <summary>
/// The "LevelSelect" scene: the levels of level mode as numbered buttons on pages that swipe
/// sideways, with the back button, the previous and next buttons and the page indicator. It is
/// built over frames, the screen first and then a page of buttons a frame.
/// </summary>
public static class LevelSelectScene
{
    public const string Name = SceneNames.LevelSelect;

    /// <summary>The picture of a closed level's button.</summary>
    public const string LockedSprite = "level_locked";

    /// <summary>The indicator's pictures for the pages not shown and the page shown.</summary>
    public const string PageDotSprite = "page_dot";
    public const string PageDotShownSprite = "page_dot_shown";

    /// <summary>The arrows on the previous and next buttons.</summary>
    public const string PreviousSprite = "arrow_left";
    public const string NextSprite = "arrow_right";

    private static readonly Color Sea = Color.FromBytes(18, 70, 112);

    private const float TitleFontSize = 64f;
    private static readonly Vector2 TitleOffset = new(0, 160), TitleSize = new(600, 90);

    private static readonly Vector2 BackOffset = new(105, 70), BackSize = new(170, 80);

    /// <summary>The pages' viewport: the whole width, between the title and the footer.</summary>
    private static readonly Vector2 PagesOffset = new(0, 660), PagesSize = new(720, 820);

    /// <summary>A page's grid: four buttons a row, five rows.</summary>
    private const int Columns = 4;
    private static readonly Vector2 CellSpacing = new(160, 160);

    private static readonly Vector2 ButtonSize = new(136, 136);
    private const float NumberFontSize = 56f;
    private static readonly Vector2 NumberOffset = new(0, -14), NumberSize = new(130, 70);
    private static readonly Vector2 StarFrameOffset = new(0, 40), StarFrameSize = new(120, 36);
    private static readonly Vector2 StarSize = new(36, 36);

    /// <summary>From one star's centre to the next one's.</summary>
    private const float StarSpacing = 38f;

    /// <summary>The footer's centre line, from the bottom of the screen: the turning buttons and the indicator between them.</summary>
    private const float FooterY = -130f;
    private static readonly Vector2 TurnButtonSize = new(120, 96), ArrowSize = new(64, 64);
    private const float TurnButtonX = 100f;

    private static readonly Vector2 PageDotSize = new(22, 22), PageDotShownSize = new(34, 34);
    private const float PageDotSpacing = 42f;

    /// <summary>The chunks: the screen with its empty pages, then one page of buttons each, then the loader.</summary>
    public static IEnumerable<float> Build(World world)
    {
        world.Camera.CanvasCenter = new Vector2(360, 640);
        MakeLevelChoose choose = null!;
        world.Build(() =>
        {
            choose = Screen(world);
            PluginServiceObject.Reporter(world, Name);
        });
        int pages = choose.pageNumber;
        float chunks = pages + 1;
        yield return 1 / chunks;
        for (int p = 1; p <= pages; p++)
        {
            choose.BuildPage(p);
            if (p < pages) yield return (p + 1) / chunks;
        }
        LoadingUi.Build(world);
    }

    private static MakeLevelChoose Screen(World world)
    {
        var canvas = new CanvasRoot("LevelSelect").Build(world);
        var choose = canvas.AddBehaviour<MakeLevelChoose>();
        choose.levelButton = LevelButtonTemplate();
        choose.columns = Columns;
        choose.cellSpacing = CellSpacing;
        choose.pageNumber = MakeLevelChoose.PageCount(StaticStrings.MAXLEVEL, choose.maxLevelInPage);
        ScrollSnapRect? scroller = null;
        var pageList = new List<GameObject>(choose.pageNumber);

        var content = new Group("Content") { Size = PagesSize };
        for (int p = 1; p <= choose.pageNumber; p++)
            content.Children.Add(new Group(Numbered("Page", p)) { Size = PagesSize, Made = pageList.Add });
        var icons = new Group("PageIcons") { Size = new(PageDotSpacing * Math.Max(1, choose.pageNumber), PageDotShownSize.Y) };
        for (int p = 1; p <= choose.pageNumber; p++)
            icons.Children.Add(new Picture(Numbered("Page", p))
            {
                Sprite = PageDotSprite,
                Offset = new((p - 1 - (choose.pageNumber - 1) / 2f) * PageDotSpacing, 0),
                Size = PageDotSize,
            });

        new Picture("Sea") { Fill = true, Color = Sea, TakesPointer = true }.Build(world, canvas);
        new Label("Title") { Text = "Choose a level", FontSize = TitleFontSize, Bold = true, Anchor = Anchors.Top, Offset = TitleOffset, Size = TitleSize }
            .Build(world, canvas);
        new TextButton("Back") { Caption = "Back", OnClick = choose.BackMainMenu, Anchor = Anchors.TopLeft, Offset = BackOffset, Size = BackSize }
            .Build(world, canvas);
        new Group("Pages")
        {
            Anchor = Anchors.Top,
            Offset = PagesOffset,
            Size = PagesSize,
            Children = { content },
            Made = o =>
            {
                var area = o.AddBehaviour<ScrollArea>();
                area.Horizontal = true;
                area.Vertical = false;
                // The pages snap on their own; no glide after a release.
                area.Inertia = false;
                scroller = o.AddBehaviour<ScrollSnapRect>();
            },
        }.Build(world, canvas);
        var footer = new Group("Footer")
        {
            Anchor = Anchors.Bottom,
            Offset = new(0, FooterY),
            Size = new(PagesSize.X, TurnButtonSize.Y),
            Children =
            {
                TurnButton("Previous", PreviousSprite, Anchors.Left, TurnButtonX),
                TurnButton("Next", NextSprite, Anchors.Right, -TurnButtonX),
                icons,
            },
        }.Build(world, canvas);

        choose.pages = [.. pageList];
        scroller!.prevButton = footer.Find("Previous")!.GetBehaviour<UIButton>();
        scroller.nextButton = footer.Find("Next")!.GetBehaviour<UIButton>();
        scroller.pageSelectionIcons = footer.Find("PageIcons");
        scroller.unselectedPage = PageDotSprite;
        scroller.selectedPage = PageDotShownSprite;
        scroller.unselectedPageSize = PageDotSize;
        scroller.selectedPageSize = PageDotShownSize;

        var keys = canvas.AddBehaviour<LevelSelectKeys>();
        keys.choose = choose;
        keys.scroller = scroller;
        return choose;
    }

    private static TextButton TurnButton(string name, string arrow, Vector2 anchor, float x) => new(name)
    {
        Anchor = anchor,
        Offset = new(x, 0),
        Size = TurnButtonSize,
        Children = { new Picture("Arrow") { Sprite = arrow, Size = ArrowSize } },
    };

    /// <summary>One level's button: the plate, the number, and the star frame with its three stars.</summary>
    public static Template LevelButtonTemplate() => new("LevelButton", o =>
    {
        var stars = new Group("Stars") { Fill = true };
        for (int i = 0; i < LevelButton.MaxStars; i++)
            stars.Children.Add(new Picture(Numbered("Star", i + 1)) { Sprite = "star_empty", Offset = new((i - 1) * StarSpacing, 0), Size = StarSize });
        new TextButton("LevelButton")
        {
            Size = ButtonSize,
            Children =
            {
                new Label("Number") { FontSize = NumberFontSize, Bold = true, Offset = NumberOffset, Size = NumberSize },
                new Group("Star") { Offset = StarFrameOffset, Size = StarFrameSize, Children = { stars } },
            },
        }.BuildOn(o.World, o);

        var level = o.AddBehaviour<LevelButton>();
        level.face = o.GetBehaviour<UIImage>();
        level.unlockSprite = "button";
        level.lockSprite = LockedSprite;
        level.unlockColor = UiColors.ButtonColor;
        level.lockColor = Color.White;
        o.GetBehaviour<ButtonEx>()!.onClick += level.OpenLevel;
        level.lv = o.Find("Number")!.GetBehaviour<UIText>();
        level.starFrame = o.Find("Star");
        level.starPicture = level.starFrame!.Children[0];
        level.stars = [.. level.starPicture.Children.Select(c => c.GetBehaviour<UIImage>()!)];
    });

    private static string Numbered(string name, int n) => name + n.ToString(CultureInfo.InvariantCulture);
}
