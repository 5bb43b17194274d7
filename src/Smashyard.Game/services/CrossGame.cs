namespace Smashyard.Game;

/// <summary>One game shown by the cross-promotion: its store address, a label and its picture.</summary>
public sealed class CrossGame
{
    public string gameLink = "";
    /// <summary>A label for reports; nothing reads it.</summary>
    public string analytics = "";
    public string sprite = "";
}
