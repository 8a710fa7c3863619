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

    /// <summary>The monster in three layers, so its two sets of arms can sway against each other under a still body.</summary>
    public const string MonsterArmsEven = "art/monster_arms_even";
    public const string MonsterArmsOdd = "art/monster_arms_odd";
    public const string MonsterBody = "art/monster_body";

    /// <summary>The game's resource folder of transition masks, and the masks in it.</summary>
    public const string MaskFolder = "FadeScene/Masks";
    public const string MaskRadial = MaskFolder + "/radial";
    public const string MaskDiagonal = MaskFolder + "/diagonal";
    public const string MaskSpiral = MaskFolder + "/spiral";
    public const string MaskNoise = MaskFolder + "/noise";
}
