using Tarnwick.Engine.Core;

namespace Tarnwick.Game.services;

/// <summary>
/// The analytics component on the facade's object: switches collection on once the service has
/// checked itself, and logs the screen events. It talks to the world's <see cref="IAnalytics"/>,
/// by default the local stand-in.
/// </summary>
public sealed class GoogleAnalytic : Behaviour
{
    /// <summary>Characters a cleaned name keeps at most.</summary>
    public const int MaxNameLength = 39;

    private IAnalytics? service;

    public IAnalytics Service => service ??= World.Services.Get<IAnalytics>() ?? new LocalAnalytics(World);

    protected override void Start() => Service.CheckAndFixDependencies(() => Service.SetCollectionEnabled(true));

    /// <summary>One event whose name, parameter name and value are all the cleaned screen name.</summary>
    public void GA_AddOncreat(string ScreenName)
    {
        string name = fixString(ScreenName);
        Service.LogEvent(name, name, name);
    }

    /// <summary>Trimmed, lower case, cut to its first 39 characters when it has 40 or more, spaces made "_".</summary>
    public static string fixString(string t)
    {
        t = t.Trim().ToLowerInvariant();
        if (t.Length >= MaxNameLength + 1) t = t[..MaxNameLength];
        return t.Replace(' ', '_');
    }
}
