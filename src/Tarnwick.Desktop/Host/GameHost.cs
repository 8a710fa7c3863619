using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Desktop.Art;
using Tarnwick.Desktop.Audio;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Desktop.Platform;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Diagnostics;
using Tarnwick.Engine.Store;
using Tarnwick.Game;
using Color = Raylib_cs.Color;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// The desktop host, in phases: open the window, load (art, fonts, sound, world), run the loop,
/// unload. Everything loaded goes onto one <see cref="DisposalStack"/>, so unloading is the
/// loading backwards, whatever phase ended the run. The loop is poll, clamp, tick, draw if
/// <see cref="FramePacing"/> says so, present, wait; the rest watches it (<see cref="IFrameObserver"/>).
/// </summary>
public sealed class GameHost
{
    /// <summary>The environment switch that draws and presents every frame whole: the reference the partial frames are checked against.</summary>
    internal const string FullRedrawVariable = "TARNWICK_FULL_REDRAW";

    /// <summary>The colour of the letterbox bars.</summary>
    public static readonly Color BarColour = new(12, 14, 20, 255);

    private readonly HostOptions options;
    private readonly RaylibInput input = new();
    // What the host asks of the desktop beyond Raylib.
    private readonly IDesktop desktop = IDesktop.ForThisSession(Environment.GetEnvironmentVariable);
    private volatile bool quitRequested;
    // Which signal asked the game to quit, for the log.
    private volatile string? quitSignal;
    private double windowOpenMs, loadedMs;

    private GameHost(HostOptions options) => this.options = options;

    /// <summary>Runs the game until the window closes or the frame count is reached; returns the exit code.</summary>
    public static int Run(HostOptions options) => new GameHost(options).Run();

    /// <summary>What the load phase made, for the loop.</summary>
    private sealed record Loaded(World World, FrameDrawing Frame, WorldRenderer Renderer, SoundBank Bank, RaylibAudioOutput Audio, DesktopWindow Window, PendingIcon Icon, ArtLibrary Art);

    private int Run()
    {
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        // Closing the terminal the game was started from hangs it up: the run is kept as on a terminate.
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
        using var data = DataFolder.Open(options.DataDir);
        var sinks = data.LogSinks();
        var log = new Log(sinks);
        if (data.Problem is not null) log.Warning(data.Problem);
        else log.Info($"data folder {data.Path}");
        ulong seed = options.Seed ?? (ulong)DateTime.UtcNow.Ticks;
        log.Info($"seed {seed.ToString(CultureInfo.InvariantCulture)} (replay with --seed {seed.ToString(CultureInfo.InvariantCulture)})");

        var loaded = new DisposalStack(log);
        // At the bottom: every texture, font and shader is unloaded before the window closes.
        loaded.Push("the window", CloseWindow);
        var start = WindowlessStart.Begin(options, data, sinks, seed, input, loaded);
        // A windowing layer that fails inside Raylib's window call is caught in Raylib's message
        // about it, and the process ends from there: the log says why and the store is saved.
        // A broken X connection ends the process inside the X call that met it; nothing is
        // unloaded then (every GL and X call would fail again), but the run and the store are kept.
        desktop.Install(
            failedStart: why =>
            {
                desktop.MoveMessagesTo(log.Write);
                log.Error($"could not open a window: {why}");
                SaveStore(start.Store, log);
            },
            lostDisplay: why =>
            {
                desktop.MoveMessagesTo(log.Write);
                log.Error($"{why}: the game ends here, keeping the run and the preferences");
                if (start.Store is { } store)
                {
                    TarnwickGame.Quit(start.World);
                    SaveStore(store, log);
                }
                log.Info($"stopped on the lost display (exit {DisplayLoss.ExitCode})");
            });
        try
        {
            var window = DesktopWindow.Open(options, desktop, input, loaded, log);
            if (window is null) return 1;
            windowOpenMs = SinceProcessStart();
            var game = Load(window, start, loaded, log);
            loadedMs = SinceProcessStart();
            return Loop(game, log);
        }
        catch (Exception e)
        {
            log.Error($"the game stopped on an unexpected error: {e}");
            return 1;
        }
        finally
        {
            // Saving comes first: it is the one thing a player would lose.
            SaveStore(start.Store, log);
            loaded.Dispose();
            desktop.MoveMessagesTo(log.Write);
        }
    }

    private static void CloseWindow()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>Loads what the game needs into the open window: the art, the fonts, the drawing, the sound and the world.</summary>
    private Loaded Load(DesktopWindow window, WindowlessStart start, DisposalStack loaded, Log log)
    {
        // The world is built first: the art's and the fonts' pixels are ready by then too.
        var world = start.World;
        var art = start.Art;
        art.Log = log.Info;
        // Nothing is uploaded yet: the first frame uploads what it shows, the rest follows it (see Loop).
        art.Begin();
        var fonts = start.Fonts;
        fonts.Upload();
        if (fonts.Problem is { } fontProblem) log.Warning(fontProblem);
        var renderer = loaded.Push(new WorldRenderer(art));
        var ui = loaded.Push(new UiRenderer(art, fonts));
        var transitions = loaded.Push(new TransitionDrawing(art));
        if (transitions.Problem is { } shaderProblem) log.Warning(shaderProblem);
        // Before the first frame, when the transition checks for its shader.
        world.Shaders.Report(TransitionDrawing.ShaderName, transitions.Compiled);
        var partial = PartialPresent.Open(out string noPartial);
        bool alwaysWhole = Environment.GetEnvironmentVariable(FullRedrawVariable) is "1";
        log.Info(alwaysWhole ? $"every frame drawn whole ({FullRedrawVariable})"
            : partial is not null ? "frames drawn and presented where they change" : $"frames drawn where they change, presented whole ({noPartial})");
        var frame = loaded.Push(new FrameDrawing(renderer, ui, transitions, input, alwaysWhole ? null : partial, alwaysWhole));

        // The clips are made once the first frame is up (see AfterFirstFrame); the output takes
        // each as it arrives. With no device, none would ever be heard, so none are made.
        var bank = SoundBank.Deferred();
        var audio = loaded.Push(RaylibAudioOutput.Open(bank, log, mute: options.Mute));
        loaded.Push("the sound synthesis", bank.Stop);
        start.Sound.Attach(audio, world.Audio);
        loaded.Push("the world's sound", () => start.Sound.Attach(null));

        if (options.Level is int level) log.Info($"level {level} in level mode");
        if (options.LogPointer) input.PointerTrace = log.Info;
        var screenAwake = loaded.Push(desktop.KeepAwake(log));
        world.Screen.SleepTimeoutChanged += screenAwake.Apply;
        screenAwake.Apply(world.Screen.SleepTimeout);
        var icon = loaded.Push(new PendingIcon());
        return new Loaded(world, frame, renderer, bank, audio, window, icon, art);
    }

    /// <summary>Once the first frame is presented: the sound's synthesis and the icon's painting start, neither holding up the first picture.</summary>
    private static void AfterFirstFrame(Loaded game)
    {
        if (game.Audio.Available) game.Bank.Begin();
        else game.Bank.Stop();
        game.Icon.Begin();
    }

    /// <summary>Milliseconds since the process started, as the start-up figures count them.</summary>
    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Leave through the loop, so the store is saved and everything is unloaded.
        context.Cancel = true;
        quitSignal ??= context.Signal switch
        {
            PosixSignal.SIGHUP => "a hang-up (SIGHUP: the terminal it was started from closed)",
            PosixSignal.SIGINT => "an interrupt (SIGINT)",
            _ => "a terminate signal (SIGTERM)",
        };
        quitRequested = true;
    }

    /// <summary>
    /// Poll, clamp, tick, draw if the pacing says so, present, wait; what watches the frames (the
    /// profile, the screenshot, the minimized start, the window's F11) is told from outside (<see cref="IFrameObserver"/>).
    /// </summary>
    private int Loop(Loaded game, Log log)
    {
        var (world, frame, renderer, _, audio, window, _, art) = game;
        var pacing = new FramePacing { AmbientRate = options.AmbientRate ?? FramePacing.DefaultAmbientRate };
        var clock = new FrameClock();
        var firstFrame = new FirstFrameObserver(log, SinceProcessStart, windowOpenMs, loadedMs, () => AfterFirstFrame(game));
        var profile = options.ProfilePath is { } profilePath ? new ProfileObserver(new FrameProfiler(options.Frames ?? 36_000), profilePath) : null;
        var shot = options.ScreenshotPath is { } shotPath ? new ScreenshotObserver(shotPath, frame.WindowPicture) : null;
        // In this order: the profile's times hold only the frame's own work, the first frame is told before the window is minimized.
        IFrameObserver[] observers = [.. Some(profile), window, .. Some(shot), firstFrame, .. Some(options.StartMinimized ? new MinimizeObserver(log) : null)];
        int frames = 0;
        Action<LogLevel, string> toLog = log.Write;
        Action<Image[]> giveIcon = desktop.SetIcon;
        Action<string> warn = log.Warning;
        var watch = new WindowEvents();
        // The window tests' hold (hidden): the loop stands still after a drawn frame.
        using var hold = FrameHold.FromEnvironment();
        while (!quitRequested && !world.QuitRequested)
        {
            // Poll: the tick's input and window events, the one poll of the frame.
            Raylib.PollInputEvents();
            bool exposed = window.Poll();
            if (Raylib.WindowShouldClose() || window.Destroyed) break;
            desktop.MoveMessagesTo(toLog);
            bool shown = !Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden();
            bool windowEvent = watch.Changed(shown, exposed);
            if (shown) frame.Fit();
            if (windowEvent) frame.Invalidate();
            world.Screen.DeviceOrientation = ScreenInfo.HeldAs(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            foreach (var o in observers) o.FrameBegins();

            // Clamp: the time since the last tick, at most FrameClock.MaxDelta.
            float delta = clock.Step();

            // Tick.
            foreach (var o in observers) o.TickBegins();
            world.Tick(delta);
            audio.Update();
            foreach (var o in observers) o.TickEnded(world, shown);

            // Draw if the pacing says so: the first frame, and any an observer needs, whatever the pace.
            double now = clock.Now;
            var plan = pacing.Next(FrameSignals.Of(world.Demand, now, windowEvent));
            var facts = new FrameFacts(frames, shown, options.Frames is int n && frames + 1 >= n, plan.Pace, Drawn: false);
            bool mustDraw = !firstFrame.Presented || hold?.Asked == true;
            foreach (var o in observers) mustDraw |= o.MustDraw(facts);
            bool draw = shown && (plan.Draw || mustDraw);
            renderer.AmbientMotion = plan.AmbientMotion;
            if (draw)
            {
                foreach (var o in observers) o.DrawBegins();
                frame.Draw(world, now);
                foreach (var o in observers) o.Drawn(facts);
                // Present.
                frame.Present();
                if (hold?.StandIfAsked(frame, world, now, frames, log) == true) clock.Step();
            }
            facts = facts with { Drawn = draw };
            // The pictures the first frame did not show, one a frame: each costs a millisecond or two.
            if (firstFrame.Presented && art.UploadedCount < ArtLibrary.PictureCount) art.UploadNext();
            if (game.Icon.Waiting) game.Icon.GiveWhenReady(giveIcon, warn);
            foreach (var o in observers) o.FrameEnded(facts);
            frames++;
            if (facts.Last) break;

            // Wait for the next tick.
            clock.WaitForNext(plan.TickRate);
        }
        if (window.Destroyed) log.Info("the window was destroyed from outside; the game ends as on a close");
        if (quitSignal is { } signal) log.Info($"asked to quit by {signal}; the game ends as on a close");
        // Closed or signalled: the run is kept to be continued. A counted run (--frames) only measures or shows.
        if (options.Frames is not int limit || frames < limit) TarnwickGame.Quit(world);
        log.Info($"stopped after {frames} frames");

        int exit = 0;
        if (shot is not null && !shot.Write(frame, world, clock.Now, canDraw: firstFrame.Presented && !window.Destroyed, log)) exit = 1;
        if (profile is not null && !profile.Write(log)) exit = 1;
        return exit;
    }

    private static IFrameObserver[] Some(IFrameObserver? observer) => observer is null ? [] : [observer];

    private static void SaveStore(IPreferenceStore? store, Log log)
    {
        if (store is null) return;
        try { store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not save progress: {e.Message}");
        }
    }

    /// <summary>Tells when the window changed in a way that wants a fresh picture: shown again, resized, focused or unfocused, exposed.</summary>
    private sealed class WindowEvents
    {
        private bool shown, focused;

        public bool Changed(bool shownNow, bool exposed)
        {
            bool focusedNow = Raylib.IsWindowFocused();
            bool changed = exposed || shownNow != shown || focusedNow != focused || Raylib.IsWindowResized();
            (shown, focused) = (shownNow, focusedNow);
            return changed;
        }
    }
}
