namespace Tarnwick.Desktop.Art;

/// <summary>The colours of the procedural art that tests read back from screenshots.</summary>
public static class Palette
{
    /// <summary>The open sea inside the board, before the waves' shading.</summary>
    public static readonly (byte R, byte G, byte B) Sea = (24, 104, 148);

    /// <summary>The sand at the middle of every island.</summary>
    public static readonly (byte R, byte G, byte B) IslandSand = (222, 196, 128);
}
