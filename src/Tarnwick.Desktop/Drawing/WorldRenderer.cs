using System.Numerics;
using Tarnwick.Desktop.Art;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;
using Tarnwick.Game.scenes;

namespace Tarnwick.Desktop.Drawing;

/// <summary>
/// Draws the world onto the canvas: the animated sea, then every active object with a visible
/// renderer or an effect, in ascending draw order (ties in listing order). Pieces face their
/// sailing animation's heading, ride the swell and whirl through escapes; whirlpools turn, wrecks
/// burn, each as <see cref="SpriteMotion"/> says. The cell the game marks as a click's step is
/// washed over the sea under the pieces. The sea and the still objects at the bottom of
/// the list are composed into one background picture (see <see cref="Background"/>). Drawing never
/// touches the game's state or its random source, and allocates nothing per frame.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    /// <summary>Longest real-time step a turn animates over, so a stall does not snap ships round.</summary>
    private const float MaxStep = 0.1f;

    /// <summary>Frames between sweeps of the heading memory for destroyed pieces.</summary>
    private const int SweepFrames = 300;

    /// <summary>Seconds after which the clock the poses read starts over, so their float arithmetic stays precise.</summary>
    private const double PoseWrap = 3600;

    /// <summary>How fast the whirlpool under an escaping ship turns (part of the escape, not ambient motion).</summary>
    private const float EscapeWhirlDegreesPerSecond = 220;

    private readonly ArtLibrary art;

    // Made with the renderer: a static one would be made (and allocate) on the first sweep, mid-game.
    private readonly Func<object, bool> gone = o => o is GameObject { IsDestroyed: true };
    private readonly Action composeStill;

    private readonly DrawList list = new();
    private readonly HeadingMemory headings = new();
    private readonly SeaDrawing sea;
    private readonly Background background;
    private readonly EffectDrawing effects;
    private StillItem[] still = new StillItem[16];
    private int stillCount;
    private Camera? camera;
    private Vector3? stepMark;
    private double lastTime = double.NaN;
    // Seconds on the ambient clock: real time run at the pace of AmbientMotion, never backwards.
    private double ambient;
    private float dt;
    private int frames;
    // The draws over the still run, this frame's and the last one's; where they go while recording.
    private UiCommands recorded = new(), previous = new();
    private UiCommands? into;
    // The sea's clock, and the scrolling texture it follows with its offset when last read.
    private double seaTime;
    private Scrolling? scroll, seaScroll;
    private float seaOffset;

    public WorldRenderer(ArtLibrary art)
    {
        this.art = art;
        sea = new SeaDrawing(art);
        background = new Background(sea);
        effects = new EffectDrawing(art);
        composeStill = ComposeStill;
    }

    /// <summary>
    /// How much ambient motion is drawn, from 0 (still: the sea, the bob and sway of ships, the
    /// wrecks' fire and the whirlpools stop where they are) to 1 (full). It sets the pace of the
    /// clock those motions read, so a change never makes anything jump. What the game moves
    /// (steps, turns, escapes, effects) is drawn as ever.
    /// </summary>
    public float AmbientMotion
    {
        get;
        set => field = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    } = 1;

    /// <summary>Times the background was composed and the sea painted, for tests and the profile.</summary>
    internal (int Compositions, int SeaPaintings) BackgroundWork => (background.Compositions, background.SeaPaintings);

    /// <summary>Rows of the background painted anew in bands as the sea moved on.</summary>
    internal long BackgroundRows => background.RowsPainted;

    /// <summary>
    /// Gets the frame ready: advances the clocks, lists what to draw, brings the background up to
    /// date for a target of <paramref name="width"/> × <paramref name="height"/> pixels on which a
    /// canvas pixel is <paramref name="scale"/> pixels, and records the rest of the frame's draws
    /// (<see cref="Recorded"/>, beside the last frame's). Draws into pictures of its own, so call
    /// it before the target is begun; then <see cref="DrawBackground"/> and <see cref="Draw"/>, or
    /// the frame's own drawing of the parts that changed.
    /// </summary>
    public void Prepare(World world, double realTime, int width, int height, float scale)
    {
        dt = double.IsNaN(lastTime) ? 0 : (float)Math.Clamp(realTime - lastTime, 0, MaxStep);
        lastTime = realTime;
        ambient += dt * AmbientMotion;
        camera = world.Camera;
        stepMark = StepMark(world);

        scroll = null;
        Collect(world);
        AdvanceSea();
        list.Sort();
        if (StillChanged(world.Camera)) background.Invalidate();
        BackgroundChanged.Clear();
        BackgroundRedone = background.Prepare(width, height, scale, seaTime, composeStill, BackgroundChanged);
        Record();
    }

    /// <summary>Rows of the background made anew this frame (target pixels), when it was not made whole.</summary>
    internal List<Raylib_cs.Rectangle> BackgroundChanged { get; } = new(4);

    /// <summary>The background was made whole this frame: every pixel may have changed.</summary>
    internal bool BackgroundRedone { get; private set; }

    /// <summary>This frame's draws over the background, as <see cref="Prepare"/> recorded them.</summary>
    internal UiCommands Recorded => recorded;

    /// <summary>The frame before's.</summary>
    internal UiCommands Previous => previous;

    /// <summary>The background's picture (target pixels, bottom row first), for the frame to copy from.</summary>
    internal Raylib_cs.Texture2D BackgroundTexture => background.Texture;

    /// <summary>Seconds the sea has drifted: the play scene's <see cref="Scrolling"/> sets the pace where there is one.</summary>
    internal double SeaTime => seaTime;

    /// <summary>Draws the background opaque with its top left at (<paramref name="x"/>, <paramref name="y"/>) target pixels; outside any camera mode.</summary>
    public void DrawBackground(int x, int y) => background.Draw(x, y);

    /// <summary>Draws the rest of the frame <see cref="Prepare"/> recorded, in canvas pixels (720 × 1280); call inside the canvas's camera mode.</summary>
    public void Draw() => recorded.Replay(null, 1, (0, 0), null);

    /// <summary>
    /// The sea drifts by the scene's scrolling texture: what its offset moved since the last frame,
    /// a whole texture being the sea's whole cycle, at the pace of the ambient motion (so it
    /// stands at rest and picks up without a jump). A scene without one drifts it by real time.
    /// </summary>
    private void AdvanceSea()
    {
        if (scroll?.rd is not { } rd)
        {
            seaScroll = null;
            seaTime += dt * AmbientMotion;
            return;
        }
        float offset = rd.TextureOffset.X;
        if (!ReferenceEquals(scroll, seaScroll)) (seaScroll, seaOffset) = (scroll, offset);
        // The offset falls as the sea drifts on, and wraps by whole textures.
        double moved = seaOffset - offset;
        moved -= Math.Round(moved);
        seaOffset = offset;
        seaTime += Math.Clamp(moved * SeaDrawing.Cycle, 0, MaxStep) * AmbientMotion;
    }

    /// <summary>Records the frame's draws over the still run, the step mark among them at its order.</summary>
    private void Record()
    {
        (recorded, previous) = (previous, recorded);
        recorded.Clear();
        if (camera is null)
        {
            list.Clear();
            return;
        }
        into = recorded;
        effects.Into = recorded;
        float t = PoseTime;
        bool marked = stepMark is null;
        for (int i = stillCount; i < list.Count; i++)
        {
            if (!marked && list[i].Order > EffectDrawing.StepMarkOrder) marked = DrawStepMark(camera);
            DrawItem(camera, ref list[i], t);
        }
        if (!marked) DrawStepMark(camera);
        into = null;
        effects.Into = null;
        list.Clear();
        if (++frames % SweepFrames == 0) headings.Forget(gone);
    }

    /// <summary>The cell the player's ship's input marks in this world, or null.</summary>
    private static Vector3? StepMark(World world) =>
        GameMaster.instance is { player: { } ship } master && ReferenceEquals(master.World, world) && Behaviour.Alive(ship)
            ? ship.GameObject.GetBehaviour<InputController>()?.MarkedCell
            : null;

    private bool DrawStepMark(Camera cam)
    {
        EffectDrawing.StepMark(recorded, cam.WorldToScreen(stepMark!.Value), cam.PixelsPerUnit);
        return true;
    }

    /// <summary>Unloads the renderer's own pictures.</summary>
    public void Dispose()
    {
        background.Dispose();
        sea.Dispose();
    }

    private void Collect(World world)
    {
        list.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var renderer = o.GetBehaviour<SpriteRenderer>();
            if (renderer is not null && (!renderer.Visible || !renderer.Enabled)) continue;
            if (renderer is { Sprite.Length: 0 } && scroll is null) scroll = o.GetBehaviour<Scrolling>();
            var effect = o.GetBehaviour<EffectMarker>();
            // An effect placed among the widgets (a click burst) is the widgets' to draw.
            if (effect is not null && o.GetBehaviour<UIEffect>() is not null) continue;
            if (effect is not null) list.Add(o, renderer, effect, renderer?.Order ?? EffectDrawing.OrderOf(effect.Kind));
            else if (renderer is not null && renderer.Sprite.Length > 0) list.Add(o, renderer, null, renderer.Order);
        }
    }

    /// <summary>
    /// Finds the still run at the bottom of the list (sprites that neither the game nor the
    /// renderer moves this frame) and tells whether it differs from the one composed last.
    /// </summary>
    private bool StillChanged(Camera cam)
    {
        bool frozen = AmbientMotion == 0;
        int n = 0;
        while (n < list.Count && IsStill(ref list[n], frozen)) n++;
        bool changed = n != stillCount;
        if (n > still.Length) Array.Resize(ref still, Math.Max(n, still.Length * 2));
        for (int i = 0; i < n; i++)
        {
            var now = new StillItem(list[i].Object, list[i].Renderer!, cam);
            if (i >= stillCount || !now.Same(still[i])) changed = true;
            still[i] = now;
        }
        for (int i = n; i < stillCount; i++) still[i] = default;
        stillCount = n;
        return changed;
    }

    /// <summary>A sprite with no ambient motion (or any, while the ambient clock stands) that is not a piece or an effect.</summary>
    private static bool IsStill(ref DrawItem item, bool frozen) =>
        item.Effect is null && item.Renderer is { } r && item.Object.GetBehaviour<SkeletonAnimation>() is null
        && (frozen || SpriteMotion.Of(r.Sprite) == Motion.None);

    /// <summary>Draws the still run into the background; called by it while it composes.</summary>
    private void ComposeStill()
    {
        if (camera is null) return;
        float t = PoseTime;
        for (int i = 0; i < stillCount; i++) DrawItem(camera, ref list[i], t);
    }

    /// <summary>The ambient clock as the poses read it.</summary>
    private float PoseTime => (float)(ambient % PoseWrap);

    private void DrawItem(Camera cam, ref DrawItem item, float t)
    {
        if (item.Effect is { } effect) DrawEffect(cam, item.Object, item.Renderer, effect);
        else DrawSprite(cam, item.Object, item.Renderer!, t);
    }

    private void DrawSprite(Camera cam, GameObject o, SpriteRenderer renderer, float t)
    {
        var sprite = renderer.Sprite;
        var motion = SpriteMotion.Of(sprite);
        var picture = art.Resolve(sprite);
        var transform = o.Transform;
        var at = cam.WorldToScreen(transform.Position);
        var scale = transform.LossyScale;
        float unit = cam.PixelsPerUnit * picture.Extent;
        float w = renderer.Size.X * scale.X * unit, h = renderer.Size.Y * scale.Y * unit;
        float degrees = -transform.Rotation;
        var tint = Quad.Tint(renderer.Color);
        float phase = ShipPose.PhaseOf(o);

        bool escaping = false;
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
                escaping = true;
                var (s, spin, whirl) = ShipPose.Escape(outwards, skeleton.Phase);
                float ws = cam.PixelsPerUnit * 1.15f * whirl * MathF.Abs(scale.X);
                float turn = (float)(lastTime % PoseWrap) * EscapeWhirlDegreesPerSecond % 360;
                Quad.Draw(into, art.Resolve(SpriteNames.Hole).Texture, at, ws, ws, turn, Quad.Tint(255, 255, 255, whirl));
                w *= s; h *= s;
                degrees += spin;
            }
        }
        if ((motion & Motion.Bob) != 0 && !escaping)
        {
            var (s, rock, lift) = ShipPose.Bob(t, phase);
            w *= s; h *= s;
            degrees += rock;
            at.Y -= lift * cam.PixelsPerUnit;
        }
        if ((motion & Motion.Whirl) != 0) degrees += t * SpriteMotion.WhirlDegreesPerSecond % 360;
        // The arms sway in their own layers; faded, the layers would show through each other, so it is drawn whole.
        if ((motion & Motion.Sway) != 0 && tint.A == 255)
        {
            var (even, odd, reach) = ShipPose.Tentacles(t, phase);
            Quad.Draw(into, art.Get(ArtNames.MonsterArmsEven).Texture, at, w * reach, h * reach, degrees + even, tint);
            Quad.Draw(into, art.Get(ArtNames.MonsterArmsOdd).Texture, at, w * (2 - reach), h * (2 - reach), degrees + odd, tint);
            Quad.Draw(into, art.Get(ArtNames.MonsterBody).Texture, at, w, h, degrees, tint);
            return;
        }
        Quad.Draw(into, picture.Texture, at, w, h, degrees, tint);
        if ((motion & Motion.Flicker) != 0) DrawFire(at, w, h, degrees, renderer.Color.A, t, phase, cam.PixelsPerUnit);
    }

    /// <summary>The wreck's flames flicker over it and smoke curls up from it.</summary>
    private void DrawFire(Vector2 at, float w, float h, float degrees, float alpha, float t, float phase, float unit)
    {
        var fire = art.Get(ArtNames.WreckFire).Texture;
        float fx = 1 + 0.05f * MathF.Sin(t * 13 + phase), fy = 1 + 0.09f * MathF.Sin(t * 9.3f + phase * 2);
        float flicker = 0.82f + 0.18f * MathF.Sin(t * 17 + phase * 3);
        Quad.Draw(into, fire, at, w * fx, h * fy, degrees, Quad.Tint(255, 255, 255, flicker * alpha));
        var puff = art.Get(ArtNames.Puff).Texture;
        for (int i = 0; i < 3; i++)
        {
            float life = (t * 0.45f + i / 3f + phase) % 1;
            var p = at + new Vector2(unit * (0.12f * MathF.Sin(life * 4 + phase) + 0.1f * life), -unit * (0.1f + 0.75f * life));
            float s = unit * (0.22f + 0.4f * life);
            float k = 0.45f * MathF.Sin(life * MathF.PI) * alpha;
            Quad.Draw(into, puff, p, s, s, 0, Quad.Tint(80, 74, 70, k));
        }
    }

    private void DrawEffect(Camera cam, GameObject o, SpriteRenderer? renderer, EffectMarker effect)
    {
        var transform = o.Transform;
        var at = cam.WorldToScreen(transform.Position);
        float unit = cam.PixelsPerUnit * MathF.Abs(transform.LossyScale.X);
        float alpha = renderer?.Color.A ?? 1;
        effects.Draw(effect.Kind, at, unit, effect.Progress, effect.Angle, ShipPose.PhaseOf(o), alpha);
    }

    /// <summary>What a still sprite was composed from: any change to it means composing again.</summary>
    private readonly struct StillItem(GameObject o, SpriteRenderer r, Camera cam)
    {
        private readonly object? obj = o;
        private readonly string? sprite = r.Sprite;
        private readonly Vector3 position = o.Transform.Position, scale = o.Transform.LossyScale;
        private readonly float rotation = o.Transform.Rotation, pixelsPerUnit = cam.PixelsPerUnit;
        private readonly Vector2 size = r.Size, canvasCenter = cam.CanvasCenter, center = cam.Center;
        private readonly Engine.Core.Color color = r.Color;
        private readonly int order = r.Order;

        // Field by field with the operators: the generated equality goes through comparers made (and allocated) on first use.
        public bool Same(in StillItem other) =>
            ReferenceEquals(obj, other.obj) && string.Equals(sprite, other.sprite, StringComparison.Ordinal) && position == other.position
            && scale == other.scale && rotation == other.rotation && pixelsPerUnit == other.pixelsPerUnit && size == other.size
            && canvasCenter == other.canvasCenter && center == other.center && color.R == other.color.R && color.G == other.color.G && color.B == other.color.B
            && color.A == other.color.A && order == other.order;
    }
}
