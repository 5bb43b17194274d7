namespace Smashyard.Engine.UI;

/// <summary>What a recorded immediate-mode call draws.</summary>
public enum GuiCommandKind { Texture, Rectangle, Label }
