using Raylib_cs;

namespace Tarnwick.Desktop.Art;

/// <summary>Placeholder: the procedural pictures, painted once at start-up (filled in by its own change).</summary>
public sealed class ArtLibrary : IDisposable
{
    /// <summary>Paints every picture; needs an open window (a GL context).</summary>
    public void Load() { }

    /// <summary>The texture painted for a sprite name, if any.</summary>
    public bool TryGet(string sprite, out Texture2D texture)
    {
        texture = default;
        _ = sprite;
        return false;
    }

    public void Dispose() { }
}
