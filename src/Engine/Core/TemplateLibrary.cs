namespace Quorvel.Engine;

/// <summary>
/// The templates packaged with the game, found by name as packaged resources are: a widget makes an object of the
/// template "TrailItem" without holding the template itself. One library per runtime; the game adds its packaged
/// templates when it is configured, and a later template of a name replaces the earlier one.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public static TemplateLibrary Of(GameRuntime runtime) => runtime.Service(static _ => new TemplateLibrary());

    public IEnumerable<string> Names => _templates.Keys;

    public void Add(Template template) => _templates[template.Name] = template;

    public void AddRange(IEnumerable<Template> templates)
    {
        foreach (var template in templates)
        {
            Add(template);
        }
    }

    public bool Contains(string name) => _templates.ContainsKey(name);

    /// <summary>The template of that name, or null when none is packaged.</summary>
    public Template? Find(string name) => _templates.GetValueOrDefault(name);

    /// <summary>Makes an object of the packaged template; null (and a log line) when no template has that name.</summary>
    public SceneObject? Instantiate(GameRuntime runtime, string name, SceneObject? parent = null)
    {
        if (Find(name) is not { } template)
        {
            Log.Warning($"No packaged template is named \"{name}\".");
            return null;
        }

        return runtime.Instantiate(template, parent);
    }
}
