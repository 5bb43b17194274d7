namespace Smashyard.Game.Content;

/// <summary>
/// A level root that stands in the scene inactive and builds its content from the template the first time it
/// is switched on, so a scene with ten stunt courses builds only the one that is played.
/// </summary>
public sealed class LazyLevelRoot : Behaviour
{
    public Template? template;
    public GameObject? content;

    protected override void OnEnable()
    {
        if (content != null || template is null) return;
        content = Instantiate(template, transform);
    }
}
