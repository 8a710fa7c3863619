/*
 * Drives the front-end's tween, camera, screen, safe-area and frame-animation behaviours on bare
 * worlds, with no game scene around them. The tween tests build an object with Sprite, step it
 * with Record, which samples one value after each frame, and reduce the samples with Runs to short
 * strings such as "1.00>1.10/30" that show direction, ends and length. The other tests set the
 * screen, camera or widget state first, then add the behaviour and read the result, at once or
 * after a few ticks. Fields must be in place before the behaviour reads them, so some tests add it
 * inside World.Build.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Diagnostics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using static Tarnwick.Game.frontend.TweenAnimation;

namespace Tarnwick.Game.Tests.frontend;

public class AnimationHelpersTests
{
    /// <summary>
    /// The expected counts below rest on this step: 0.5 seconds is 30 frames and 0.25 seconds is
    /// 15.
    /// </summary>
    private const float Frame = 1f / 60;

    /// <summary>A sprite on a bare world with a TweenAnimation set up by <paramref name="setUp"/> before it starts.</summary>
    private static (World World, TweenAnimation Anim, SpriteRenderer Sprite) Sprite(Action<TweenAnimation> setUp, World? world = null)
    {
        world ??= new World();
        var o = world.CreateObject("Animated");
        var sprite = o.AddBehaviour<SpriteRenderer>();
        var anim = o.AddBehaviour<TweenAnimation>();
        setUp(anim);
        return (world, anim, sprite);
    }

    /// <summary>The value <paramref name="read"/> gives after each of <paramref name="frames"/> frames.</summary>
    private static List<float> Record(World world, int frames, Func<float> read)
    {
        var values = new List<float>(frames);
        for (int i = 0; i < frames; i++)
        {
            world.Tick(Frame);
            // Sampled after the tick, so index 0 holds the state after the first frame. The value
            // before it is not in the list, which is why Runs and FirstChange take it as a
            // separate start.
            values.Add(read());
        }
        return values;
    }

    /// <summary>
    /// A run of values as a player sees it: each stretch that moves one way, as "from>to/frames"
    /// (values to two places), starting from <paramref name="start"/>; frames that hold are left out.
    /// </summary>
    private static List<string> Runs(float start, IEnumerable<float> values)
    {
        // From start 1, the values 1, 1.05, 1.10, 1.05 give "1.00>1.10/2" and "1.10>1.05/1": the
        // first value holds and is skipped, the next two climb, and the last turns back, closing
        // the first run.
        var runs = new List<string>();
        float from = start, last = start;
        int sign = 0, frames = 0;
        foreach (var v in values)
        {
            int s = Math.Sign(v - last);
            // A held frame neither counts nor ends a run, so a delay or a pause does not show
            // here; tests that care about one use FirstChange as well.
            if (s == 0) continue;
            // A sign of 0 means nothing has moved yet, so the first movement opens a run without
            // closing an empty one before it.
            if (sign != 0 && s != sign)
            {
                // The last value is the turning point: it ends this run and starts the next, whose
                // frame count begins again at 0.
                runs.Add(Run(from, last, frames));
                (from, frames) = (last, 0);
            }
            sign = s;
            frames++;
            last = v;
        }
        // Closes the run still open at the end of the samples, even if it was cut short. Values
        // that never moved give an empty list.
        if (sign != 0) runs.Add(Run(from, last, frames));
        return runs;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on machines whose own culture writes
    /// a comma.
    /// </summary>
    private static string Run(float from, float to, int frames) =>
        string.Create(CultureInfo.InvariantCulture, $"{from:0.00}>{to:0.00}/{frames}");

    private static void Tick(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Tick(Frame);
    }

    /// <summary>The first frame (1-based) whose value differs from the one before the first.</summary>
    private static int FirstChange(float start, List<float> values) => values.FindIndex(v => v != start) + 1;

    [Fact]
    public void A_record_with_no_loop_runs_once_from_min_to_max_and_raises_its_event_once()
    {
        int raised = 0;
        var (world, anim, _) = Sprite(a =>
        {
            a.m_ScaleAnimation = new() { Enable = true, Time = 0.5f, loopType = LoopType.None, revert = false };
            a.m_ScaleAnimation.onFinishEvent.Add(() => raised++);
        });

        // Three seconds is six times the record's length, so an unwanted second run or second
        // event would have time to show.
        var values = Record(world, 180, () => anim.Transform.LocalScale.X);

        Assert.Equal(["1.00>1.10/30"], Runs(1, values));
        // Runs rounds to two places; this line checks that the scale ends on Max exactly.
        Assert.Equal(1.1f, values[^1]);
        Assert.Equal(1, raised);
    }

    [Theory]
    // To and fro, the first run up whatever the flag would say for a single run.
    [InlineData(LoopType.PingPong, new[] { "1.00>1.10/30", "1.10>1.00/30", "1.00>1.10/30", "1.10>1.00/30" })]
    // Always from Min: each run drops back at once (the next run's first frame) and climbs again.
    [InlineData(LoopType.Loop, new[] { "1.00>1.10/30", "1.10>1.02/1", "1.02>1.10/29", "1.10>1.02/1", "1.02>1.10/29", "1.10>1.02/1", "1.02>1.10/29" })]
    public void A_repeating_record_runs_on_by_its_loop_type_and_raises_no_event(LoopType loop, string[] expected)
    {
        int raised = 0;
        var (world, anim, _) = Sprite(a =>
        {
            a.m_ScaleAnimation = new() { Enable = true, Time = 0.5f, loopType = loop };
            a.m_ScaleAnimation.onFinishEvent.Add(() => raised++);
        });

        // The object's first frame moves nothing, and the other 120 hold four runs of 30 frames.
        // For Loop, each later run is one frame of dropping back and 29 of climbing.
        var values = Record(world, 121, () => anim.Transform.LocalScale.X);

        // The 1.02 in the Loop case is where a run stands after its first frame. An even climb
        // would be at about 1.003 there, so the expected strings also pin down an easing that is
        // fast at the start.
        Assert.Equal(expected, Runs(1, values));
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Two_records_on_one_object_run_independently_each_after_its_own_delay()
    {
        var (world, anim, sprite) = Sprite(a =>
        {
            a.m_ScaleAnimation = new() { Enable = true, Time = 0.5f, Delay = 0 };
            a.m_FadeAnimation = new() { Enable = true, Time = 0.25f, Delay = 1f, Min = 0.2f, Max = 1f };
        });
        sprite.Color = new Color(0.3f, 0.6f, 0.9f, 1f);
        var scales = new List<float>();
        // One pass samples both values: the scale is stored as a side effect and the alpha is
        // returned, so the two lists describe the same frames. A second Record call would move the
        // world on.
        var alphas = Record(world, 151, () =>
        {
            scales.Add(anim.Transform.LocalScale.X);
            return sprite.Color.A;
        });

        // The scale starts the frame after the object does; the fade a second later, from Min.
        Assert.Equal(2, FirstChange(1, scales));
        // With no delay a record first shows on frame 2, so one second more gives frame 62. The
        // spare frame allows for rounding when sixtieths of a second are added up.
        Assert.InRange(FirstChange(1, alphas), 62, 63);
        // One still frame and then five full runs of 30 make up the 151 samples; the fade
        // beginning beside it must not disturb them.
        Assert.Equal(["1.00>1.10/30", "1.10>1.00/30", "1.00>1.10/30", "1.10>1.00/30", "1.00>1.10/30"], Runs(1, scales));
        // Its first run goes from Min up: the opaque sprite drops to near Min at once and climbs.
        Assert.Equal(["1.00>0.50/1", "0.50>1.00/14", "1.00>0.20/15", "0.20>1.00/15", "1.00>0.20/15", "0.20>1.00/15"], Runs(1, alphas).Take(6));
        // A fade changes the alpha alone.
        Assert.Equal((0.3f, 0.6f, 0.9f), (sprite.Color.R, sprite.Color.G, sprite.Color.B));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void At_time_scale_zero_only_a_record_on_real_time_waits_out_its_delay_and_runs(bool realTime, bool runs)
    {
        var (world, anim, _) = Sprite(a => a.m_RotationAnimation = new()
        {
            Enable = true, Delay = 0.5f, Time = 0.5f, ignoreScaleTime = realTime, Max = new Vector3(0, 0, 90), loopType = LoopType.None,
        });
        // Stopped before the first tick, so no part of the delay can pass in game time.
        world.Time.TimeScale = 0;

        var angles = Record(world, 120, () => anim.Transform.Rotation);

        // The 120 frames leave room for the 30 of delay and the 30 of the run. The game-time
        // record is still waiting at the end, hence no runs at all.
        Assert.Equal(runs ? ["0.00>90.00/30"] : [], Runs(0, angles));
        // Checked only for the record that runs: with no change FindIndex gives -1, FirstChange
        // returns 0, and the range would fail.
        if (runs) Assert.InRange(FirstChange(0, angles), 32, 33);
    }

    [Fact]
    public void A_game_time_record_waits_its_delay_in_game_time_and_goes_on_once_time_runs_again()
    {
        var (world, anim, _) = Sprite(a => a.m_MoveAnimation = new()
        {
            Enable = true, Delay = 0.5f, Time = 0.5f, ignoreScaleTime = false, Max = new Vector3(2, 0, 0), loopType = LoopType.None,
        });
        world.Time.TimeScale = 0;
        // Sixty frames is twice the delay, so a record that counted real time would have begun
        // moving during the hold.
        var held = Record(world, 60, () => anim.Transform.LocalPosition.X);
        world.Time.TimeScale = 1;
        var moved = Record(world, 90, () => anim.Transform.LocalPosition.X);

        Assert.Empty(Runs(0, held));
        Assert.Equal(["0.00>2.00/30"], Runs(0, moved));
        // The whole half second is still to be waited once time runs, which is 30 frames with a
        // little slack; a delay partly used up during the hold would start the move earlier.
        Assert.InRange(FirstChange(0, moved), 30, 32);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_or_hiding_the_object_mid_run_ends_it_where_it_is_with_no_event(bool destroy)
    {
        int raised = 0;
        var (world, anim, _) = Sprite(a =>
        {
            a.m_ScaleAnimation = new() { Enable = true, Time = 2f, loopType = LoopType.None };
            a.m_ScaleAnimation.onFinishEvent.Add(() => raised++);
        });
        // Twenty frames into a two-second run leaves the scale well short of its end.
        Tick(world, 20);
        var o = anim.GameObject;
        if (destroy) world.Destroy(o);
        else o.SetActive(false);
        world.Tick(Frame);
        // Read one frame after the object went; the 120 frames that follow are as long as the
        // record's whole Time, so a tween left running would move the scale and raise the event.
        float at = o.Transform.LocalScale.X;

        Tick(world, 120);

        // Proves that the run was really caught midway: 1 would mean it had not begun, and 1.1
        // that it had finished.
        Assert.InRange(at, 1.01f, 1.09f);
        Assert.Equal(at, o.Transform.LocalScale.X);
        Assert.Equal(0, raised);
        // Checks the world's own list too, since a tween could stop changing the object and still
        // be held there.
        Assert.Equal(0, world.Tweens.RunningCount);
    }

    [Fact]
    public void Shown_again_a_hidden_object_starts_its_records_over_from_the_next_frame()
    {
        var (world, anim, _) = Sprite(a => a.m_ScaleAnimation = new() { Enable = true, Time = 0.5f });
        // One still frame, 30 up and 14 down: the object is hidden during the second run.
        Tick(world, 45);
        anim.GameObject.SetActive(false);
        Tick(world, 10);
        // Puts the scale back by hand, because hiding leaves it where the run stopped and the runs
        // below are measured from 1.
        anim.Transform.LocalScale = Vector3.One;

        anim.GameObject.SetActive(true);
        var values = Record(world, 60, () => anim.Transform.LocalScale.X);

        // The first showing left the record mid-way down: its next run goes up again.
        Assert.Equal(1, FirstChange(1, values));
        // Sixty frames hold exactly two runs, with no still frame in front as there is at the
        // first showing.
        Assert.Equal(["1.00>1.10/30", "1.10>1.00/30"], Runs(1, values));
    }

    [Fact]
    public void Colour_goes_to_the_sprite_and_fade_and_colour_go_to_a_widget_without_one()
    {
        var world = new World();
        var o = world.CreateObject("Widget");
        o.AddBehaviour<RectTransform>();
        var image = o.AddBehaviour<UIImage>();
        image.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        var anim = o.AddBehaviour<TweenAnimation>();
        anim.m_FadeAnimation = new() { Enable = true, Time = 0.25f, Max = 0.5f, loopType = LoopType.None };
        // The Z of 5 has nowhere to go on a widget, whose anchored position has only X and Y.
        anim.m_MoveAnimation = new() { Enable = true, Time = 0.25f, Min = new(10, 20, 0), Max = new(30, 40, 5), loopType = LoopType.None };

        Tick(world, 40);

        // Only the alpha went from 1 to Max; the grey of the image is untouched.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), image.Color);
        // A widget moves by its anchored position; its transform stays where it was.
        Assert.Equal(new Vector2(30, 40), image.Rect.AnchoredPosition);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);

        // With a sprite present the colour goes to it. The default record runs from red to green,
        // and as a white sprite already has full red, its red channel shows just the way down.
        var (world2, anim2, sprite) = Sprite(a => a.m_ColorAnimation = new() { Enable = true, Time = 0.25f, loopType = LoopType.None });
        var reds = Record(world2, 40, () => sprite.Color.R);
        Assert.Equal(["1.00>0.00/15"], Runs(1, reds));
        Assert.Equal(new Color(0, 1, 0, 1), sprite.Color);
        _ = anim2;
    }

    [Theory]
    [InlineData(0, "fade")]
    [InlineData(1, "scale")]
    [InlineData(2, "colour")]
    [InlineData(3, "move")]
    [InlineData(4, "rotation")]
    [InlineData(5, "")]
    [InlineData(-1, "")]
    public void OnFinishEvent_raises_the_event_of_the_record_of_its_kind_number(int type, string expected)
    {
        var raised = new List<string>();
        var (_, anim, _) = Sprite(a =>
        {
            a.m_FadeAnimation.onFinishEvent.Add(() => raised.Add("fade"));
            a.m_ScaleAnimation.onFinishEvent.Add(() => raised.Add("scale"));
            a.m_ColorAnimation.onFinishEvent.Add(() => raised.Add("colour"));
            a.m_MoveAnimation.onFinishEvent.Add(() => raised.Add("move"));
            a.m_RotationAnimation.onFinishEvent.Add(() => raised.Add("rotation"));
        });

        // Called directly, without a tick and with no record enabled, so a handler can only have
        // run because of the number passed. For 5 and -1 the call must raise nothing and must not
        // throw.
        anim.OnFinishEvent(type);

        Assert.Equal(expected == "" ? [] : [expected], raised);
    }

    [Fact]
    public void A_new_record_holds_the_defaults_and_a_disabled_one_changes_nothing()
    {
        var (world, anim, sprite) = Sprite(_ => { });
        var s = anim.m_ScaleAnimation;
        Assert.Equal((false, false, Vector3.One, new Vector3(1.1f), 1f, 0f, true, LoopType.PingPong),
            (s.Enable, s.revert, s.Min, s.Max, s.Time, s.Delay, s.ignoreScaleTime, s.loopType));
        Assert.Equal((0f, 1f), (anim.m_FadeAnimation.Min, anim.m_FadeAnimation.Max));
        Assert.Equal((new Color(1, 0, 0, 1), new Color(0, 1, 0, 1)), (anim.m_ColorAnimation.Min, anim.m_ColorAnimation.Max));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (anim.m_MoveAnimation.Min, anim.m_MoveAnimation.Max));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (anim.m_RotationAnimation.Min, anim.m_RotationAnimation.Max));

        // Two seconds is twice the default Time with no delay, so a record that ran in spite of
        // Enable being false would show by now.
        Tick(world, 120);

        Assert.Equal(0, world.Tweens.RunningCount);
        Assert.Equal((Vector3.One, Color.White), (anim.Transform.LocalScale, sprite.Color));
    }

    [Theory]
    [InlineData(720, 1280, false, 1f, 60f)]
    [InlineData(1280, 1280, false, 1f, 60f)]
    [InlineData(1080, 1920, true, 1f, 60f)]
    // Narrower than 9:16 (a 9:20 phone): the object shrinks, or the view widens, by 0.45 / 0.5625 = 0.8.
    [InlineData(900, 2000, true, 0.8f, 60f)]
    [InlineData(900, 2000, false, 1f, 48f)]
    public void CameraFix_changes_nothing_at_the_designed_shape_or_wider_and_fits_a_narrower_one(float w, float h, bool fixObject, float scale, float pixelsPerUnit)
    {
        var world = new World();
        world.Camera.PixelsPerUnit = 60;
        world.Camera.Aspect = w / h;
        var o = world.CreateObject("Fitted");
        // The flag decides what gives way on a narrow screen. The scale and the pixels per unit
        // are both asserted in each case, so changing the wrong one fails as well.
        o.AddBehaviour<CameraFix>().fixObject = fixObject;

        Tick(world, 2);

        // Compared to four places because the ratio of two float aspects, 0.45 over 0.5625, need
        // not come out as exactly 0.8.
        Assert.Equal(scale, o.Transform.LocalScale.X, 4);
        Assert.Equal(scale, o.Transform.LocalScale.Z, 4);
        Assert.Equal(pixelsPerUnit, world.Camera.PixelsPerUnit, 3);
    }

    /// <summary>
    /// Keeps the level in front of the text, so one expected string checks both.
    /// </summary>
    private sealed class Lines : ILogSink
    {
        public List<string> Written { get; } = [];
        public void Write(LogLevel level, string message) => Written.Add($"{level}: {message}");
    }

    [Theory]
    [InlineData(1280, 720, DeviceOrientation.LandscapeLeft, ScreenOrientation.LandscapeLeft, null)]
    [InlineData(720, 1280, DeviceOrientation.Portrait, ScreenOrientation.Portrait, null)]
    [InlineData(800, 800, DeviceOrientation.LandscapeLeft, ScreenOrientation.Portrait, null)]
    [InlineData(800, 800, DeviceOrientation.Portrait, ScreenOrientation.Portrait, null)]
    [InlineData(720, 1280, DeviceOrientation.LandscapeRight, ScreenOrientation.Portrait,
        "Warning: Fixing wrong screen orientation (Portrait) to right device orientation: LandscapeRight")]
    [InlineData(1280, 720, DeviceOrientation.PortraitUpsideDown, ScreenOrientation.PortraitUpsideDown,
        "Warning: Fixing wrong screen orientation (LandscapeLeft) to right device orientation: PortraitUpsideDown")]
    public void ConvertScreen_turns_a_screen_to_a_portrait_device_warns_of_a_landscape_one_and_leaves_agreeing_ones_alone(
        float w, float h, DeviceOrientation device, ScreenOrientation after, string? warning)
    {
        var lines = new Lines();
        var world = new World(new WorldOptions { LogSinks = [lines] });
        world.Screen.Width = w;
        world.Screen.Height = h;
        // A square screen is not wider than high and so starts as Portrait. The 800 by 800 cases
        // rely on that: it stays so without a warning, even with the device held in landscape.
        world.Screen.Orientation = w > h ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        world.Screen.DeviceOrientation = device;

        // Built as a scene is: the fields are set before the behaviour wakes.
        world.Build(() => world.CreateObject("Plane").AddBehaviour<ConvertScreen>().cameraAspect = true);

        Assert.Equal(after, world.Screen.Orientation);
        // Filters by word so that other messages the world may log do not count. The
        // LandscapeRight case expects the warning although the screen stays Portrait, so the text
        // alone does not mean that the screen was turned.
        Assert.Equal(warning is null ? [] : [warning], lines.Written.Where(l => l.Contains("orientation", StringComparison.Ordinal)));
    }

    [Fact]
    public void ConvertScreen_forces_the_cameras_aspect_or_stretches_its_plane_across_the_view_at_the_origin()
    {
        var world = new World();
        world.Camera.Aspect = 0.5f;
        var forcing = world.CreateObject("Camera fit");
        forcing.Transform.Position = new Vector3(3, 4, 0);
        // Inside Build the flag is set before the behaviour wakes; the asserts follow without a
        // tick, so waking alone must set the aspect.
        world.Build(() => forcing.AddBehaviour<ConvertScreen>().cameraAspect = true);
        Assert.Equal(800f / 1280f, world.Camera.Aspect);
        Assert.Equal(new Vector3(3, 4, 0), forcing.Transform.Position);

        // The first half left the aspect at 0.625; without this the plane's stretch factor would
        // be 1 and prove nothing.
        world.Camera.Aspect = 0.5f;
        var plane = world.CreateObject("Plane");
        plane.Transform.Position = new Vector3(3, 4, 0);
        plane.Transform.LocalScale = new Vector3(2, 2, 1);
        // Added outside Build with cameraAspect left unset, so it takes the stretching path.
        var convert = plane.AddBehaviour<ConvertScreen>();

        // X becomes 2 * 0.5 / 0.625 = 1.6, the view's aspect over the designed 800 by 1280 one; Y
        // and Z keep their values.
        Assert.Equal(new Vector3(2 * 0.5f / 0.625f, 2, 1), plane.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, plane.Transform.Position);
        // The test set neither field: the behaviour falls back to its own object and the world's
        // camera.
        Assert.Same(plane, convert.planeObject);
        Assert.Same(world.Camera, convert.planeCam);
    }

    [Fact]
    public void SafeArea_anchors_its_panel_to_the_safe_area_and_follows_it_when_it_changes()
    {
        var world = new World();
        var o = world.CreateObject("Panel");
        var rect = o.AddBehaviour<RectTransform>();
        var safe = o.AddBehaviour<SafeArea>();

        // The desktop's safe area is the whole canvas.
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax));
        Assert.Equal((0f, 0f, 720f, 1280f), safe.LastSafeArea);

        // The anchors are fractions of the 1280 high canvas: the bottom is 80 / 1280 = 0.0625 and
        // the top (80 + 1120) / 1280 = 0.9375.
        world.Screen.SafeArea = (0, 80, 720, 1120);
        Tick(world, 1);
        Assert.Equal((new Vector2(0, 0.0625f), new Vector2(1, 0.9375f)), (rect.AnchorMin, rect.AnchorMax));

        // Unchanged, the area is not applied again: anchors set by hand meanwhile stay.
        rect.AnchorMin = new Vector2(0.25f);
        Tick(world, 1);
        Assert.Equal(new Vector2(0.25f), rect.AnchorMin);
    }

    private static (World World, BGAnim Anim, UIImage Image) Frames(params string[] sprites)
    {
        var world = new World();
        var o = world.CreateObject("Frames");
        var image = o.AddBehaviour<UIImage>();
        // A name that is in no frame list, so a test can tell an untouched image from one the
        // animation has written to.
        image.Sprite = "still";
        var anim = o.AddBehaviour<BGAnim>();
        anim.sprites = sprites;
        anim.speedEffect = 0.04f;
        return (world, anim, image);
    }

    [Fact]
    public void BGAnim_shows_its_frames_round_and_round_one_every_speedEffect_seconds()
    {
        var (world, _, image) = Frames("a", "b", "c");
        var shown = new List<string>();
        // Sixteen frames are five stays of three and one more, enough to pass from c back to a.
        // They also show that time beyond 0.04 seconds is not carried over, as that would cut some
        // stays to two frames.
        for (int i = 0; i < 16; i++)
        {
            world.Tick(Frame);
            shown.Add(image.Sprite);
        }

        // 0.04 s is two and a bit frames: a frame shows for three.
        Assert.Equal("a a a b b b c c c a a a b b b c", string.Join(" ", shown));
    }

    [Fact]
    public void BGAnim_with_no_frames_changes_nothing()
    {
        var (world, anim, image) = Frames();

        Tick(world, 30);

        // The index and the clock must stay at zero too, not only the picture.
        Assert.Equal(("still", 0, 0d), (image.Sprite, anim.count, anim.currentTime));
    }

    [Fact]
    public void ResetAnimAtStart_plays_track_zero_again_from_its_beginning_looping_each_time_the_object_is_shown()
    {
        var world = new World();
        var o = world.CreateObject("Ship");
        var skeleton = o.AddBehaviour<SkeletonAnimation>();
        skeleton.AddAnimation("sail", 2f);
        skeleton.AddAnimation("idle", 1f);
        o.AddBehaviour<ResetAnimAtStart>();
        // Started without looping, so the true expected below can only come from the restart.
        skeleton.SetAnimation(0, "sail", loop: false);
        Tick(world, 30);
        Assert.True(skeleton.Elapsed > 0.4f);

        o.SetActive(false);
        // Nothing ticks between showing and checking: the restart has to happen within this call,
        // or Elapsed would still hold the old half second.
        o.SetActive(true);

        Assert.Equal(("sail", true, 0f), (skeleton.CurrentName, skeleton.Loop, skeleton.Elapsed));

        // With nothing on track 0 there is nothing to restart.
        var bare = world.CreateObject("Bare");
        var none = bare.AddBehaviour<SkeletonAnimation>();
        bare.AddBehaviour<ResetAnimAtStart>();
        bare.SetActive(false);
        bare.SetActive(true);
        Assert.Null(none.CurrentName);
    }
}
