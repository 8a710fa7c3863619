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
            var canvas = UiKit.Canvas(world, "Loading", SortOrder);

            var panel = UiKit.Fill(world, "LoadingPanel", canvas, Backdrop).GameObject;
            var caption = UiKit.Label(world, "Caption", panel, CaptionAnchor, Vector2.Zero, CaptionSize,
                LoadingEffectText.Captions[^1], CaptionFontSize, TextAlignment.Left, bold: true);
            caption.GameObject.AddBehaviour<LoadingEffectText>().text = caption;
            var bar = UiKit.Image(world, "Bar", panel, BarAnchor, Vector2.Zero, BarSize, BarBack, "panel");
            bar.RaycastTarget = false;
            var fill = UiKit.Image(world, "Fill", bar.GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, BarSize - new Vector2(2 * BarInset), BarFill);
            fill.RaycastTarget = false;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0;
            var number = UiKit.Label(world, "Percent", panel, PercentAnchor, Vector2.Zero, PercentSize, "", PercentFontSize);
            var spinner = UiKit.Image(world, "Spinner", panel, SpinnerAnchor, Vector2.Zero, SpinnerSize, Color.White, MainMenuScene.HelmSprite);
            spinner.RaycastTarget = false;
            SceneMotion.Spin(spinner.GameObject, SceneMotion.SpinnerTurn, SceneMotion.SpinnerSeconds);
            panel.SetActive(false);

            var fade = UiKit.Fill(world, "FadePanel", canvas, Color.Black);
            fade.Enabled = false;

            loader = canvas.AddBehaviour<LoadingScreen>();
            loader.loadingPanel = panel;
            loader.fadePanel = fade.GameObject;
            loader.barProcess = fill;
            loader.percent = number;
            loader.canShowPercent = true;
            loader.timeFade = LoadingScreen.DefaultTimeFade;
        });
        return loader;
    }
}
