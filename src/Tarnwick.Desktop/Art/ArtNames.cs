namespace Tarnwick.Desktop.Art;

/// <summary>Pictures the renderer uses on its own, beside the sprite names the game gives. The slash keeps them apart from the game's names.</summary>
internal static class ArtNames
{
    public const string WreckFire = "art/wreck_fire";
    public const string Puff = "art/puff";
    public const string Fireball = "art/fireball";
    public const string Ring = "art/ring";
    public const string Flash = "art/flash";
    public const string SeaShimmer = "art/sea_shimmer";
    public const string SeaWaves = "art/sea_waves";
    public const string Missing = "art/missing";
}
