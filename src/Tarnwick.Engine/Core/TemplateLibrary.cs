namespace Tarnwick.Engine.Core;

/// <summary>Templates loaded by name, the way a resource folder serves prefabs ("SoundManager").</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public void Register(Template template) => templates[template.Name] = template;

    public void Register(string name, Template template) => templates[name] = template;

    public bool TryGet(string name, out Template template) => templates.TryGetValue(name, out template!);

    public Template? Get(string name) => templates.GetValueOrDefault(name);
}
