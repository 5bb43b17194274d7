namespace Smashyard.Engine.Hosting;

/// <summary>The quality levels of the engine and the one in force.</summary>
public sealed class QualitySettingsState
{
    public static readonly QualityPreset[] Presets =
    {
        new("Very Low", 0, 64, 0, 120f),
        new("Low", 0, 128, 1, 180f),
        new("Medium", 2, 256, 1, 260f),
        new("High", 4, 512, 2, 340f),
        new("Very High", 4, 1024, 3, 450f),
        new("Ultra", 8, 2048, 3, 600f),
    };

    public int Level { get; private set; } = 3;
    public QualityPreset Current => Presets[Level];
    public bool ExpensiveChangesApplied { get; private set; }
    public event Action<QualityPreset>? Changed;

    public void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        Level = Math.Clamp(level, 0, Presets.Length - 1);
        ExpensiveChangesApplied = applyExpensiveChanges;
        Changed?.Invoke(Current);
    }
}
