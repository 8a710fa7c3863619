using System.Numerics;
using Tarnwick.Engine.Core;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// Draw data of an object: which picture, tinted how, in what order. The host owns what each
/// sprite name looks like; the game only names them.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    /// <summary>Name of the picture the host paints for this object.</summary>
    public string Sprite { get; set; } = "";

    /// <summary>Tint with alpha; white draws the picture as painted.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Lower orders draw first.</summary>
    public int Order { get; set; }

    /// <summary>The renderer switch: a hidden renderer draws nothing.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Which way a piece's picture faces, 0 to 7 (Up, then clockwise), or -1 to leave it to its animation.</summary>
    public int Facing { get; set; } = -1;

    /// <summary>Drawn size in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Where the picture's texture starts, in whole textures along each axis: a scrolling picture moves by it.</summary>
    public Vector2 TextureOffset { get; set; }

    private (string Sprite, Color Color, int Order, bool Visible, int Facing, Vector2 Size, Vector2 Offset) built;

    internal override void KeepBuiltState() => built = (Sprite, Color, Order, Visible, Facing, Size, TextureOffset);

    internal override void RestoreBuiltState() => (Sprite, Color, Order, Visible, Facing, Size, TextureOffset) = built;
}
