using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tarnwick.Desktop.Art;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Desktop.Platform;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Store;
using Tarnwick.Game;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// Compiles the code of the first frame on a worker while the window opens, so that the main
/// thread does not wait for the JIT before the first picture (some 40 ms). A native build has
/// nothing to compile and skips it all.
/// </summary>
internal static class Warmup
{
    // Frames of the throwaway world once its scene is in: the first runs the scene's starts, the next ones its updates.
    private const int Frames = 3;

    // More than any scene's load takes, so a broken one cannot hold start-up.
    private const int MaxLoadFrames = 60;

    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static bool Compiles => RuntimeFeature.IsDynamicCodeCompiled;

    /// <summary>
    /// Runs the game's first frames in a headless world of its own, started as the real one will
    /// be. Must come before the real world is made: making a world resets the game's run values,
    /// and the real world's making resets them again.
    /// </summary>
    public static void Game(ulong seed, GameStartOptions start)
    {
        if (!Compiles) return;
        var world = TarnwickGame.CreateWorld(new WorldOptions { Seed = seed, Store = new MemoryPreferenceStore() });
        TarnwickGame.Start(world, start);
        // The scene loads over its first frames; its own starts and updates come after.
        for (int i = 0; i < MaxLoadFrames && world.Scenes.Loading is not null; i++) world.Tick(1f / GameHost.FramesPerSecond);
        for (int i = 0; i < Frames; i++) world.Tick(1f / GameHost.FramesPerSecond);
    }

    /// <summary>Compiles the host's per-frame code: the loop, the input bridge and the renderers (which need a window to run, not to compile).</summary>
    public static void Drawing()
    {
        if (!Compiles) return;
        Prepare(typeof(GameHost));
        Prepare(typeof(RaylibInput));
        Prepare(typeof(PointerTracker));
        Prepare(typeof(ButtonQueue));
        Prepare(typeof(X11PointerButtons));
        Prepare(typeof(TouchTracker));
        Prepare(typeof(KeyMap));
        Prepare(typeof(Letterbox));
        Prepare(typeof(WorldRenderer));
        Prepare(typeof(UiRenderer));
        Prepare(typeof(UiCommands));
        Prepare(typeof(SeaDrawing));
        Prepare(typeof(Background));
        Prepare(typeof(SpriteMotion));
        Prepare(typeof(EffectDrawing));
        Prepare(typeof(ShipPose));
        Prepare(typeof(HeadingMemory));
        Prepare(typeof(DrawList));
        Prepare(typeof(Quad));
        Prepare(typeof(FontSet));
        Prepare(typeof(ArtLibrary));
    }

    private static void Prepare([DynamicallyAccessedMembers(Methods)] Type type)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var method in type.GetMethods(all))
        {
            // Generic and abstract methods have no one body to compile; native ones are not IL.
            if (method.ContainsGenericParameters || method.IsAbstract || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                // It is compiled on first use instead, as without the warm-up.
            }
        }
    }
}
