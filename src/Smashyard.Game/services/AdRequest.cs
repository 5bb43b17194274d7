namespace Smashyard.Game;

/// <summary>What goes with one ad load: test devices, targeting keywords and provider extras.</summary>
public sealed class AdRequest
{
    public List<string> TestDevices { get; } = new();
    public List<string> Keywords { get; } = new();
    public bool TagForChildDirectedTreatment { get; set; }
    public Dictionary<string, string> Extras { get; } = new();
}
