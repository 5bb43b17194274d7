namespace Smashyard.Engine.Hosting;

/// <summary>The quality levels of the engine and the one in force.</summary>
public sealed class QualitySettingsState
{
    public static readonly QualityPreset[] Presets =
    {
        new("Very Low", 0, 64, 0, 120f, 0.5f, 0.4f),
        new("Low", 0, 128, 1, 180f, 0.6f, 0.45f),
        new("Medium", 2, 256, 1, 260f, 0.85f, 0.8f),
        new("High", 4, 512, 2, 340f, 1f, 1f),
        new("Very High", 4, 1024, 3, 450f, 1f, 1f),
        new("Ultra", 8, 2048, 3, 600f, 1f, 1.25f),
    };

    /// <summary>
    /// The highest level a software rasteriser gets: no multisampling and a reduced 3D resolution, which is
    /// what keeps a machine without a graphics card playable.
    /// </summary>
    public const int SoftwareRendererLevel = 1;

    public int Level { get; private set; } = 3;
    public QualityPreset Current => Presets[Level];
    /// <summary>The highest level this machine is given; requests above it get this level.</summary>
    public int MaxLevel { get; private set; } = Presets.Length - 1;
    public bool ExpensiveChangesApplied { get; private set; }
    public event Action<QualityPreset>? Changed;

    public void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        Level = Math.Clamp(level, 0, MaxLevel);
        ExpensiveChangesApplied = applyExpensiveChanges;
        Changed?.Invoke(Current);
    }

    /// <summary>
    /// A level the player picked (an options screen): it lifts the machine's cap, since the player knows what
    /// their machine can take better than a guess from its renderer name.
    /// </summary>
    public void ChooseQualityLevel(int level)
    {
        MaxLevel = Presets.Length - 1;
        SetQualityLevel(level, true);
    }

    /// <summary>Caps the levels for this machine (the host calls it before the game chooses a level).</summary>
    public void LimitTo(int maxLevel)
    {
        MaxLevel = Math.Clamp(maxLevel, 0, Presets.Length - 1);
        if (Level > MaxLevel) Level = MaxLevel;
    }
}
