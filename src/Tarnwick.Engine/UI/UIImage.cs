namespace Tarnwick.Engine.UI;

/// <summary>How an image shows the part <see cref="UIImage.FillAmount"/> keeps.</summary>
public enum FillMethod
{
    /// <summary>Grows from the left edge (from the right when reversed).</summary>
    Horizontal,

    /// <summary>Grows from the bottom edge (from the top when reversed).</summary>
    Vertical,

    /// <summary>A wedge growing clockwise from twelve o'clock (counter-clockwise when reversed).</summary>
    Radial,
}

/// <summary>A picture widget: a sprite name the host paints, tinted, optionally filled only in part (progress bars).</summary>
public sealed class UIImage : UIGraphic
{
    private float fillAmount = 1f;

    /// <summary>Name of the picture; an empty name draws a plain rectangle of <see cref="UIGraphic.Color"/>.</summary>
    public string Sprite { get; set; } = "";

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>How much of the picture shows, 0 to 1; values outside (and NaN) are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fills from the opposite edge, or counter-clockwise for radial fills.</summary>
    public bool FillReversed { get; set; }

    /// <summary>Keep the picture's own aspect ratio, fitted inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
