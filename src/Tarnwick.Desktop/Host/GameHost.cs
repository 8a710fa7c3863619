using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Desktop.Audio;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Desktop.Platform;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Diagnostics;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Store;
using Tarnwick.Game;
using Color = Raylib_cs.Color;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// The desktop host, in phases: open the window, load (art, fonts, sound, world), run the loop,
/// unload. Everything loaded goes onto one <see cref="DisposalStack"/>, so unloading is the
/// loading backwards, whatever phase ended the run. The loop is clamp time, tick, draw, present;
/// <see cref="FramePacing"/> decides which ticks are drawn.
/// </summary>
public sealed class GameHost
{
    /// <summary>The colour of the letterbox bars.</summary>
    public static readonly Color BarColour = new(12, 14, 20, 255);

    // Frames to wait for the window manager to minimize the window before hiding it instead.
    private const int MinimizeGrace = 10;

    private readonly HostOptions options;
    private readonly RaylibInput input = new();
    private volatile bool quitRequested;
    // Which signal asked the game to quit, for the log.
    private volatile string? quitSignal;
    private double windowOpenMs, loadedMs;

    private GameHost(HostOptions options) => this.options = options;

    /// <summary>Runs the game until the window closes or the frame count is reached; returns the exit code.</summary>
    public static int Run(HostOptions options) => new GameHost(options).Run();

    /// <summary>What the load phase made, for the loop.</summary>
    private sealed record Loaded(World World, FrameDrawing Frame, WorldRenderer Renderer, SoundBank Bank, RaylibAudioOutput Audio, DesktopWindow Window, Image[] Icons);

    // What the host asks of the desktop beyond Raylib.
    private readonly IDesktop desktop = IDesktop.ForThisSession(Environment.GetEnvironmentVariable);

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
        art.Load();
        var fonts = start.Fonts;
        fonts.Upload();
        if (fonts.Problem is { } fontProblem) log.Warning(fontProblem);
        var renderer = loaded.Push(new WorldRenderer(art));
        var ui = loaded.Push(new UiRenderer(art, fonts));
        var transitions = loaded.Push(new TransitionDrawing(art));
        if (transitions.Problem is { } shaderProblem) log.Warning(shaderProblem);
        // Before the first frame, when the transition checks for its shader.
        world.Shaders.Report(TransitionDrawing.ShaderName, transitions.Compiled);
        var frame = loaded.Push(new FrameDrawing(renderer, ui, transitions, input));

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
        var icons = start.Icons;
        loaded.Push("the window's icon", () => WindowIcon.Release(icons));
        return new Loaded(world, frame, renderer, bank, audio, window, icons);
    }

    /// <summary>Once the first frame is presented: the sound's synthesis starts and the window gets its icon, neither holding up the first picture.</summary>
    private void AfterFirstFrame(Loaded game)
    {
        if (game.Audio.Available) game.Bank.Begin();
        else game.Bank.Stop();
        desktop.SetIcon(game.Icons);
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

    private int Loop(Loaded game, Log log)
    {
        var (world, frame, renderer, _, audio, window, _) = game;
        var profiler = options.ProfilePath is null ? null : new FrameProfiler(options.Frames ?? 36_000);
        var pacing = new FramePacing { AmbientRate = options.AmbientRate ?? FramePacing.DefaultAmbientRate };
        var clock = new FrameClock();
        int frames = 0;
        bool presented = false;
        int minimizeAsked = -1;
        Image? lastShot = null;
        Action<LogLevel, string> toLog = log.Write;
        var watch = new WindowEvents();
        while (!quitRequested && !world.QuitRequested)
        {
            // The tick's input and window events: the one poll of the frame.
            Raylib.PollInputEvents();
            bool exposed = window.Poll();
            if (Raylib.WindowShouldClose() || window.Destroyed) break;
            desktop.MoveMessagesTo(toLog);
            bool shown = !Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden();
            bool windowEvent = watch.Changed(shown, exposed);
            if (shown) frame.Fit();

            profiler?.BeginFrame();
            float delta = clock.Step();
            profiler?.BeginUpdate();
            world.Tick(delta);
            audio.Update();
            profiler?.EndUpdate();
            double now = clock.Now;
            var plan = pacing.Next(FrameSignals.Of(world.Demand, now, windowEvent));
            if (shown && world.Input.KeyDown(Key.F11))
            {
                window.ToggleFullscreen();
                frame.Fit();
            }

            bool lastFrame = options.Frames is int n && frames + 1 >= n;
            // The first frame, and the last of a run that saves it, are drawn whatever the pace.
            bool draw = shown && (plan.Draw || !presented || (lastFrame && options.ScreenshotPath is not null));
            renderer.AmbientMotion = plan.AmbientMotion;
            if (draw)
            {
                profiler?.BeginDraw();
                frame.Draw(world, now);
                // The profile times the pixels, not only the commands (see GlFinish).
                if (profiler is not null) GlFinish.Wait();
                profiler?.EndDraw();
                if (lastFrame && options.ScreenshotPath is not null)
                {
                    // The very pixels about to be presented, read before the buffers swap.
                    if (lastShot is Image old) Raylib.UnloadImage(old);
                    lastShot = Screenshot.FromWindow();
                }
                FrameDrawing.Present();
            }
            profiler?.EndFrame(draw, plan.Pace);
            frames++;

            if (draw && !presented)
            {
                presented = true;
                log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"first frame presented after {SinceProcessStart():F0} ms (the window open after {windowOpenMs:F0} ms, loaded after {loadedMs:F0} ms)"));
                AfterFirstFrame(game);
                if (options.StartMinimized) { Raylib.MinimizeWindow(); minimizeAsked = frames; }
            }
            if (minimizeAsked > 0 && frames - minimizeAsked == MinimizeGrace)
            {
                if (!Raylib.IsWindowMinimized())
                {
                    // Without a window manager nothing minimizes; a hidden window is the same to the loop.
                    log.Info("the window was not minimized (no window manager?); hiding it instead");
                    Raylib.SetWindowState(ConfigFlags.HiddenWindow);
                }
                minimizeAsked = -1;
            }
            if (lastFrame) break;
            clock.WaitForNext(plan.TickRate);
        }
        if (window.Destroyed) log.Info("the window was destroyed from outside; the game ends as on a close");
        if (quitSignal is { } signal) log.Info($"asked to quit by {signal}; the game ends as on a close");
        // Closed or signalled: the run is kept to be continued. A counted run (--frames) only measures or shows.
        if (options.Frames is not int limit || frames < limit) TarnwickGame.Quit(world);
        log.Info($"stopped after {frames} frames");

        int exit = 0;
        if (options.ScreenshotPath is { } shot)
        {
            if (lastShot is null && presented && !window.Destroyed) frame.DrawToCanvasTexture(world, clock.Now);
            if (!SaveScreenshot(shot, lastShot ?? frame.CanvasShot(), log)) exit = 1;
        }
        if (profiler is not null && options.ProfilePath is { } profilePath)
        {
            try { profiler.Write(profilePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"could not write the profile to {profilePath}: {e.Message}");
                exit = 1;
            }
        }
        return exit;
    }

    private static bool SaveScreenshot(string path, Image? image, Log log)
    {
        if (image is not Image picture)
        {
            log.Error($"no frame was drawn, so no screenshot was written to {path}");
            return false;
        }
        string full = Path.GetFullPath(path);
        if (Screenshot.Export(picture, full))
        {
            log.Info($"screenshot written to {full}");
            return true;
        }
        log.Error($"could not write the screenshot to {full}");
        return false;
    }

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
