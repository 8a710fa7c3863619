namespace Tarnwick.Desktop.Art;

// The tutorial's hand: a pointing hand whose fingertip is the middle of the picture, so the hand
// drawn at a cell points at that cell. Pressed, it lies close to its shadow and lights the glass
// under its tip; lifted, it stands a little larger over a softer, farther shadow.
internal static partial class Pictures
{
    /// <summary>The hand is drawn at 1.6 cells (96 canvas pixels); twice that keeps it crisp.</summary>
    private const int HandPixels = 192;

    private static readonly Rgba Skin = Rgba.Bytes(252, 218, 184), SkinShade = Rgba.Bytes(214, 150, 112);

    public static Painter HandPress() => Hand(pressed: true);

    public static Painter HandUp() => Hand(pressed: false);

    private static Painter Hand(bool pressed)
    {
        var p = new Painter(HandPixels, HandPixels, HandPixels / 2f);
        float k = pressed ? 1f : 1.06f;
        // Index finger from the tip, curled fingers and palm down and to the right, thumb beside them.
        var finger = new Capsule(0.02f * k, 0.05f * k, 0.16f * k, 0.5f * k, 0.1f * k, 0.115f * k);
        var knuckles = new Union(
            new Circle(0.3f * k, 0.5f * k, 0.1f * k),
            new Circle(0.45f * k, 0.54f * k, 0.1f * k),
            new Circle(0.58f * k, 0.61f * k, 0.095f * k));
        var palm = new Box(0.42f * k, 0.7f * k, 0.25f * k, 0.2f * k, 0.13f * k, 25);
        var thumb = new Capsule(0.2f * k, 0.78f * k, 0.04f * k, 0.62f * k, 0.1f * k, 0.08f * k);
        // Pressed, the fingertip lights a spot on the glass under it, inked with the hand so no gap opens between them.
        var spot = new Circle(0, 0, 0.2f);
        IShape hand = pressed ? new Union(spot, finger, knuckles, palm, thumb) : new Union(finger, knuckles, palm, thumb);
        var s = p.Sample(hand, 0.25f);
        float shadow = pressed ? 0.04f : 0.13f;
        p.Fill(new Offset<Grown<Sampled>>(new Grown<Sampled>(s, 0.04f), shadow, shadow * 1.3f), Rgba.Bytes(10, 20, 30, pressed ? 0.45f : 0.3f), feather: pressed ? 0.05f : 0.1f);
        p.Fill(new Grown<Sampled>(s, 0.035f), Ink);
        if (pressed) p.Fill(spot, new Radial(0, 0, 0.2f, Rgba.Bytes(255, 255, 255), Rgba.Bytes(170, 225, 255)));
        p.Fill(new Union(finger, knuckles, palm, thumb), new Radial(0.1f * k, 0.3f * k, 0.8f * k, Skin, SkinShade));
        // The nail, and the creases between the curled fingers.
        p.Fill(new Capsule(0.03f * k, 0.05f * k, 0.06f * k, 0.15f * k, 0.05f * k, 0.05f * k), Rgba.Bytes(255, 236, 222));
        var crease = Rgba.Bytes(150, 90, 60, 0.8f);
        p.Fill(new Capsule(0.37f * k, 0.45f * k, 0.38f * k, 0.58f * k, 0.012f * k, 0.012f * k), crease);
        p.Fill(new Capsule(0.52f * k, 0.5f * k, 0.52f * k, 0.64f * k, 0.012f * k, 0.012f * k), crease);
        return p;
    }
}
