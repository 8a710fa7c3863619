using Tarnwick.Desktop.Art;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Diagnostics;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Net;
using Tarnwick.Engine.Store;
using Tarnwick.Engine.Time;
using Tarnwick.Game;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// The start-up speed work that is kept: what needs no window is made on one worker while the
/// main thread opens the window, which holds it in the X server, GLX and the software
/// rasteriser's set-up for most of start-up. The worker reads the store, gets the art's pixels
/// (from the picture cache), rasterises the fonts, and builds and starts the
/// world (the window's icon waits for the first frame: <see cref="PendingIcon"/>).
/// <para>
/// Measured (host bench's start-up figure, medians of interleaved runs under Xvfb and llvmpipe,
/// the pictures from their cache): the worker brings the first frame 40 ms sooner in the JIT
/// build and 50 ms in the NativeAOT one than the same work done before the window is asked for.
/// Left out, because they bought little: four workers instead of one (the picture cache left the
/// painting nothing to share out), a throwaway world ticked ahead so the JIT compiles the first
/// frames' code (20 to 35 ms, JIT build only, within the runs' spread), a hand list of the
/// drawing's types compiled ahead (nothing measurable), and full collections after the first
/// frame and the synthesis (no peak comes after them).
/// </para>
/// The worker writes through a log of its own over the host's sinks (which are safe to share);
/// the world it builds talks to a <see cref="LateAudioOutput"/> until the sound device is open.
/// </summary>
internal sealed class WindowlessStart
{
    private readonly Task<(IPreferenceStore Store, World World)> work;

    private WindowlessStart(ArtLibrary art, FontSet fonts, LateAudioOutput sound, Task<(IPreferenceStore, World)> work)
    {
        Art = art;
        Fonts = fonts;
        Sound = sound;
        this.work = work;
    }

    public ArtLibrary Art { get; }
    public FontSet Fonts { get; }

    /// <summary>The world's sound output until the device is open.</summary>
    public LateAudioOutput Sound { get; }

    /// <summary>
    /// Starts the work. The art and the fonts go onto <paramref name="loaded"/> at once (above the
    /// window, which they unload from), with a wait for the worker above them, so they are never
    /// freed under it.
    /// </summary>
    public static WindowlessStart Begin(HostOptions options, DataFolder data, ILogSink[] sinks, ulong seed, IInputSource input, DisposalStack loaded)
    {
        var art = loaded.Push(new ArtLibrary());
        var fonts = loaded.Push(new FontSet());
        var sound = new LateAudioOutput();
        // Made on the worker too: building the HTTP stack held the main thread some 10 ms before the
        // window was asked for. Freed after the worker is waited for (the entry above this one).
        SystemHttpClient? http = null;
        loaded.Push("the network client", () => http?.Dispose());
        var start = new WindowlessStart(art, fonts, sound, Task.Run(() =>
        {
            http = new SystemHttpClient();
            var log = new Log(sinks);
            var store = data.CreateStore(log);
            if (PictureCache.Prepare(art, PictureCache.Folder(Environment.GetEnvironmentVariable), log))
            {
                // Painting leaves some 50 MB of float scratch behind; handed back now, it does not
                // add to the peak the window and the textures make next (cold start, measured:
                // 237 MB without, 189 MB with; NativeAOT 199 and 151).
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
            fonts.Prepare(Path.Combine(AppContext.BaseDirectory, "fonts"));
            // The game picks its transition masks by name from the pictures the art library paints.
            var resources = new EmbeddedResources();
            Pictures.ListMasks(resources);
            var world = TarnwickGame.CreateWorld(new WorldOptions
            {
                Resources = resources,
                Seed = seed,
                Store = store,
                AudioOutput = sound,
                Input = input,
                LogSinks = sinks,
                WallClock = new SystemWallClock(),
                Http = http,
                Settings = HostSettings.Read(options, data.Path, log),
                Files = data.CreateFiles(),
                Services = Platform.SystemServices.Create(data.Path),
            });
            TarnwickGame.Start(world, new GameStartOptions { Level = options.Level, DevTools = options.DevTools });
            return (store, world);
        }));
        loaded.Push("the work of the start", start.Settle);
        return start;
    }

    /// <summary>The store, once read; null when the work failed (the failure is told where the world is asked for).</summary>
    public IPreferenceStore? Store
    {
        get
        {
            Settle();
            return work.IsCompletedSuccessfully ? work.Result.Store : null;
        }
    }

    /// <summary>The world, built and started.</summary>
    public World World => work.GetAwaiter().GetResult().World;

    /// <summary>Waits for the worker whatever its outcome (a failure is reported where a result is asked for).</summary>
    // Only the ways out ask for this (the unloading, the save at exit, a failed window, a lost
    // display): the main loop has ended or never began, and the store must not be saved or
    // dropped while the worker may still be reading it.
#pragma warning disable RS0030
    private void Settle() => work.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
#pragma warning restore RS0030
}
