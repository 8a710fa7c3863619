using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game.frontend;

/// <summary>
/// The full-screen mask transition over the finished picture: as <see cref="maskValue"/> climbs
/// from 0 (untouched) to 1 (covered), the covering colour takes the pixels in the order of the mask
/// picture's greys. The host draws it through the shader <see cref="ShaderName"/> from the engine's
/// <see cref="MaskTransition"/> that this effect keeps as its material while it is enabled; while
/// disabled, the picture passes through unchanged. When the effect starts and the host has no
/// working shader of that name, it switches itself off for good, and scenes change without it.
/// </summary>
public sealed class ScreenTransitionImageEffect : Behaviour
{
    public const string ShaderName = "Hidden/ScreenTransitionImageEffect";

    private float value;
    private Color color = Color.Black;
    private string texture = "";
    private bool invert;
    private bool supportChecked;

    /// <summary>The transition shader, looked up by <see cref="ShaderName"/> when the effect starts unless the scene gave one.</summary>
    public Shader? shader;

    /// <summary>How far the transition has gone: 0 shows the picture untouched, 1 covers it entirely; clamped, NaN reads as 0.</summary>
    public float maskValue
    {
        get => value;
        set
        {
            this.value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>The covering colour; opaque black by default.</summary>
    public Color maskColor
    {
        get => color;
        set
        {
            color = value;
            Apply();
        }
    }

    /// <summary>Name of the mask picture that decides the order in which the pixels are covered.</summary>
    public string maskTexture
    {
        get => texture;
        set
        {
            texture = value ?? "";
            Apply();
        }
    }

    /// <summary>Covers the pixels in the reverse order of the mask.</summary>
    public bool maskInvert
    {
        get => invert;
        set
        {
            invert = value;
            Apply();
        }
    }

    /// <summary>What the host draws: made on first use, destroyed when the effect is disabled.</summary>
    public MaskTransition? material { get; private set; }

    protected override void OnEnable()
    {
        // Once found wanting, the effect stays off however often it is switched on.
        if (supportChecked && shader is not { IsSupported: true })
        {
            Enabled = false;
            return;
        }
        Apply();
    }

    protected override void Start()
    {
        // The host reports its shaders before the first frame, so the check waits for Start, not Awake.
        supportChecked = true;
        shader ??= World.Shaders.Find(ShaderName);
        if (shader is { IsSupported: true }) return;
        World.Log.Info(shader is null
            ? $"No shader \"{ShaderName}\": scenes change without the mask transition."
            : $"The shader \"{ShaderName}\" did not compile: scenes change without the mask transition.");
        Enabled = false;
    }

    protected override void OnDisable()
    {
        if (material is null) return;
        World.DestroyBehaviour(material);
        material = null;
    }

    /// <summary>Hands the parameters to the material, made now if this is the first use.</summary>
    private void Apply()
    {
        if (!IsActiveAndEnabled) return;
        material ??= GameObject.AddBehaviour<MaskTransition>();
        material.Value = value;
        material.Color = color;
        material.MaskTexture = texture;
        material.Invert = invert;
        material.Visible = true;
    }
}
