using System.Numerics;
using Tarnwick.Desktop.Art;
using Tarnwick.Game.scenes;

namespace Tarnwick.Desktop.Drawing;

/// <summary>The board's effects, built from a few soft pictures by kind and progress (0 at the start, 1 at the end).</summary>
internal sealed class EffectDrawing(ArtLibrary art)
{
    /// <summary>Order of effects without a renderer: wakes lie under the pieces, the rest over them.</summary>
    public const int WakeOrder = 3, BlastOrder = 40;

    /// <summary>The record the effects are drawn into, or null to draw them straight away.</summary>
    public UiCommands? Into { get; set; }

    public static int OrderOf(string kind) => string.Equals(kind, EffectKinds.Wake, StringComparison.Ordinal) ? WakeOrder : BlastOrder;

    /// <summary>
    /// Draws one effect at <paramref name="c"/>; <paramref name="unit"/> is canvas pixels per cell
    /// (with the object's scale), <paramref name="angle"/> degrees counter-clockwise from +x.
    /// Unknown kinds draw nothing.
    /// </summary>
    public void Draw(string kind, Vector2 c, float unit, float progress, float angle, float seed, float alpha)
    {
        float p = Math.Clamp(progress, 0, 1);
        switch (kind)
        {
            case EffectKinds.Explosion: Explosion(c, unit, p, seed, alpha); break;
            case EffectKinds.Splash: Splash(c, unit, p, seed, alpha); break;
            case EffectKinds.Muzzle: Muzzle(c, unit, p, angle, alpha); break;
            case EffectKinds.Wake: Wake(c, unit, p, angle, alpha); break;
        }
    }

    private void Explosion(Vector2 c, float unit, float p, float seed, float alpha)
    {
        var puff = art.Get(ArtNames.Puff).Texture;
        var fire = art.Get(ArtNames.Fireball).Texture;
        float grow = EaseOut(p);
        // Smoke first, so the fire burns in front of it; it drifts up and to the side as it thins.
        for (int i = 0; i < 6; i++)
        {
            float a = seed + i * 1.047f;
            float d = unit * (0.18f + 0.32f * grow);
            var at = c + new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d - unit * 0.35f * p);
            float s = unit * (0.35f + 0.55f * grow);
            float k = 0.55f * (1 - p) * Smooth(0, 0.15f, p);
            Quad.Draw(Into, puff, at, s, s, 0, Quad.Tint(70, 62, 56, k * alpha));
        }
        float fs = unit * (0.45f + 0.85f * grow);
        float fireAlpha = 1 - Smooth(0.3f, 0.75f, p);
        Quad.Draw(Into, fire, c, fs, fs, seed * 57, Quad.Tint(255, (byte)(255 - 90 * p), (byte)(230 - 200 * Math.Min(1, p * 2)), fireAlpha * alpha));
        if (p < 0.2f)
        {
            float fl = unit * (0.8f + 2.5f * p);
            Quad.Draw(Into, puff, c, fl, fl, 0, Quad.Tint(255, 250, 220, (1 - p / 0.2f) * alpha));
        }
        for (int i = 0; i < 8; i++)
        {
            float a = seed * 2 + i * 0.785f;
            float d = unit * (0.2f + 0.75f * grow);
            var at = c + new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
            float s = unit * 0.09f;
            Quad.Draw(Into, puff, at, s, s, 0, Quad.Tint(255, 190, 80, (1 - Smooth(0.2f, 0.55f, p)) * alpha));
        }
    }

    private void Splash(Vector2 c, float unit, float p, float seed, float alpha)
    {
        var puff = art.Get(ArtNames.Puff).Texture;
        var ring = art.Get(ArtNames.Ring).Texture;
        float grow = EaseOut(p);
        float rs = unit * (0.3f + 0.8f * grow);
        Quad.Draw(Into, ring, c, rs, rs * 0.85f, 0, Quad.Tint(240, 250, 255, 0.9f * (1 - p) * alpha));
        float fs = unit * 0.55f * (1 - p * 0.6f);
        Quad.Draw(Into, puff, c, fs, fs * 0.8f, 0, Quad.Tint(255, 255, 255, 0.85f * (1 - p) * alpha));
        for (int i = 0; i < 7; i++)
        {
            float a = seed + i * 0.9f;
            float d = unit * 0.5f * grow;
            float up = unit * 0.5f * 4 * p * (1 - p);
            var at = c + new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d * 0.6f - up);
            float s = unit * 0.1f * (1 - 0.5f * p);
            Quad.Draw(Into, puff, at, s, s, 0, Quad.Tint(230, 245, 255, (1 - p) * alpha));
        }
    }

    /// <summary>Both broadsides flash along the effect's angle and opposite it; their smoke lingers after.</summary>
    private void Muzzle(Vector2 c, float unit, float p, float angle, float alpha)
    {
        var flash = art.Get(ArtNames.Flash).Texture;
        var puff = art.Get(ArtNames.Puff).Texture;
        for (int side = 0; side < 2; side++)
        {
            float a = (angle + side * 180) * MathF.PI / 180;
            var dir = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            float deg = -(angle + side * 180);
            for (int i = 0; i < 3; i++)
            {
                float t = i / 3f;
                var at = c + dir * unit * (0.42f + 0.35f * t + 0.35f * EaseOut(p)) + new Vector2(0, -unit * 0.15f * p);
                float s = unit * (0.22f + 0.35f * p) * (1 - 0.25f * t);
                Quad.Draw(Into, puff, at, s, s, 0, Quad.Tint(200, 196, 190, 0.6f * (1 - p) * Smooth(0, 0.1f, p + 0.02f) * alpha));
            }
            if (p < 0.22f)
            {
                float k = 1 - p / 0.22f;
                float len = unit * (0.55f + 0.4f * p / 0.22f);
                // The flash picture points right from its middle, so its centre sits half a length out along the shot.
                var at = c + dir * (unit * 0.28f);
                Quad.Draw(Into, flash, at, len * 2, len * 2, deg, Quad.Tint(255, 255, 255, k * alpha));
            }
        }
    }

    /// <summary>Foam in a V behind the piece: arms trail back from the point, widening as they fade.</summary>
    private void Wake(Vector2 c, float unit, float p, float angle, float alpha)
    {
        var puff = art.Get(ArtNames.Puff).Texture;
        float k = 0.5f * (1 - p) * alpha;
        float spread = 0.2f + 0.25f * p;
        for (int side = -1; side <= 1; side += 2)
        {
            float a = (angle + 180 + side * 28) * MathF.PI / 180;
            var dir = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            for (int i = 0; i < 3; i++)
            {
                var at = c + dir * unit * (0.08f + 0.12f * i) * (1 + p) + new Vector2(-dir.Y, dir.X) * side * unit * spread * 0.1f * i;
                float s = unit * (0.14f + 0.06f * i + 0.12f * p);
                Quad.Draw(Into, puff, at, s * 1.4f, s * 0.8f, -(angle + side * 28), Quad.Tint(245, 252, 255, k * (1 - 0.2f * i)));
            }
        }
        float cs = unit * (0.22f + 0.2f * p);
        Quad.Draw(Into, puff, c, cs, cs, 0, Quad.Tint(245, 252, 255, k * 0.8f));
    }

    /// <summary>Where the step mark sorts: over the sea and the whirlpools, under wakes, wrecks, islands and pieces.</summary>
    public const int StepMarkOrder = 2;

    /// <summary>The step mark's inset from its cell's edges and its corners' radius, as fractions of a cell.</summary>
    private const float StepMarkInset = 0.07f, StepMarkCorner = 0.2f;

    /// <summary>Width of the step mark's outline in canvas pixels: a hair over one pixel at the smallest window.</summary>
    private const float StepMarkLine = 3f;

    private static readonly Raylib_cs.Color StepMarkFill = Quad.Tint(255, 255, 240, 0.16f), StepMarkEdge = Quad.Tint(255, 250, 225, 0.7f);

    /// <summary>
    /// The cell a click would step to: a pale wash with a light rounded edge just inside the cell,
    /// drawn with shapes (not a picture), so it is sharp at every window size and reads on the
    /// sea's light and dark bands alike without hiding the water.
    /// </summary>
    public static void StepMark(UiCommands into, Vector2 c, float unit)
    {
        float side = unit * (1 - 2 * StepMarkInset);
        var rect = new Raylib_cs.Rectangle(c.X - side / 2, c.Y - side / 2, side, side);
        float roundness = Math.Min(1, 2 * StepMarkCorner / (1 - 2 * StepMarkInset));
        into.Rounded(rect, roundness, 8, StepMarkFill);
        into.RoundedLines(rect, roundness, 8, StepMarkLine, StepMarkEdge);
    }

    /// <summary>Sparks of a click burst round the ring.</summary>
    private const int BurstSparks = 8;

    /// <summary>
    /// A button's click burst among the widgets, recorded with them: a gold ring that opens and
    /// fades from the button's centre, and sparks flying out past it. <paramref name="size"/> is the
    /// burst's box in canvas pixels.
    /// </summary>
    public static void ClickBurst(UiCommands into, Vector2 c, float size, float progress, float alpha)
    {
        float p = Math.Clamp(progress, 0, 1);
        if (p >= 1 || alpha <= 0) return;
        float grow = EaseOut(p), fade = (1 - p) * alpha;
        float r = size * (0.18f + 0.32f * grow);
        var ring = new Raylib_cs.Rectangle(c.X - r, c.Y - r, 2 * r, 2 * r);
        into.RoundedLines(ring, 1f, 24, MathF.Max(1.5f, size * 0.035f * (1 - p)), Quad.Tint(255, 226, 120, fade));
        float spark = size * 0.04f * (1 - 0.5f * p);
        for (int i = 0; i < BurstSparks; i++)
        {
            float a = i * (MathF.Tau / BurstSparks) + 0.3f;
            float d = size * (0.12f + 0.4f * grow);
            var at = c + new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
            into.Sector(at, spark, 0, 360, 10, Quad.Tint(255, 246, 200, fade));
        }
    }

    private static float EaseOut(float t) => 1 - (1 - t) * (1 - t) * (1 - t);

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
