namespace Smashyard.Engine.UI;

/// <summary>A picture or a coloured panel, optionally filled part-way.</summary>
public class Image : Behaviour
{
    public float fillAmount = 1f;
}
