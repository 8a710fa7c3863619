using System.Reflection;

namespace Tarnwick.Engine.Core;

/// <summary>Text resources loaded by name, such as the level table.</summary>
public interface IResourceProvider
{
    /// <summary>The text of the resource, or null when there is none of that name.</summary>
    string? LoadText(string name);

    /// <summary>The names of the pictures in a resource folder (such as "FadeScene/Masks"), in the order they were added; none for an unknown folder.</summary>
    IReadOnlyList<string> LoadAllPictures(string folder) => [];
}

/// <summary>Resources embedded in the game's assemblies under their logical names.</summary>
public sealed class EmbeddedResources : IResourceProvider
{
    private readonly List<Assembly> assemblies = new();
    private readonly Dictionary<string, string> overrides = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> pictures = new(StringComparer.Ordinal);

    public EmbeddedResources(params Assembly[] assemblies) => this.assemblies.AddRange(assemblies);

    public void Add(Assembly assembly) => assemblies.Add(assembly);

    /// <summary>
    /// Lists a picture under its folder: the part of <paramref name="path"/> before its last "/"
    /// ("FadeScene/Masks/radial" is in "FadeScene/Masks"). The pictures are the host's; this only names them.
    /// </summary>
    public void AddPicture(string path)
    {
        int slash = path.LastIndexOf('/');
        string folder = slash < 0 ? "" : path[..slash];
        if (!pictures.TryGetValue(folder, out var list)) pictures[folder] = list = new List<string>(4);
        if (!list.Contains(path)) list.Add(path);
    }

    public IReadOnlyList<string> LoadAllPictures(string folder) =>
        pictures.TryGetValue(folder.TrimEnd('/'), out var list) ? list : [];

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
