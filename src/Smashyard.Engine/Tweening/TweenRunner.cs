namespace Smashyard.Engine.Tweening;

/// <summary>Advances the tweens of one game, scaled ones after Update and real-time ones after LateUpdate.</summary>
public sealed class TweenRunner
{
    internal void Update(float dt, bool realTime) { }
}
