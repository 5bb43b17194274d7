namespace Smashyard.Engine.Replays;

/// <summary>One frame of a recording: its real delta and the devices as the game read them.</summary>
public struct ReplayFrame
{
    public float Delta;
    /// <summary>The game keys held (bit n is <see cref="KeyCode"/> n), bindings already applied.</summary>
    public ulong KeysLow, KeysHigh;
    public float PadLeftX, PadLeftY, PadLeftTrigger, PadRightTrigger;
    public float PointerX, PointerY, Scroll;

    public readonly bool Key(int code) => code < 64 ? (KeysLow & (1UL << code)) != 0 : (KeysHigh & (1UL << (code - 64))) != 0;

    public void SetKey(int code)
    {
        if (code < 64) KeysLow |= 1UL << code;
        else KeysHigh |= 1UL << (code - 64);
    }
}
