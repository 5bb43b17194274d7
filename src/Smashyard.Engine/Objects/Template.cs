namespace Smashyard.Engine.Objects;

/// <summary>A named builder of objects (a prefab): every Instantiate runs it afresh.</summary>
public sealed class Template
{
    private readonly Func<GameObject> build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }
    public GameObject Build() => build();
    public override string ToString() => Name;
}
