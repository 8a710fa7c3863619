using Tarnwick.Engine.Core;
namespace Tarnwick.Engine.Rendering;

/// <summary>
/// The full-screen mask transition drawn over the finished picture. A greyscale mask picture decides
/// which pixels are covered first: at <see cref="Value"/> 0 nothing is covered, at 1 everything is.
/// The host draws it while <see cref="IsShown"/>; when it cannot (no shader), scenes simply change
/// without it, since the game's timing never depends on the drawing.
/// </summary>
public sealed class MaskTransition : Behaviour
{
    private float value;

    /// <summary>How far the transition has gone, 0 to 1 (the mask cutoff); clamped, NaN reads as 0.</summary>
    public float Value
    {
        get => value;
        set => this.value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The covering colour; opaque black by default.</summary>
    public Color Color { get; set; } = Color.Black;

    /// <summary>Name of the mask picture; empty means a plain fade.</summary>
    public string MaskTexture { get; set; } = "";

    /// <summary>Covers the pixels in the reverse order of the mask.</summary>
    public bool Invert { get; set; }

    /// <summary>The effect's switch; off passes the picture through unchanged.</summary>
    public bool Visible { get; set; }

    /// <summary>What the host checks before drawing: switched on, enabled and on an active object.</summary>
    public bool IsShown => Visible && IsActiveAndEnabled;
}

/// <summary>
/// The full-screen shaders of the host, by name (<see cref="World.Shaders"/>). The host compiles
/// them once it has a window and reports each one before the first frame; a shader it never
/// reported is missing, one that failed to compile is unsupported. Without a host (in tests) there
/// are none, so effects that need one switch themselves off.
/// </summary>
public sealed class ShaderLibrary
{
    private readonly Dictionary<string, Shader> shaders = new(StringComparer.Ordinal);

    /// <summary>The host says whether the shader of that name works on this machine.</summary>
    public void Report(string name, bool supported)
    {
        ArgumentNullException.ThrowIfNull(name);
        shaders[name] = new Shader(name, supported);
    }

    /// <summary>The shader of that name, or null when the host has none.</summary>
    public Shader? Find(string name) => shaders.GetValueOrDefault(name);
}

/// <summary>A shader the host knows, and whether it compiled here.</summary>
public sealed record Shader(string Name, bool IsSupported);
