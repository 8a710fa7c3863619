using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.frontend;

/// <summary>
/// A text that stands over a board point and drifts up while it fades: the "+N" pop-up and the
/// extra-life banner. The object sits on the board; its first child holds the text on the canvas.
/// </summary>
public sealed class FloatingText : Behaviour
{
    /// <summary>Canvas pixels the text rises over its life.</summary>
    public float Rise = 70f;

    /// <summary>Seconds of game time the text lives (its object is removed by whoever made it).</summary>
    public float Seconds = 1.5f;

    /// <summary>Grow from this scale to 1 at the start, a small flourish.</summary>
    public float PopScale = 0.6f;

    private float age;
    private RectTransform? rect;
    private UIText? text;

    protected override void Awake()
    {
        if (GameObject.Children.Count == 0) return;
        rect = GameObject.Children[0].GetBehaviour<RectTransform>();
        text = GameObject.Children[0].GetBehaviour<UIText>();
        Place();
    }

    protected override void OnReuse()
    {
        age = 0;
        Place();
    }

    protected override void Update()
    {
        age += World.Time.DeltaTime;
        Place();
        // It rises and fades frame by frame: drawn at the full rate while it lives.
        if (age < Seconds) World.Demand.KeepMoving();
    }

    private void Place()
    {
        if (rect is null) return;
        float t = Seconds <= 0 ? 1 : Math.Clamp(age / Seconds, 0, 1);
        float eased = 1f - MathF.Pow(2f, -10f * t);
        var at = World.Camera.WorldToScreen(Transform.Position);
        rect.AnchoredPosition = at + new Vector2(0, -Rise * eased);
        float scale = PopScale + (1 - PopScale) * Math.Min(1f, t * 5f);
        rect.LocalScale = new Vector2(scale, scale);
        if (text is not null) text.Color = text.Color with { A = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f };
    }
}
