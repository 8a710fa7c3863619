using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.frontend;

namespace Tarnwick.Game.board;

// The board's short-lived effects: explosions, splashes and muzzle flashes.
public sealed partial class MapLoader
{
    /// <summary>An explosion with its sound.</summary>
    public void Explose(Vector3 position)
    {
        var sound = SoundManager.instance;
        sound?.PlaySoundUnlimit(sound.explode1, sound.volumeSound);
        Effect(explose, position);
    }

    /// <summary>A splash where a ball fell into the sea.</summary>
    public void WaterEffect(Vector3 position) => Effect(waterEffect, position);

    /// <summary>A muzzle flash with the cannon's report.</summary>
    public void ShotEffect(Vector3 position) => ShotEffect(position, 0f);

    /// <summary>A muzzle flash pointing along a broadside (degrees counter-clockwise from Right; the flash shows both ways).</summary>
    public void ShotEffect(Vector3 position, float angle)
    {
        var sound = SoundManager.instance;
        sound?.PlaySoundUnlimit(sound.bomp, sound.volumeSound);
        if (Effect(effectShot, position)?.GetBehaviour<EffectMarker>() is { } marker) marker.Angle = angle;
    }

    private GameObject? Effect(Template? template, Vector3 position)
    {
        if (template is null) return null;
        return World.Instantiate(template, position, objects);
    }
}
