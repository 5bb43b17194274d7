namespace Smashyard.Game.Content;

/// <summary>What a static collision box of the arena stands for.</summary>
public enum ArenaPartKind
{
    Wall,
    Ramp,
    Obstacle,
}
