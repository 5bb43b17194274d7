namespace Smashyard.SettingsStress;

/// <summary>The keys the stress child writes; the kill test checks them against each other.</summary>
public static class StressKeys
{
    public const int Slots = 50;
    public const string Counter = "counter";
    public const string Half = "half";
    public const string Odd = "odd \"ключ\" 🚚\\";
    public static string Slot(int n) => "slot" + n % Slots;
}
