namespace Smashyard.Engine.Rendering;

/// <summary>What a clip does at its end: stop there, start over, or run back.</summary>
public enum AnimationWrap { Once, Loop, PingPong }
