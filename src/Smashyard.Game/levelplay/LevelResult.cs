namespace Smashyard.Game;

/// <summary>What a level attempt has reported so far.</summary>
public enum LevelResult { None, Won, Failed }
