using System.Runtime.CompilerServices;

namespace Tarnwick.Desktop.Art;

// The cannonball, the effect pieces the renderer builds explosions, splashes, flashes and wakes from, and the sea's tiles.
internal static partial class Pictures
{
    /// <summary>Side of the sea's tiles in pixels; both tile seamlessly.</summary>
    public const int SeaTile = 256;

    public static Painter Cannonball()
    {
        var p = new Painter(48, 48);
        p.Fill(new Circle(0.08f, 0.1f, 0.7f), Rgba.Bytes(0, 0, 0, 0.4f), feather: 0.25f);
        p.Fill(new Circle(0, 0, 0.66f), new Radial(-0.25f, -0.28f, 0.95f, Rgba.Bytes(120, 120, 130), Rgba.Bytes(16, 16, 20)));
        p.Fill(new Circle(-0.24f, -0.26f, 0.14f), Rgba.Bytes(255, 255, 255, 0.7f), feather: 0.12f);
        return p;
    }

    /// <summary>A soft round puff of white, for smoke, foam, sparks and droplets (tinted when drawn).</summary>
    public static Painter Puff()
    {
        var p = new Painter(64, 64);
        p.Generate([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float r2 = x * x + y * y;
            float a = r2 >= 1 ? 0 : (1 - r2) * (1 - r2);
            return Rgba.White.WithAlpha(a);
        });
        return p;
    }

    /// <summary>A fireball: white-hot core, yellow, then orange towards a ragged edge.</summary>
    public static Painter Fireball()
    {
        var p = new Painter(96, 96);
        p.Generate([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            float n = Noise.Fractal(x * 3 + 5, y * 3, 17);
            float rr = r / (0.78f + 0.3f * n);
            if (rr >= 1) return new Rgba(0, 0, 0, 0);
            var c = rr < 0.35f
                ? Rgba.Lerp(Rgba.Bytes(255, 252, 230), Rgba.Bytes(255, 214, 80), rr / 0.35f)
                : Rgba.Lerp(Rgba.Bytes(255, 214, 80), Rgba.Bytes(230, 80, 20), (rr - 0.35f) / 0.65f);
            return c.WithAlpha(Math.Clamp((1 - rr) * 4, 0, 1));
        });
        return p;
    }

    /// <summary>A white ring of surf, for splashes and the escape's whirl.</summary>
    public static Painter Ring()
    {
        var p = new Painter(128, 128);
        p.Fill(new Outline<Circle>(new Circle(0, 0, 0.8f), 0.07f), Rgba.White, feather: 0.08f);
        p.Fill(new Outline<Circle>(new Circle(0, 0, 0.62f), 0.03f), Rgba.White.WithAlpha(0.6f), feather: 0.06f);
        return p;
    }

    /// <summary>A muzzle flash pointing right from the middle: a hot core, a long tongue and two side jets.</summary>
    public static Painter Flash()
    {
        var p = new Painter(128, 128);
        p.Fill(new Circle(0.2f, 0, 0.4f), Rgba.Bytes(255, 170, 60, 0.5f), feather: 0.35f);
        p.Fill(new Capsule(0.05f, 0, 0.95f, 0, 0.2f, 0.01f), Rgba.Bytes(255, 150, 40), feather: 0.04f);
        p.Fill(new Capsule(0.05f, 0, 0.6f, -0.3f, 0.1f, 0.01f), Rgba.Bytes(255, 170, 50), feather: 0.04f);
        p.Fill(new Capsule(0.05f, 0, 0.6f, 0.3f, 0.1f, 0.01f), Rgba.Bytes(255, 170, 50), feather: 0.04f);
        p.Fill(new Capsule(0.05f, 0, 0.7f, 0, 0.12f, 0.01f), Rgba.Bytes(255, 236, 140), feather: 0.03f);
        p.Fill(new Circle(0.1f, 0, 0.12f), Rgba.Bytes(255, 255, 235), feather: 0.05f);
        return p;
    }

    /// <summary>Broad, slow light and shade on the water; tiles seamlessly.</summary>
    public static Painter SeaShimmer()
    {
        var p = new Painter(SeaTile, SeaTile, SeaTile / 2f);
        p.Generate([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // Picture units run -1..1 across the tile; the noise repeats every 4 lattice steps.
            float n = Noise.Fractal((x + 1) * 2, (y + 1) * 2, 41, 4);
            float v = (n - 0.5f) * 2;
            return v > 0 ? Rgba.Bytes(190, 235, 255, v * 0.14f) : Rgba.Bytes(0, 20, 50, -v * 0.18f);
        });
        return p;
    }

    /// <summary>Small wave crests scattered over a seamless tile.</summary>
    public static Painter SeaWaves()
    {
        const int cells = 5;
        var p = new Painter(SeaTile, SeaTile, 1);
        float cell = SeaTile / (float)cells;
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                float cx = -SeaTile / 2f + (i + 0.2f + 0.6f * Noise.Hash(i, j, 51)) * cell;
                float cy = -SeaTile / 2f + (j + 0.2f + 0.6f * Noise.Hash(i, j, 52)) * cell;
                float r = 9 + 8 * Noise.Hash(i, j, 53);
                float alpha = 0.12f + 0.12f * Noise.Hash(i, j, 54);
                for (int ox = -1; ox <= 1; ox++)
                    for (int oy = -1; oy <= 1; oy++)
                        Crest(p, cx + ox * SeaTile, cy + oy * SeaTile, r, alpha);
            }
        return p;
    }

    private static void Crest(Painter p, float x, float y, float r, float alpha)
    {
        var crest = new Minus<Circle, Circle>(new Circle(x, y, r), new Circle(x, y + r * 0.35f, r * 1.02f));
        p.Fill(new Both<Minus<Circle, Circle>, Box>(crest, new Box(x, y - r * 0.5f, r * 0.9f, r * 0.6f)), Rgba.Bytes(235, 250, 255, alpha));
    }

    /// <summary>What an unknown sprite name draws: a magenta square with a cross, impossible to miss.</summary>
    public static Painter Missing()
    {
        var p = new Painter(64, 64);
        p.Fill(new Box(0, 0, 0.9f, 0.9f, 0.1f), Rgba.Bytes(255, 0, 255));
        p.Fill(new Capsule(-0.6f, -0.6f, 0.6f, 0.6f, 0.1f), Rgba.Black);
        p.Fill(new Capsule(-0.6f, 0.6f, 0.6f, -0.6f, 0.1f), Rgba.Black);
        return p;
    }

    /// <summary>Pieces are drawn a little larger than their 0.9-cell sprite size: seen from above a hull is slim, and this makes it fill its cell.</summary>
    private const float ShipExtent = 1.3f;

    /// <summary>Islands reach just past their cell with their shallows.</summary>
    private const float IslandExtent = 1.12f;

    /// <summary>Every picture the library paints, in the order they are started: name, painter, how much larger than its sprite size it is drawn, and whether it tiles.</summary>
    public static readonly (string Name, Func<Painter> Paint, float Extent, bool Tiles)[] All =
    [
        // The largest pictures first: they are painted side by side, and a large one started last would hold up the rest.
        ("board", Board, BoardExtent, false),
        (ArtNames.SeaShimmer, SeaShimmer, 1f, true),
        (ArtNames.SeaWaves, SeaWaves, 1f, true),
        ("island1", SandyIsland, IslandExtent, false),
        ("island2", RockyIsland, IslandExtent, false),
        ("hole", Whirlpool, 1.1f, false),
        ("ship_player", PlayerShip, ShipExtent, false),
        ("ship_black", BlackShip, ShipExtent, false),
        ("ship_red", RedShip, ShipExtent, false),
        ("ship_blue", BlueShip, ShipExtent, false),
        ("ship_ghost", GhostShip, ShipExtent, false),
        ("monster", Monster, ShipExtent, false),
        ("wreck", Wreck, 1.2f, false),
        ("cannonball", Cannonball, 1f, false),
        ("hunt_covered", HuntCovered, 1f, false),
        ("hunt_dug", HuntDug, 1f, false),
        ("hunt_grave", HuntGrave, 1f, false),
        ("hunt_treasure", HuntTreasure, 1f, false),
        ("hunt_skull", HuntSkull, 1f, false),
        ("hunt_treasure_lost", HuntTreasureLost, 1f, false),
        ("hunt_cursor", HuntCursor, 1f, false),
        ("hand_press", HandPress, 1f, false),
        ("hand_up", HandUp, 1f, false),
        ("icon_coin", CoinIcon, 1f, false),
        ("icon_life", LifeIcon, 1f, false),
        ("item_undo", UndoIcon, 1f, false),
        ("item_escape", EscapeIcon, 1f, false),
        ("item_range", RangeIcon, 1f, false),
        ("item_super", SuperIcon, 1f, false),
        ("item_tetra", TetraIcon, 1f, false),
        ("keycap", KeyCap, 1f, false),
        ("switch_on", SwitchOn, 1f, false),
        ("switch_off", SwitchOff, 1f, false),
        ("star", Star, 1f, false),
        ("star_empty", StarEmpty, 1f, false),
        ("box_ticked", BoxTicked, 1f, false),
        ("box_unticked", BoxUnticked, 1f, false),
        ("menu_banner", MenuBanner, 1f, false),
        ("icon_helm", Helm, 1f, false),
        ("icon_chest", Chest, 1f, false),
        ("reward_gift", Gift, 1f, false),
        ("icon_leaderboard", Podium, 1f, false),
        ("icon_trophy", Trophy, 1f, false),
        ("icon_bottle", Bottle, 1f, false),
        ("icon_letter", Letter, 1f, false),
        ("level_locked", LevelLocked, 1f, false),
        ("page_dot", PageDot, 1f, false),
        ("page_dot_shown", PageDotShown, 1f, false),
        ("arrow_left", ArrowLeft, 1f, false),
        ("arrow_right", ArrowRight, 1f, false),
        ("intermission_sun", IntermissionSun, 1f, false),
        ("intermission_cloud", IntermissionCloud, 1f, false),
        (ArtNames.MonsterArmsEven, MonsterArmsEven, ShipExtent, false),
        (ArtNames.MonsterArmsOdd, MonsterArmsOdd, ShipExtent, false),
        (ArtNames.MonsterBody, MonsterBody, ShipExtent, false),
        (ArtNames.WreckFire, WreckFire, 1.2f, false),
        (ArtNames.Puff, Puff, 1f, false),
        (ArtNames.Fireball, Fireball, 1f, false),
        (ArtNames.Ring, Ring, 1f, false),
        (ArtNames.Flash, Flash, 1f, false),
        (ArtNames.Missing, Missing, 1f, false),
    ];
}
