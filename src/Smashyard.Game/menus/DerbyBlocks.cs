namespace Smashyard.Game;

/// <summary>How far the derby counter has reached into the second (11-20) and third (21-30) block of levels.</summary>
internal static class DerbyBlocks
{
    /// <summary>
    /// The counter a button or lock of the block ending at <paramref name="blockEnd"/> compares its number
    /// within the block (1..10) with: everything once the block is done, the open position inside it while
    /// the derby counter is in it, and nothing while the counter is still below it.
    /// </summary>
    public static int Progress(int blockEnd)
    {
        int current = Constant.currentLevel;
        if (current >= blockEnd) return current;
        if (current > blockEnd - GameModes.LevelBlockSize) return Constant.NumberOfLeveUnlock;
        return 0;
    }
}
