using Tarnwick.Engine.Core;
using Tarnwick.Game.scenes;

namespace Tarnwick.Game.services;

/// <summary>
/// The rewarded-video service of a desktop, which has none: an intermission of the game's own
/// (<see cref="Intermission"/>), a few seconds of the fleet sailing past. It "loads" in the
/// background as a real service would (ready <see cref="Intermission.LoadSeconds"/> of real time
/// after it is asked), each loaded video shows once, and only one watched to its end earns the reward.
/// </summary>
public sealed class LocalIntermission(World world) : IRewardedVideo
{
    private Intermission? screen;

    /// <summary>The overlay it plays on, made the first time it is needed; it stays for the run.</summary>
    public Intermission Screen => screen is { IsDestroyed: false } s ? s : screen = IntermissionUi.Build(world);

    public void Initialize() => _ = Screen;

    public void Load(string adUnitId, Action<IRewardedAd?, string?> completed) => Screen.Load(adUnitId, completed);
}
