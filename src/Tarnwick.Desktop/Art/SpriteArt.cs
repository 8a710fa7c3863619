using Raylib_cs;

namespace Tarnwick.Desktop.Art;

/// <summary>A painted texture and how much larger than the sprite's size it is drawn (frames, shadows and glows reach past the cell).</summary>
internal readonly record struct SpriteArt(Texture2D Texture, float Extent);
