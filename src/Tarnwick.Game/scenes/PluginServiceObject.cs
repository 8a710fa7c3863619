using Tarnwick.Engine.Core;
using Tarnwick.Game.services;

namespace Tarnwick.Game.scenes;

/// <summary>The service facade's object, as a scene holds it: the facade with its analytics and share-and-rate components, and the screen reporter of each scene.</summary>
public static class PluginServiceObject
{
    /// <summary>Makes the facade's object when no facade exists yet; the first one stays for the run.</summary>
    public static void Build(World world)
    {
        if (PluginService.INSTANCE is not null) return;
        var o = world.CreateObject("PluginService");
        o.AddBehaviour<GoogleAnalytic>();
        o.AddBehaviour<ShareAndRate>();
        o.AddBehaviour<PluginService>();
    }

    /// <summary>The scene's screen reporter, reporting the scene as <paramref name="screenName"/>.</summary>
    public static void Reporter(World world, string screenName) =>
        world.CreateObject("PluginJava").AddBehaviour<PluginJava>().ScreenName = screenName;
}
