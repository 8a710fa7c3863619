using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Desktop.Art;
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

/// <summary>The desktop host: opens the window, runs the game's frame loop, and shuts it all down.</summary>
public sealed class GameHost
{
    /// <summary>The frame rate the loop is paced to (vsync does not pace it everywhere, so this does).</summary>
    public const int FramesPerSecond = 60;

    /// <summary>The colour of the letterbox bars.</summary>
    public static readonly Color BarColour = new(12, 14, 20, 255);

    // A stall (a debugger, a dragged window) must not fling the game a huge step.
    private const float MaxDelta = 1f / 3f;

    // The first window is this share of the monitor's height, at the canvas's 9 : 16.
    private const float MonitorHeightShare = 0.9f;

    // Frames to wait for the window manager to minimize the window before hiding it instead.
    private const int MinimizeGrace = 10;

    private readonly HostOptions options;
    private readonly RaylibInput input = new();
    private volatile bool quitRequested;
    private RenderTexture2D canvas;
    private bool canvasLoaded;
    private Letterbox letterbox;
    private RaylibAudioOutput? audio;
    private TransitionDrawing? transitions;
    private ScreenSaverInhibitor? screenAwake;

    private GameHost(HostOptions options) => this.options = options;

    /// <summary>Runs the game until the window closes or the frame count is reached; returns the exit code.</summary>
    public static int Run(HostOptions options) => new GameHost(options).Run();

    /// <summary>The data folder with the log and the store made from it; opened on a worker while the window opens.</summary>
    private sealed record Boot(DataFolder Data, ILogSink[] Sinks, Log Log, IPreferenceStore Store, ulong Seed);

    private Boot Open()
    {
        var data = DataFolder.Open(options.DataDir);
        var sinks = data.LogSinks();
        var log = new Log(sinks);
        if (data.Problem is not null) log.Warning(data.Problem);
        else log.Info($"data folder {data.Path}");
        ulong seed = options.Seed ?? (ulong)DateTime.UtcNow.Ticks;
        log.Info($"seed {seed.ToString(CultureInfo.InvariantCulture)} (replay with --seed {seed.ToString(CultureInfo.InvariantCulture)})");
        return new Boot(data, sinks, log, data.CreateStore(log), seed);
    }

    private int Run()
    {
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        // The sound output opens once the first frame is up; the world, built meanwhile, talks
        // to it through this stand-in (nothing plays before then).
        var sound = new LateAudioOutput();
        var art = new ArtLibrary();
        var fonts = new FontSet();
        // All the first frame needs that takes no window is made while the window opens (which
        // keeps the main thread in the windowing system and GL for most of start-up): the pictures,
        // the fonts' atlases, the data folder with the log and the store, and the world. Even the
        // data folder waits for no one: the window is asked for first. The sound is synthesised
        // only after the first frame.
        var artPainted = Task.Run(() =>
        {
            art.Paint();
            // The painting's scratch is the largest thing start-up makes: hand it back before the
            // window's GL set-up and the uploads grow the native heap, so the two do not add up.
            ReturnFreedMemory();
        });
        string fontFolder = Path.Combine(AppContext.BaseDirectory, "fonts");
        var fontsPrepared = Task.Run(() => fonts.Prepare(fontFolder));
        var booted = Task.Run(Open);
        var worldReady = booted.ContinueWith(b =>
        {
            var boot = b.GetAwaiter().GetResult();
            var start = new GameStartOptions { Level = options.Level };
            // Compiled on a world of its own before the real one is made (see Warmup.Game).
            Warmup.Game(boot.Seed, start);
            // The game picks its transition masks by name from the pictures the art library paints.
            var resources = new EmbeddedResources();
            Pictures.ListMasks(resources);
            var w = TarnwickGame.CreateWorld(new WorldOptions
            {
                Resources = resources,
                Seed = boot.Seed,
                Store = boot.Store,
                AudioOutput = sound,
                Input = input,
                LogSinks = boot.Sinks,
            });
            TarnwickGame.Start(w, start);
            Warmup.Drawing();
            return w;
        }, TaskScheduler.Default);
        var bank = SoundBank.Deferred();
        var notes = new List<(LogLevel Level, string Text)>(4);
        void Note(LogLevel level, string text) => notes.Add((level, text));

        // Without a window the game still leaves the way it always does: the log told why, the store saved.
        int WithoutWindow()
        {
            var (data, _, log, store, _) = booted.GetAwaiter().GetResult();
            using var dataFolder = data;
            foreach (var (level, text) in notes) log.Write(level, text);
            // The workers touch no window; let them end before the store is saved and the fonts freed.
            Settle(Task.WhenAll(artPainted, fontsPrepared, worldReady));
            SaveStore(store, log);
            fonts.Dispose();
            return 1;
        }

        // A windowing layer that fails inside Raylib's window call is caught in Raylib's message
        // about it, and the process ends from there; this is the way out then.
        RaylibMessages.Install(why =>
        {
            RaylibMessages.MoveTo(Note);
            Note(LogLevel.Error, $"could not open a window: {why}");
            WithoutWindow();
        });
        bool opened = OpenWindow(notes);
        if (!opened) return WithoutWindow();
        RaylibMessages.WindowOpened();
        // The log is the worker's until here; from now on it is the main thread's.
        var (data, _, log, store, _) = booted.GetAwaiter().GetResult();
        using var dataFolder = data;
        foreach (var (level, text) in notes) log.Write(level, text);
        art.Log = log.Info;
        if (options.LogPointer) input.PointerTrace = log.Info;
        WorldRenderer? renderer = null;
        UiRenderer? ui = null;
        try
        {
            artPainted.GetAwaiter().GetResult();
            art.Load();
            fontsPrepared.GetAwaiter().GetResult();
            fonts.Upload();
            if (fonts.Problem is { } fontProblem) log.Warning(fontProblem);
            renderer = new WorldRenderer(art);
            ui = new UiRenderer(art, fonts);
            transitions = new TransitionDrawing(art);
            if (transitions.Problem is { } shaderProblem) log.Warning(shaderProblem);
            var world = worldReady.GetAwaiter().GetResult();
            // Before the first frame, when the transition checks for its shader.
            world.Shaders.Report(TransitionDrawing.ShaderName, transitions.Compiled);
            if (options.Level is int level) log.Info($"level {level} in level mode");
            return Loop(world, renderer, ui, log, () => AfterFirstFrame(world, bank, sound, log));
        }
        catch (Exception e)
        {
            log.Error($"the game stopped on an unexpected error: {e}");
            return 1;
        }
        finally
        {
            // Saving comes first: it is the one thing a player would lose.
            SaveStore(store, log);
            if (canvasLoaded) Raylib.UnloadRenderTexture(canvas);
            renderer?.Dispose();
            transitions?.Dispose();
            ui?.Dispose();
            art.Dispose();
            Settle(fontsPrepared);
            fonts.Dispose();
            screenAwake?.Dispose();
            sound.Attach(null);
            audio?.Dispose();
            input.Dispose();
            Raylib.CloseWindow();
            RaylibMessages.MoveTo(log.Write);
        }
    }

    /// <summary>
    /// Once the first frame is presented: starts the synthesis (effects first, a fraction of a
    /// second), opens the sound device (which can take a while) and keeps the screen awake as asked.
    /// </summary>
    private void AfterFirstFrame(World world, SoundBank bank, LateAudioOutput sound, Log log)
    {
        // The pictures' pixels are in the textures now; the synthesis reuses their memory.
        ReturnFreedMemory();
        // The synthesis starts before the device is asked for, which can take a while; when no
        // device is even tried, nothing would ever be heard, so nothing is made.
        if (RaylibAudioOutput.WillTryDevice(options.Mute))
        {
            bank.Begin();
            // The synthesis leaves its buffers (and, with no device, the samples) behind.
            bank.Completion.ContinueWith(_ => ReturnFreedMemory(), TaskScheduler.Default);
        }
        audio = RaylibAudioOutput.Open(bank, log, mute: options.Mute);
        // No device came up: the clips still to be made would only be dropped.
        if (!audio.Available) bank.Stop();
        sound.Attach(audio, world.Audio);
        screenAwake = new ScreenSaverInhibitor(log);
        world.Screen.SleepTimeoutChanged += screenAwake.Apply;
        screenAwake.Apply(world.Screen.SleepTimeout);
    }

    /// <summary>
    /// A full, compacting collection that gives freed memory back to the system at once. Start-up
    /// allocates a few large buffers in bursts and the collector would otherwise keep them for
    /// reuse, so each burst would add to the peak; between bursts it costs a few milliseconds.
    /// </summary>
    private static void ReturnFreedMemory() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>Waits for a worker, whatever its outcome (a failure was reported where it was awaited).</summary>
    private static void Settle(Task task) => task.ContinueWith(_ => { }, TaskScheduler.Default).Wait();

    private void OnSignal(PosixSignalContext context)
    {
        // Leave through the loop, so the store is saved and everything is unloaded.
        context.Cancel = true;
        quitRequested = true;
    }

    /// <summary>Opens the window; what it has to say goes into <paramref name="notes"/>, for the log once it is open.</summary>
    private bool OpenWindow(List<(LogLevel Level, string Text)> notes)
    {
        if (!DisplayCheck.Available(out string noDisplay))
        {
            notes.Add((LogLevel.Error, $"could not open a window: {noDisplay}"));
            return false;
        }
        if (SoftwareGl.LimitThreads() is { Length: > 0 } gl) notes.Add((LogLevel.Info, $"software GL, if used: {gl}"));
        // Hidden until sized, so it never flashes at a guessed size. AlwaysRun keeps the game
        // ticking while minimized (Raylib would otherwise block waiting for events).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow);
        var (w0, h0) = options.WindowSize ?? ((int)Engine.Core.Camera.CanvasWidth / 2, (int)Engine.Core.Camera.CanvasHeight / 2);
        Raylib.InitWindow(w0, h0, "Tarnwick");
        RaylibMessages.MoveTo((level, text) => notes.Add((level, text)));
        if (!Raylib.IsWindowReady())
        {
            notes.Add((LogLevel.Error, "could not open a window (see Raylib's messages above)"));
            return false;
        }
        // Looked for while the window is hidden and at its first size, before a window manager frames it.
        notes.Add((LogLevel.Info, input.AttachButtonEvents(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())));
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(FramesPerSecond);
        Raylib.SetWindowMinSize(90, 160);
        if (options.WindowSize is null)
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mh = Raylib.GetMonitorHeight(monitor), mw = Raylib.GetMonitorWidth(monitor);
            if (mh > 0 && mw > 0)
            {
                int h = (int)MathF.Round(mh * MonitorHeightShare);
                int w = (int)MathF.Round(h * Engine.Core.Camera.CanvasWidth / Engine.Core.Camera.CanvasHeight);
                Raylib.SetWindowSize(w, h);
                var origin = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
            }
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        notes.Add((LogLevel.Info, $"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}{(options.Fullscreen ? " (fullscreen)" : "")}"));
        return true;
    }

    private int Loop(World world, WorldRenderer renderer, UiRenderer ui, Log log, Action afterFirstFrame)
    {
        var profiler = options.ProfilePath is null ? null : new FrameProfiler(options.Frames ?? 36_000);
        long start = Stopwatch.GetTimestamp();
        long last = start;
        int frameRate = FramesPerSecond;
        long frameTicks = Stopwatch.Frequency / frameRate;
        int frames = 0;
        bool presented = false;
        int minimizeAsked = -1;
        long idleDeadline = 0;
        Image? lastShot = null;
        Action<LogLevel, string> toLog = log.Write;
        while (!quitRequested && !Raylib.WindowShouldClose() && !world.QuitRequested)
        {
            RaylibMessages.MoveTo(toLog);
            long frameStart = Stopwatch.GetTimestamp();
            bool shown = !Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden();
            if (shown) FitCanvas();

            profiler?.BeginFrame();
            float delta = MathF.Min((float)Stopwatch.GetElapsedTime(last, frameStart).TotalSeconds, MaxDelta);
            last = frameStart;
            profiler?.BeginUpdate();
            world.Tick(delta);
            audio?.Update();
            int wanted = world.Demand.TargetFrameRate > 0 ? world.Demand.TargetFrameRate : FramesPerSecond;
            if (wanted != frameRate)
            {
                frameRate = wanted;
                Raylib.SetTargetFPS(frameRate);
                frameTicks = Stopwatch.Frequency / frameRate;
            }
            profiler?.EndUpdate();
            if (shown && world.Input.KeyDown(Key.F11))
            {
                // Borderless fullscreen and back; Raylib restores the previous size and place.
                Raylib.ToggleBorderlessWindowed();
                FitCanvas();
            }

            if (shown)
            {
                profiler?.BeginDraw();
                Draw(world, renderer, ui, Stopwatch.GetElapsedTime(start).TotalSeconds);
                // The profile times the pixels, not only the commands (see GlFinish).
                if (profiler is not null) GlFinish.Wait();
                profiler?.EndDraw();
                if (options.ScreenshotPath is not null && options.Frames is int finalFrame && frames + 1 >= finalFrame)
                {
                    // The very pixels about to be presented, read before the buffers swap.
                    if (lastShot is Image old) Raylib.UnloadImage(old);
                    lastShot = Screenshot.FromWindow();
                }
                Raylib.EndDrawing(); // presents, waits out the frame, polls events
            }
            else
            {
                // Nothing to show: keep time moving at the frame rate but give the core back.
                // Deadlines step by whole frames so the millisecond sleeps average out to 60 a second.
                idleDeadline = idleDeadline > frameStart - frameTicks ? idleDeadline + frameTicks : frameStart + frameTicks;
                long wait = idleDeadline - Stopwatch.GetTimestamp();
                if (wait > 0) Thread.Sleep((int)Math.Round(wait * 1000.0 / Stopwatch.Frequency));
                Raylib.PollInputEvents();
            }
            profiler?.EndFrame(shown);
            frames++;

            if (shown && !presented)
            {
                presented = true;
                var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                log.Info($"first frame presented after {ms.ToString("F0", CultureInfo.InvariantCulture)} ms");
                afterFirstFrame();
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
            if (options.Frames is int n && frames >= n) break;
        }
        // Closed or signalled: the run is kept to be continued. A counted run (--frames) only measures or shows.
        if (options.Frames is not int limit || frames < limit) TarnwickGame.Quit(world);
        log.Info($"stopped after {frames} frames");

        int exit = 0;
        if (options.ScreenshotPath is not null && lastShot is null && presented)
            DrawToCanvasTexture(world, renderer, ui, Stopwatch.GetElapsedTime(start).TotalSeconds);
        if (options.ScreenshotPath is { } shot && !SaveScreenshot(shot, lastShot, log)) exit = 1;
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

    /// <summary>Keeps the letterbox, and with it the pointer's mapping, in step with the window's size.</summary>
    private void FitCanvas()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < 1 || h < 1) return;
        if (letterbox.WindowWidth == w && letterbox.WindowHeight == h) return;
        letterbox = Letterbox.Fit(w, h);
        input.Letterbox = letterbox;
    }

    /// <summary>
    /// Draws a frame straight into the window: the canvas is drawn at its letterboxed place through
    /// a camera whose zoom is the scale, so it is as crisp as at its own size, and no canvas-sized
    /// copy is made (on software GL that copy alone cost a tenth of the frame).
    /// </summary>
    private void Draw(World world, WorldRenderer renderer, UiRenderer ui, double realTime)
    {
        Raylib.BeginDrawing();
        renderer.Prepare(world, realTime, letterbox.Width, letterbox.Height, letterbox.Scale);
        ui.CanvasScale = letterbox.Scale;
        ui.Prepare(world, letterbox.Width, letterbox.Height);
        bool bars = letterbox.Width != letterbox.WindowWidth || letterbox.Height != letterbox.WindowHeight;
        if (bars) Raylib.ClearBackground(BarColour);
        if (TransitionDrawing.Shown(world) is { Value: > 0 }) DrawThroughTransition(world, renderer, ui);
        else DrawCanvas(renderer, ui, letterbox.X, letterbox.Y, clip: bars);
    }

    /// <summary>
    /// Draws the canvas with its top left at (<paramref name="x"/>, <paramref name="y"/>) of the
    /// current target, after the renderers' Prepare; <paramref name="clip"/> keeps it out of the bars.
    /// </summary>
    private void DrawCanvas(WorldRenderer renderer, UiRenderer ui, int x, int y, bool clip)
    {
        var lb = letterbox;
        // The background is opaque and covers the canvas: drawn first, unblended.
        renderer.DrawBackground(x, y);
        // Alpha is blended separately (one / one-minus-source-alpha) so the canvas keeps full
        // coverage where half-transparent things are drawn over opaque ones.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (clip) Raylib.BeginScissorMode(x, y, lb.Width, lb.Height);
        Raylib.BeginMode2D(new Camera2D(new Vector2(x, y), Vector2.Zero, 0f, lb.Scale));
        renderer.Draw();
        ui.Origin = (x, y);
        ui.Bounds = clip ? new Rectangle(x, y, lb.Width, lb.Height) : null;
        ui.Draw();
        Raylib.EndMode2D();
        if (clip) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Draws the world as it is now into the canvas texture, for a screenshot when the last frame
    /// was not drawn (the window was minimized, or closed before the last frame).
    /// </summary>
    private void DrawToCanvasTexture(World world, WorldRenderer renderer, UiRenderer ui, double realTime)
    {
        if (letterbox.Width < 1 || letterbox.Height < 1) return;
        renderer.Prepare(world, realTime, letterbox.Width, letterbox.Height, letterbox.Scale);
        ui.CanvasScale = letterbox.Scale;
        ui.Prepare(world, letterbox.Width, letterbox.Height);
        DrawIntoCanvasTexture(renderer, ui);
    }

    /// <summary>The canvas, after the renderers' Prepare, into the canvas texture (made at the letterboxed size on first use).</summary>
    private void DrawIntoCanvasTexture(WorldRenderer renderer, UiRenderer ui)
    {
        if (canvasLoaded && (canvas.Texture.Width != letterbox.Width || canvas.Texture.Height != letterbox.Height))
        {
            Raylib.UnloadRenderTexture(canvas);
            canvasLoaded = false;
        }
        if (!canvasLoaded)
        {
            canvas = CanvasTarget.Load(letterbox.Width, letterbox.Height);
            canvasLoaded = true;
        }
        Raylib.BeginTextureMode(canvas);
        DrawCanvas(renderer, ui, 0, 0, clip: false);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// While a mask transition covers the screen, the shader reads the finished picture: the canvas
    /// goes into its texture and from there to the window through the shader, opaque, blending off
    /// (its alpha must not let the bars through). Transitions are short; every other frame is drawn
    /// straight to the window.
    /// </summary>
    private void DrawThroughTransition(World world, WorldRenderer renderer, UiRenderer ui)
    {
        DrawIntoCanvasTexture(renderer, ui);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var tex = canvas.Texture;
        transitions?.Begin(world);
        Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Vector2(letterbox.X, letterbox.Y), Color.White);
        transitions?.End(new Rectangle(letterbox.X, letterbox.Y, tex.Width, tex.Height));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private bool SaveScreenshot(string path, Image? fromWindow, Log log)
    {
        if (fromWindow is null && !canvasLoaded)
        {
            log.Error($"no frame was drawn, so no screenshot was written to {path}");
            return false;
        }
        string full = Path.GetFullPath(path);
        var image = fromWindow ?? Screenshot.FromCanvas(canvas, letterbox, BarColour);
        if (Screenshot.Export(image, full))
        {
            log.Info($"screenshot written to {full}");
            return true;
        }
        log.Error($"could not write the screenshot to {full}");
        return false;
    }

    private static void SaveStore(IPreferenceStore store, Log log)
    {
        try { store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not save progress: {e.Message}");
        }
    }
}
