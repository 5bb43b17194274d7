namespace Smashyard.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Corners keep their size, edges and centre stretch (panels).</summary>
    Sliced,
    /// <summary>Only the part given by fillAmount is drawn (bars, timers).</summary>
    Filled,
}
