namespace Smashyard.Engine.UI;

/// <summary>A label.</summary>
public class Text : Behaviour
{
    public string text = "";
    public float fontSize = 28;
}
