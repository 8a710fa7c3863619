using System.Numerics;
using Tarnwick.Desktop.Art;
using Tarnwick.Engine;
using Tarnwick.Game.scenes;

namespace Tarnwick.Desktop.Drawing;

/// <summary>
/// Draws the world onto the canvas: the animated sea, then every active object with a visible
/// renderer or an effect, in ascending draw order (ties in listing order). Pieces face their
/// sailing animation's heading, ride the swell and whirl through escapes; whirlpools turn, wrecks
/// burn. Drawing never touches the game's state or its random source, and allocates nothing per frame.
/// </summary>
public sealed class WorldRenderer(ArtLibrary art) : IDisposable
{
    /// <summary>Longest real-time step a turn animates over, so a stall does not snap ships round.</summary>
    private const float MaxStep = 0.1f;

    /// <summary>Frames between sweeps of the heading memory for destroyed pieces.</summary>
    private const int SweepFrames = 300;

    // Made with the renderer: a static one would be made (and allocate) on the first sweep, mid-game.
    private readonly Func<object, bool> gone = o => o is GameObject { IsDestroyed: true };

    private readonly DrawList list = new();
    private readonly HeadingMemory headings = new();
    private readonly SeaDrawing sea = new(art);
    private readonly EffectDrawing effects = new(art);
    private double lastTime = double.NaN;
    private int frames;

    /// <summary>Draws one frame of the world in canvas pixels (720 × 1280); called inside the canvas's camera mode.</summary>
    /// <summary>Work that draws into pictures of its own (the cached sea); call it before the canvas is begun.</summary>
    public void Prepare(double realTime) => sea.Prepare(realTime);

    /// <summary>Unloads the renderer's own pictures.</summary>
    public void Dispose() => sea.Dispose();

    public void Draw(World world, double realTime)
    {
        float dt = double.IsNaN(lastTime) ? 0 : (float)Math.Clamp(realTime - lastTime, 0, MaxStep);
        lastTime = realTime;
        float t = (float)(realTime % 3600);

        sea.Draw(realTime);
        Collect(world);
        list.Sort();
        var camera = world.Camera;
        for (int i = 0; i < list.Count; i++)
        {
            ref var item = ref list[i];
            if (item.Effect is { } effect) DrawEffect(camera, item.Object, item.Renderer, effect);
            else DrawSprite(camera, item.Object, item.Renderer!, t, dt);
        }
        list.Clear();
        if (++frames % SweepFrames == 0) headings.Forget(gone);
    }

    private void Collect(World world)
    {
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var renderer = o.GetBehaviour<SpriteRenderer>();
            if (renderer is not null && (!renderer.Visible || !renderer.Enabled)) continue;
            var effect = o.GetBehaviour<EffectMarker>();
            if (effect is not null) list.Add(o, renderer, effect, renderer?.Order ?? EffectDrawing.OrderOf(effect.Kind));
            else if (renderer is not null && renderer.Sprite.Length > 0) list.Add(o, renderer, null, renderer.Order);
        }
    }

    private void DrawSprite(Camera camera, GameObject o, SpriteRenderer renderer, float t, float dt)
    {
        var sprite = renderer.Sprite;
        var picture = art.Resolve(sprite);
        var transform = o.Transform;
        var at = camera.WorldToScreen(transform.Position);
        var scale = transform.LossyScale;
        float unit = camera.PixelsPerUnit * picture.Extent;
        float w = renderer.Size.X * scale.X * unit, h = renderer.Size.Y * scale.Y * unit;
        float degrees = -transform.Rotation;
        var tint = Quad.Tint(renderer.Color);
        float phase = ShipPose.PhaseOf(o);

        if (o.GetBehaviour<SkeletonAnimation>() is { } skeleton)
        {
            // A piece that says where it faces wins over its animation: a refused step turns the
            // ship (and its broadsides) without starting a new sailing animation.
            degrees += renderer.Facing >= 0 ? headings.Update(o, renderer.Facing, dt) : headings.Update(o, skeleton.CurrentName, dt);
            // A piece fades only as it sinks: the sea closes over it, so it takes the water's colour instead of greying out.
            if (renderer.Color.A < 1) tint = ShipPose.UnderWater(tint, renderer.Color.A);
            bool outwards = skeleton.IsPlaying(SpriteNames.EscapeOut);
            if (outwards || skeleton.IsPlaying(SpriteNames.EscapeIn))
            {
                var (s, spin, whirl) = ShipPose.Escape(outwards, skeleton.Phase);
                float ws = camera.PixelsPerUnit * 1.15f * whirl * MathF.Abs(scale.X);
                Quad.Draw(art.Resolve(SpriteNames.Hole).Texture, at, ws, ws, t * 220 % 360, Quad.Tint(255, 255, 255, whirl));
                w *= s; h *= s;
                degrees += spin;
            }
            else
            {
                var (s, rock, lift) = ShipPose.Bob(t, phase);
                w *= s; h *= s;
                degrees += rock;
                at.Y -= lift * camera.PixelsPerUnit;
            }
        }

        if (string.Equals(sprite, SpriteNames.Hole, StringComparison.Ordinal)) degrees += t * 75 % 360;
        // The monster's arms sway in its three layers; faded, the layers would show through each other, so it is drawn whole.
        if (string.Equals(sprite, SpriteNames.Monster, StringComparison.Ordinal) && tint.A == 255)
        {
            var (even, odd, reach) = ShipPose.Tentacles(t, phase);
            Quad.Draw(art.Get(ArtNames.MonsterArmsEven).Texture, at, w * reach, h * reach, degrees + even, tint);
            Quad.Draw(art.Get(ArtNames.MonsterArmsOdd).Texture, at, w * (2 - reach), h * (2 - reach), degrees + odd, tint);
            Quad.Draw(art.Get(ArtNames.MonsterBody).Texture, at, w, h, degrees, tint);
            return;
        }
        Quad.Draw(picture.Texture, at, w, h, degrees, tint);
        if (string.Equals(sprite, SpriteNames.Wreck, StringComparison.Ordinal)) DrawFire(at, w, h, degrees, renderer.Color.A, t, phase, camera.PixelsPerUnit);
    }

    /// <summary>The wreck's flames flicker over it and smoke curls up from it.</summary>
    private void DrawFire(Vector2 at, float w, float h, float degrees, float alpha, float t, float phase, float unit)
    {
        var fire = art.Get(ArtNames.WreckFire).Texture;
        float fx = 1 + 0.05f * MathF.Sin(t * 13 + phase), fy = 1 + 0.09f * MathF.Sin(t * 9.3f + phase * 2);
        float flicker = 0.82f + 0.18f * MathF.Sin(t * 17 + phase * 3);
        Quad.Draw(fire, at, w * fx, h * fy, degrees, Quad.Tint(255, 255, 255, flicker * alpha));
        var puff = art.Get(ArtNames.Puff).Texture;
        for (int i = 0; i < 3; i++)
        {
            float life = (t * 0.45f + i / 3f + phase) % 1;
            var p = at + new Vector2(unit * (0.12f * MathF.Sin(life * 4 + phase) + 0.1f * life), -unit * (0.1f + 0.75f * life));
            float s = unit * (0.22f + 0.4f * life);
            float k = 0.45f * MathF.Sin(life * MathF.PI) * alpha;
            Quad.Draw(puff, p, s, s, 0, Quad.Tint(80, 74, 70, k));
        }
    }

    private void DrawEffect(Camera camera, GameObject o, SpriteRenderer? renderer, EffectMarker effect)
    {
        var transform = o.Transform;
        var at = camera.WorldToScreen(transform.Position);
        float unit = camera.PixelsPerUnit * MathF.Abs(transform.LossyScale.X);
        float alpha = renderer?.Color.A ?? 1;
        effects.Draw(effect.Kind, at, unit, effect.Progress, effect.Angle, ShipPose.PhaseOf(o), alpha);
    }
}
