using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;

namespace Tarnwick.Game.scenes;

/// <summary>
/// A scene's loader and its canvas, over everything else of the scene: the loading panel (the
/// turning wheel, the animated caption, the bar and the percentage, hidden until a scene change) and the fade panel,
/// which carries the mask transition and is the black that <see cref="LoadingScreen.FadeIn"/>
/// fades in. The fade panel's object stays active, so the transition on it can show; it is
/// shown and hidden by its image alone.
/// </summary>
public static class LoadingUi
{
    /// <summary>Canvas order of the loader: over the scene's panels and dialogs.</summary>
    public const int SortOrder = 100;

    /// <summary>The loading panel's backdrop: opaque, since the old scene plays on beneath it until the switch.</summary>
    public static readonly Color Backdrop = Color.FromBytes(12, 18, 30);

    private static readonly Color BarBack = Color.FromBytes(40, 30, 22);
    private static readonly Color BarFill = Color.FromBytes(232, 180, 70);

    private static readonly Vector2 CaptionAnchor = new(0.5f, 0.45f);
    private static readonly Vector2 BarAnchor = new(0.5f, 0.52f);
    private static readonly Vector2 PercentAnchor = new(0.5f, 0.58f);

    /// <summary>The caption is left-aligned from where "Loading..." would start centred, so the word stays put as the dots come and go.</summary>
    private static readonly Vector2 CaptionSize = new(250, 70);
    private const float CaptionFontSize = 48f;

    private static readonly Vector2 BarSize = new(480, 36);

    /// <summary>How far the fill sits inside the bar's frame, in canvas pixels.</summary>
    private const float BarInset = 6f;

    private static readonly Vector2 PercentSize = new(200, 50);
    private const float PercentFontSize = 34f;

    /// <summary>The ship's wheel that turns above the caption while a scene loads.</summary>
    private static readonly Vector2 SpinnerAnchor = new(0.5f, 0.36f), SpinnerSize = new(120, 120);

    /// <summary>Builds the loader's canvas at the root of the world; its behaviours wake once it is all built.</summary>
    public static LoadingScreen Build(World world)
    {
        LoadingScreen loader = null!;
        world.Build(() =>
        {
            UIImage fill = null!, fade = null!;
            UIText number = null!;
            var canvas = new CanvasRoot("Loading")
            {
                SortOrder = SortOrder,
                Children =
                {
                    new Picture("LoadingPanel")
                    {
                        Fill = true,
                        Color = Backdrop,
                        TakesPointer = true,
                        Hidden = true,
                        Children =
                        {
                            new Label("Caption")
                            {
                                Text = LoadingEffectText.Captions[^1], FontSize = CaptionFontSize, Bold = true, Alignment = TextAlignment.Left,
                                Anchor = CaptionAnchor, Size = CaptionSize,
                                Made = o => o.AddBehaviour<LoadingEffectText>().text = o.GetBehaviour<UIText>(),
                            },
                            new Picture("Bar")
                            {
                                Sprite = "panel", Color = BarBack, Anchor = BarAnchor, Size = BarSize,
                                Children =
                                {
                                    new Picture("Fill")
                                    {
                                        Color = BarFill, Size = BarSize - new Vector2(2 * BarInset), FillMethod = FillMethod.Horizontal, FillAmount = 0,
                                        Made = o => fill = o.GetBehaviour<UIImage>()!,
                                    },
                                },
                            },
                            new Label("Percent") { FontSize = PercentFontSize, Anchor = PercentAnchor, Size = PercentSize, Made = o => number = o.GetBehaviour<UIText>()! },
                            new Picture("Spinner")
                            {
                                Sprite = MainMenuScene.HelmSprite, Anchor = SpinnerAnchor, Size = SpinnerSize,
                                Made = o => SceneMotion.Spin(o, SceneMotion.SpinnerTurn, SceneMotion.SpinnerSeconds),
                            },
                        },
                    },
                    new Picture("FadePanel") { Fill = true, Color = Color.Black, TakesPointer = true, Shown = false, Made = o => fade = o.GetBehaviour<UIImage>()! },
                },
            }.Build(world);

            loader = canvas.AddBehaviour<LoadingScreen>();
            loader.loadingPanel = canvas.Find("LoadingPanel");
            loader.fadePanel = fade.GameObject;
            loader.barProcess = fill;
            loader.percent = number;
            loader.canShowPercent = true;
            loader.timeFade = LoadingScreen.DefaultTimeFade;
        });
        return loader;
    }
}
