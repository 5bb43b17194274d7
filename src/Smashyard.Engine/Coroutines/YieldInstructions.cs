namespace Smashyard.Engine.Coroutines;

/// <summary>Base of the things a coroutine can wait for.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits seconds of scaled game time (stands still while the game is frozen).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    public readonly float seconds;
}

/// <summary>Waits seconds of real time (runs through freezes).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    public readonly float seconds;
}

/// <summary>Waits until the condition holds, checked once per frame.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> predicate) { this.predicate = predicate; }
    public readonly Func<bool> predicate;
}

/// <summary>Waits while the condition holds, checked once per frame.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> predicate) { this.predicate = predicate; }
    public readonly Func<bool> predicate;
}
