
namespace Smashyard.Game;

/// <summary>Chooses the graphics quality by the machine's memory, once, when it is created.</summary>
public sealed class QualityHandler : Behaviour
{
    /// <summary>Megabytes of system memory needed for the high preset.</summary>
    public int deviceMemNeeded = 2048;
    public int deviceMem;

    private const int LowPreset = 1, HighPreset = 4;

    protected override void Awake()
    {
        deviceMem = returnMem();
        callMethod();
    }

    /// <summary>The player's own choice (options screen) wins over the machine's memory.</summary>
    public void callMethod()
    {
        int chosen = GameContext.Current.Host.Preferences?.QualityLevel ?? -1;
        if (chosen >= 0) QualitySettings.ChooseQualityLevel(chosen);
        else QualitySettings.SetQualityLevel(deviceMem < deviceMemNeeded ? LowPreset : HighPreset, true);
    }

    public int returnMem() => SystemInfo.systemMemorySize;
}
