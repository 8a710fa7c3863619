using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;

namespace Tarnwick.Game.progress;

/// <summary>
/// Pages side by side in a <see cref="ScrollArea"/> (on the same object), which the player drags
/// and which always come to rest on one page: a slow drag settles on the nearest page, a quick
/// flick turns one page in its direction. The pages are the children of the area's content; the
/// optional previous and next buttons turn a page each, and the optional indicator highlights
/// the page shown.
/// </summary>
public sealed class ScrollSnapRect : Behaviour
{
    /// <summary>Logged when the indicator is set up but its icons do not match the pages.</summary>
    public const string IconMismatchWarning = "Different count of pages and selection icons - will not show page selection";

    /// <summary>A snap ends, exactly on its page, once it is closer than this squared distance.</summary>
    private const float SnapDoneSquared = 0.25f;

    /// <summary>The page shown first, counted from 0.</summary>
    public int startingPage;

    /// <summary>A release counts as a flick when the drag took less than this (real seconds)...</summary>
    public float fastSwipeThresholdTime = 0.3f;

    /// <summary>...and moved further than this (content units), but less than one page.</summary>
    public int fastSwipeThresholdDistance = 100;

    /// <summary>Share of the remaining way a snap covers per second (all of it at most in one frame).</summary>
    public float decelerationRate = 10f;

    public UIButton? prevButton;
    public UIButton? nextButton;

    /// <summary>The indicator's pictures; the indicator is off unless both are set.</summary>
    public string unselectedPage = "";
    public string selectedPage = "";

    /// <summary>The size each indicator picture is shown at (the scene's own size for the picture).</summary>
    public Vector2 unselectedPageSize = new(24, 24);
    public Vector2 selectedPageSize = new(34, 34);

    /// <summary>The indicator's icons, one child per page.</summary>
    public GameObject? pageSelectionIcons;

    private int fastSwipeThresholdMaxLimit;
    private ScrollArea? scrollRectComponent;
    private RectTransform? container;
    private bool horizontal = true;
    private int pageCount;
    private int currentPage;
    private bool lerp;
    private Vector2 lerpTo;
    private readonly List<Vector2> pagePositions = new(8);
    private bool dragging;
    private double timeStamp;
    private Vector2 startPosition;
    private bool showPageSelection;
    private int previousPageSelectionIndex = -1;
    private readonly List<UIImage> pageSelectionImages = new(8);

    public int CurrentPage => currentPage;

    public int PageCount => pageCount;

    /// <summary>A snap to a page is running.</summary>
    public bool IsSnapping => lerp;

    /// <summary>The highlighted icon of the indicator, or -1.</summary>
    public int HighlightedPage => previousPageSelectionIndex;

    /// <summary>Where the content stands for each page to show, by page.</summary>
    public IReadOnlyList<Vector2> PagePositions => pagePositions;

    public ScrollArea? Area => scrollRectComponent;

    protected override void Start()
    {
        scrollRectComponent = GameObject.GetBehaviour<ScrollArea>();
        if (scrollRectComponent is not { } area) return;
        container = area.Content;
        horizontal = !(area.Vertical && !area.Horizontal);
        pageCount = 0;
        if (container is not null)
            foreach (var child in container.GameObject.Children)
                if (child.GetBehaviour<RectTransform>() is not null) pageCount++;
        area.OnBeginDrag += OnBeginDrag;
        area.OnDrag += OnDrag;
        area.OnEndDrag += OnEndDrag;

        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        SetPageSelection(currentPage);
        if (nextButton is not null) nextButton.OnClick += NextScreen;
        if (prevButton is not null) prevButton.OnClick += PreviousScreen;
    }

    protected override void OnDestroy()
    {
        if (scrollRectComponent is { } area)
        {
            area.OnBeginDrag -= OnBeginDrag;
            area.OnDrag -= OnDrag;
            area.OnEndDrag -= OnEndDrag;
        }
        if (nextButton is not null) nextButton.OnClick -= NextScreen;
        if (prevButton is not null) prevButton.OnClick -= PreviousScreen;
    }

    protected override void Update()
    {
        if (!lerp || scrollRectComponent is not { } area) return;
        World.Demand.KeepMoving();
        if (!area.IsSnapping)
        {
            // The area placed the content exactly on the page and the snap is over.
            lerp = false;
            area.StopMovement();
        }
        SetPageSelection(GetNearestPage());
    }

    /// <summary>Lays the pages out side by side at the viewport's size and notes where the content stands for each.</summary>
    private void SetPagePositions()
    {
        pagePositions.Clear();
        if (scrollRectComponent is null || container is null) return;
        var view = scrollRectComponent.Rect.Size;
        // Whole units, so every page lands on whole pixels.
        int width = (int)view.X, height = (int)view.Y;
        int size = horizontal ? width : height;
        int total = pageCount * size;
        fastSwipeThresholdMaxLimit = size;

        container.SetAnchor(new Vector2(0.5f, 0.5f));
        container.Pivot = new Vector2(0.5f, 0.5f);
        container.SizeDelta = horizontal ? new Vector2(total, height) : new Vector2(width, total);

        int i = 0;
        foreach (var child in container.GameObject.Children)
        {
            if (child.GetBehaviour<RectTransform>() is not { } page) continue;
            // Page i's centre from the content's centre; pages run right, or down, from the first.
            float along = i * size - total / 2f + size / 2f;
            var position = horizontal ? new Vector2(along, 0) : new Vector2(0, along);
            page.SetAnchor(new Vector2(0.5f, 0.5f));
            page.Pivot = new Vector2(0.5f, 0.5f);
            page.SizeDelta = new Vector2(width, height);
            page.AnchoredPosition = position;
            pagePositions.Add(-position);
            i++;
        }
    }

    /// <summary>Shows a page at once, with no snap.</summary>
    public void SetPage(int page)
    {
        if (pagePositions.Count == 0 || container is null) return;
        page = Math.Clamp(page, 0, pagePositions.Count - 1);
        container.AnchoredPosition = pagePositions[page];
        currentPage = page;
    }

    /// <summary>Snaps to a page (clamped to the pages there are), with the ship's move sound.</summary>
    public void LerpToPage(int page)
    {
        if (pagePositions.Count == 0 || scrollRectComponent is not { } area) return;
        page = Math.Clamp(page, 0, pagePositions.Count - 1);
        lerpTo = pagePositions[page];
        lerp = true;
        currentPage = page;
        area.SnapRate = decelerationRate;
        area.SnapTo(lerpTo);
        if (SoundManager.instance is { } sound) sound.PlaySoundUnlimit(sound.playerMove, sound.volumeSound);
    }

    /// <summary>The next button: one page on (at the last page, back onto it).</summary>
    public void NextScreen()
    {
        SoundManager.instance?.clickedSound();
        LerpToPage(currentPage + 1);
    }

    /// <summary>The previous button: one page back (at the first page, back onto it).</summary>
    public void PreviousScreen()
    {
        SoundManager.instance?.clickedSound();
        LerpToPage(currentPage - 1);
    }

    /// <summary>The page whose content position is nearest the content's; ties go to the lower page; with no pages, the current one.</summary>
    public int GetNearestPage()
    {
        if (container is null) return currentPage;
        var at = container.AnchoredPosition;
        int nearest = currentPage;
        float best = float.MaxValue;
        for (int i = 0; i < pagePositions.Count; i++)
        {
            float d = Vector2.DistanceSquared(at, pagePositions[i]);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        return nearest;
    }

    private void OnBeginDrag(ScrollDragEvent e)
    {
        // The area has stopped its snap; the drag starts from where the content stands.
        lerp = false;
        dragging = true;
        timeStamp = World.Time.RealTime;
        startPosition = container?.AnchoredPosition ?? Vector2.Zero;
    }

    private void OnDrag(ScrollDragEvent e) => SetPageSelection(GetNearestPage());

    private void OnEndDrag(ScrollDragEvent e)
    {
        if (!dragging || container is null) return;
        dragging = false;
        var now = container.AnchoredPosition;
        // Positive when the content moved towards the next page: left, or up (y runs down here).
        float d = horizontal ? startPosition.X - now.X : startPosition.Y - now.Y;
        bool quick = World.Time.RealTime - timeStamp < fastSwipeThresholdTime;
        float length = MathF.Abs(d);
        if (quick && length > fastSwipeThresholdDistance && length < fastSwipeThresholdMaxLimit)
            LerpToPage(d > 0 ? currentPage + 1 : currentPage - 1);
        else
            LerpToPage(GetNearestPage());
    }

    private void InitPageSelection()
    {
        showPageSelection = false;
        pageSelectionImages.Clear();
        if (unselectedPage.Length == 0 || selectedPage.Length == 0) return;
        int icons = pageSelectionIcons?.Children.Count ?? 0;
        if (pageSelectionIcons is null || icons != pageCount)
        {
            World.Log.Warning(IconMismatchWarning);
            return;
        }
        foreach (var icon in pageSelectionIcons.Children)
        {
            if (icon.GetBehaviour<UIImage>() is not { } image)
            {
                World.Log.Warning(IconMismatchWarning);
                pageSelectionImages.Clear();
                return;
            }
            pageSelectionImages.Add(image);
        }
        showPageSelection = true;
    }

    /// <summary>Highlights the indicator's icon of a page (the one highlighted before goes back to plain).</summary>
    private void SetPageSelection(int page)
    {
        if (!showPageSelection || page == previousPageSelectionIndex || page < 0 || page >= pageSelectionImages.Count) return;
        if (previousPageSelectionIndex >= 0) Show(pageSelectionImages[previousPageSelectionIndex], unselectedPage, unselectedPageSize);
        Show(pageSelectionImages[page], selectedPage, selectedPageSize);
        previousPageSelectionIndex = page;
    }

    private static void Show(UIImage icon, string sprite, Vector2 size)
    {
        icon.Sprite = sprite;
        icon.Rect.SizeDelta = size;
    }
}
