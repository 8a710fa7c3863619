namespace Tarnwick.Engine.Core;

/// <summary>
/// Deployment settings by name (service identifiers, server addresses), as the host gathered them
/// (<see cref="WorldOptions.Settings"/>). The game gives each its default where it reads it, so a
/// world given none runs on the defaults.
/// </summary>
public sealed class Settings(IReadOnlyDictionary<string, string>? values = null)
{
    private readonly IReadOnlyDictionary<string, string> values = values ?? new Dictionary<string, string>();

    /// <summary>The value given for <paramref name="name"/>, else <paramref name="fallback"/>.</summary>
    public string Get(string name, string fallback) => values.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>Every value given.</summary>
    public IReadOnlyDictionary<string, string> Values => values;
}
