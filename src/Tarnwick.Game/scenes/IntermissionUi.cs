using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.services;

namespace Tarnwick.Game.scenes;

/// <summary>
/// The intermission's overlay, on a canvas of its own over every scene's: a sky and a sea, the
/// sun and two clouds, the fleet (one ship of each kind, each in its lane, alternate ones sailing
/// back), the title, the countdown with its bar, and the close button. Hidden until a video plays.
/// </summary>
public static class IntermissionUi
{
    /// <summary>Over every scene's canvas and the loader's.</summary>
    public const int SortOrder = 1000;

    public const string SunSprite = "intermission_sun";
    public const string CloudSprite = "intermission_cloud";

    /// <summary>Every picture of its own the overlay names, for the host's check that each is painted.</summary>
    public static readonly string[] Sprites = [SunSprite, CloudSprite];

    private static readonly Color Sky = Color.FromBytes(150, 204, 236);
    private static readonly Color Sea = Color.FromBytes(28, 92, 140);
    private static readonly Color Ink = Color.FromBytes(40, 26, 16);
    private static readonly Color BarBack = Color.FromBytes(20, 40, 60, 200);
    private static readonly Color BarFill = Color.FromBytes(246, 204, 88);

    /// <summary>The horizon from the top edge: the sky above, the sea below.</summary>
    private const float Horizon = 520f;

    /// <summary>The fleet's lanes from the top edge, the far ones first, smaller and slower.</summary>
    private static readonly (string Sprite, float Lane, float Size, float Speed, float Phase)[] Fleet =
    [
        (SpriteNames.GhostShip, 590, 96, 150, 0.15f),
        (SpriteNames.BlueShip, 700, 120, 190, 0.55f),
        (SpriteNames.RedShip, 820, 144, 230, 0.05f),
        (SpriteNames.BlackShip, 950, 168, 270, 0.7f),
        (SpriteNames.PlayerShip, 1085, 196, 310, 0.35f),
    ];

    private static readonly Vector2 CloseOffset = new(-105, 70), CloseSize = new(170, 80);
    private static readonly Vector2 BarOffset = new(0, -70), BarSize = new(560, 26);

    /// <summary>Makes the overlay, hidden, and its behaviour; it stays for the run.</summary>
    public static Intermission Build(World world)
    {
        var screen = default(Intermission);
        var fleet = new Group("Fleet") { Fill = true };
        foreach (var (sprite, lane, size, _, _) in Fleet)
            fleet.Children.Add(new Picture(sprite) { Sprite = sprite, Anchor = Anchors.TopLeft, Offset = new(-200, lane), Size = new(size, size) });
        var panel = new Picture("Screen")
        {
            Fill = true,
            Color = Sky,
            // Takes the pointer everywhere: nothing under the intermission is pressed while it plays.
            TakesPointer = true,
            Hidden = true,
            Children =
            {
                new Picture("Sea") { Color = Sea, Anchor = Anchors.Bottom, Offset = new(0, -(Camera.CanvasHeight - Horizon) / 2), Size = new(Camera.CanvasWidth, Camera.CanvasHeight - Horizon) },
                new Picture("Sun") { Sprite = SunSprite, Anchor = Anchors.TopLeft, Offset = new(560, 300), Size = new(190, 190) },
                new Picture("Cloud1") { Sprite = CloudSprite, Anchor = Anchors.TopLeft, Offset = new(310, 380), Size = new(240, 120) },
                new Picture("Cloud2") { Sprite = CloudSprite, Anchor = Anchors.TopLeft, Offset = new(560, 450), Size = new(190, 95) },
                fleet,
                new Label("Title") { Text = "Intermission", FontSize = 64, Bold = true, Color = Ink, Anchor = Anchors.Top, Offset = new(0, 150), Size = new(600, 90) },
                new Label("Note") { Text = "Watch the fleet sail past to the end for your reward.", FontSize = 28, Color = Ink, Wrap = true, Anchor = Anchors.Top, Offset = new(0, 225), Size = new(520, 80) },
                new Label("Countdown") { Text = Intermission.SecondsLeft(0), FontSize = 120, Bold = true, Anchor = Anchors.TopLeft, Offset = new(110, 330), Size = new(180, 150) },
                new Picture("Bar")
                {
                    Color = BarBack, Anchor = Anchors.Bottom, Offset = BarOffset, Size = BarSize,
                    Children = { new Picture("Fill") { Fill = true, Color = BarFill } },
                },
                new TextButton("Close") { Caption = "Close", OnClick = () => screen?.CloseEarly(), Anchor = Anchors.TopRight, Offset = CloseOffset, Size = CloseSize },
            },
        };
        var root = new CanvasRoot("Intermission") { SortOrder = SortOrder, Children = { panel } }.Build(world);
        screen = root.AddBehaviour<Intermission>();
        screen.panel = root.Find("Screen");
        var shown = screen.panel!;
        screen.countdown = shown.Find("Countdown")?.GetBehaviour<UIText>();
        screen.progress = shown.Find("Bar/Fill")?.GetBehaviour<UIImage>();
        screen.closeButton = shown.Find("Close")?.GetBehaviour<UIButton>();
        for (int i = 0; i < Fleet.Length; i++)
        {
            var ship = shown.Find("Fleet/" + Fleet[i].Sprite)!.GetBehaviour<RectTransform>()!;
            screen.fleet.Add((ship, Fleet[i].Lane, Fleet[i].Speed, Fleet[i].Phase, i % 2 == 0 ? 1 : -1));
        }
        screen.runWidth = Camera.CanvasWidth;
        return screen;
    }
}
