using System.Reflection;

namespace Tarnwick.Engine;

/// <summary>Text resources loaded by name, such as the level table.</summary>
public interface IResourceProvider
{
    /// <summary>The text of the resource, or null when there is none of that name.</summary>
    string? LoadText(string name);
}

/// <summary>Resources embedded in the game's assemblies under their logical names.</summary>
public sealed class EmbeddedResources : IResourceProvider
{
    private readonly List<Assembly> assemblies = new();
    private readonly Dictionary<string, string> overrides = new(StringComparer.Ordinal);

    public EmbeddedResources(params Assembly[] assemblies) => this.assemblies.AddRange(assemblies);

    public void Add(Assembly assembly) => assemblies.Add(assembly);

    /// <summary>Serves a text under a name instead of any embedded one (tests use it for small tables).</summary>
    public void Override(string name, string text) => overrides[name] = text;

    public string? LoadText(string name)
    {
        if (overrides.TryGetValue(name, out var text)) return text;
        foreach (var a in assemblies)
        {
            using var stream = a.GetManifestResourceStream(name);
            if (stream is null) continue;
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        return null;
    }
}
