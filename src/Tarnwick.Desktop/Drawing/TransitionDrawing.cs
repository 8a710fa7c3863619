using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Art;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.frontend;
using Shader = Raylib_cs.Shader;

namespace Tarnwick.Desktop.Drawing;

/// <summary>
/// The mask transition over the finished picture. While the world shows a <see cref="MaskTransition"/>,
/// the canvas goes to the window through the shader "Hidden/ScreenTransitionImageEffect": the canvas
/// is its "_MainTex", the mask picture its "_MaskTex", and "_MaskColor", "_MaskValue" and
/// "_MaskInvert" the transition's parameters. A pixel is covered once the mask value passes its
/// mask's grey, over a soft edge. The shader is compiled when the window opens and checked before
/// any use, since drawing with one that failed crashes Raylib; without it (or without the mask
/// picture) the canvas is dimmed by the mask value instead, a plain fade.
/// </summary>
internal sealed unsafe class TransitionDrawing : IDisposable
{
    public const string ShaderName = ScreenTransitionImageEffect.ShaderName;

    // The canvas is drawn upside down (render textures keep their bottom row first); the mask is not.
    private const string Body = """
        uniform sampler2D _MainTex;
        uniform sampler2D _MaskTex;
        uniform vec4 _MaskColor;
        uniform float _MaskValue;
        uniform float _MaskInvert;
        // Width of the soft edge between covered and uncovered, in mask greys.
        const float Edge = 0.04;
        void main()
        {
            vec4 picture = TEXTURE(_MainTex, fragTexCoord);
            float grey = TEXTURE(_MaskTex, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y)).r;
            grey = mix(grey, 1.0 - grey, _MaskInvert);
            // 0 leaves every pixel, 1 covers every one, the edge included.
            float cover = clamp((_MaskValue * (1.0 + Edge) - grey) / Edge, 0.0, 1.0);
            OUTPUT = vec4(mix(picture.rgb, _MaskColor.rgb, cover * _MaskColor.a), 1.0);
        }
        """;

    private readonly ArtLibrary art;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private Shader shader;
    private int maskTexLoc, maskColorLoc, maskValueLoc, maskInvertLoc;

    // What Begin started this frame, for End.
    private bool throughShader;
    private MaskTransition? plainFade;

    /// <summary>Compiles the shader (the given fragment source, for tests, or the game's own); needs an open window.</summary>
    public TransitionDrawing(ArtLibrary art, string? fragmentSource = null)
    {
        this.art = art;
        string? source = fragmentSource ?? FragmentSource(Rlgl.GetVersion());
        if (source is null)
        {
            Problem = $"the shader \"{ShaderName}\" needs programmable GL; scenes change with a plain fade";
            return;
        }
        shader = Raylib.LoadShaderFromMemory(null, source);
        Compiled = Check(out string? missing);
        if (Compiled) return;
        Problem = $"the shader \"{ShaderName}\" did not compile{missing}; scenes change with a plain fade";
        Release();
    }

    /// <summary>The shader compiled and has every parameter: what the host reports to the world.</summary>
    public bool Compiled { get; }

    /// <summary>Why there is no shader, for the log; null when it compiled.</summary>
    public string? Problem { get; }

    /// <summary>Raylib hands back its default shader when a compile fails, so a real one has an id of its own and finds every uniform.</summary>
    private bool Check(out string? missing)
    {
        missing = null;
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(shader)) return false;
        int main = Raylib.GetShaderLocation(shader, "_MainTex");
        maskTexLoc = Raylib.GetShaderLocation(shader, "_MaskTex");
        maskColorLoc = Raylib.GetShaderLocation(shader, "_MaskColor");
        maskValueLoc = Raylib.GetShaderLocation(shader, "_MaskValue");
        maskInvertLoc = Raylib.GetShaderLocation(shader, "_MaskInvert");
        if (main < 0 || maskTexLoc < 0 || maskColorLoc < 0 || maskValueLoc < 0 || maskInvertLoc < 0)
        {
            missing = " (a parameter is missing)";
            return false;
        }
        // Raylib binds the drawn texture to the diffuse map's sampler: that is "_MainTex".
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = main;
        return true;
    }

    /// <summary>The fragment shader for the GL that Raylib runs on, or null when it has no shaders.</summary>
    public static string? FragmentSource(GlVersion version) => version switch
    {
        GlVersion.OpenGl33 or GlVersion.OpenGl43 =>
            "#version 330\nin vec2 fragTexCoord;\nout vec4 finalColor;\n#define TEXTURE texture\n#define OUTPUT finalColor\n" + Body,
        GlVersion.OpenGl21 =>
            "#version 120\nvarying vec2 fragTexCoord;\n#define TEXTURE texture2D\n#define OUTPUT gl_FragColor\n" + Body,
        GlVersion.OpenGlEs20 =>
            "#version 100\nprecision mediump float;\nvarying vec2 fragTexCoord;\n#define TEXTURE texture2D\n#define OUTPUT gl_FragColor\n" + Body,
        _ => null,
    };

    /// <summary>The transition the world shows, if any: the first in listing order.</summary>
    public static MaskTransition? Shown(World world)
    {
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            if (o.GetBehaviour<MaskTransition>() is { IsShown: true } t) return t;
        }
        return null;
    }

    /// <summary>
    /// Call before the finished canvas is drawn to the window: while a transition covers anything,
    /// the drawing that follows goes through the shader. Pair it with <see cref="End"/>.
    /// </summary>
    public void Begin(World world)
    {
        throughShader = false;
        plainFade = null;
        var t = Shown(world);
        if (t is null || t.Value <= 0) return;
        if (!Compiled || t.MaskTexture.Length == 0 || !art.TryGet(t.MaskTexture, out var mask))
        {
            if (Compiled && t.MaskTexture.Length > 0 && reported.Add(t.MaskTexture)) art.Log?.Invoke($"Transition: no mask picture \"{t.MaskTexture}\"; drawing a plain fade.");
            plainFade = t;
            return;
        }
        throughShader = true;
        Raylib.BeginShaderMode(shader);
        var c = t.Color;
        Raylib.SetShaderValue(shader, maskColorLoc, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, maskValueLoc, t.Value, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, maskInvertLoc, t.Invert ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(shader, maskTexLoc, mask);
    }

    /// <summary>Ends what <see cref="Begin"/> started; a plain fade dims <paramref name="picture"/> (window pixels) now.</summary>
    public void End(Rectangle picture)
    {
        if (throughShader)
        {
            Raylib.EndShaderMode();
            throughShader = false;
            return;
        }
        if (plainFade is not { } t) return;
        plainFade = null;
        var c = t.Color;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.DrawRectangleRec(picture, UiRenderer.ToRaylib(c with { A = c.A * t.Value }));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
    }

    private void Release()
    {
        // A failed compile hands back Raylib's default shader, which is not ours to unload.
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
        shader = default;
    }

    public void Dispose() => Release();
}
