using System.Globalization;
using Tarnwick.Engine.Core;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.services;

/// <summary>
/// The screen-event reporter placed in each scene: a second after its scene starts, it reports
/// the scene through the facade (the match scene as its mode and level). A scene without the facade reports nothing.
/// </summary>
public sealed class PluginJava : Behaviour
{
    /// <summary>Seconds after the scene starts that the event goes.</summary>
    public const float ReportDelay = 1f;

    /// <summary>The name the scene is reported by; supplied with the scene.</summary>
    public string ScreenName = "";

    protected override void Start()
    {
        if (PluginService.INSTANCE is null) return;
        Invoke(nameof(Report), Report, ReportDelay);
    }

    private void Report()
    {
        if (PluginService.INSTANCE is not { } facade) return;
        if (GameMaster.instance is null) facade.GA_AddOncreat(ScreenName);
        else facade.GA_AddOncreat((StaticStrings.EndlessMode ? "Endless: " : "LevelMode: ") + StaticStrings.CURRENTLEVEL.ToString(CultureInfo.InvariantCulture));
    }
}
