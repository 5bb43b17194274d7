namespace Smashyard.Engine.Objects;

/// <summary>Templates by name; everything that can be created by name (over the network too) is registered here.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> byName = new(StringComparer.Ordinal);

    public Template Register(Template t)
    {
        byName[t.Name] = t;
        return t;
    }

    public Template Register(string name, Func<GameObject> build) => Register(new Template(name, build));

    public Template? Find(string name) => byName.TryGetValue(name, out var t) ? t : null;
    public IEnumerable<string> Names => byName.Keys;
}
