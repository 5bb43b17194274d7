using System.Numerics;

namespace Smashyard.Engine.Controls;

/// <summary>
/// Input of one game. The host writes the device state before each frame; automation can inject keys
/// on top of it. Readers see one consistent state for the whole frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] physical = new bool[(int)KeyCode.Count];
    private readonly bool[] injected = new bool[(int)KeyCode.Count];
    private readonly bool[] now = new bool[(int)KeyCode.Count];
    private readonly bool[] before = new bool[(int)KeyCode.Count];
    private readonly bool[] device = new bool[(int)KeyCode.Count];
    private readonly bool[] deviceNow = new bool[(int)KeyCode.Count];
    private readonly bool[] deviceBefore = new bool[(int)KeyCode.Count];
    private readonly System.Text.StringBuilder typed = new();
    private string typedThisFrame = "";
    private float smoothH, smoothV;

    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    public Vector2 mousePosition;
    public float mouseScroll;
    public float padLeftX, padLeftY, padRightTrigger, padLeftTrigger;
    public bool gamepadConnected;
    public string clipboard = "";

    public void SetPhysicalKey(KeyCode key, bool down) => physical[(int)key] = down;
    public void ClearPhysicalKeys() { Array.Clear(physical); Array.Clear(device); }
    /// <summary>The device key itself, before key bindings (what a rebinding screen listens to).</summary>
    public void SetDeviceKey(KeyCode key, bool down) => device[(int)key] = down;
    public void SetInjectedKey(KeyCode key, bool down) => injected[(int)key] = down;
    public void AddTypedText(string s) => typed.Append(s);

    /// <summary>Called by the loop at the start of a frame, after the host has written the devices.</summary>
    internal void BeginFrame(float unscaledDelta)
    {
        Array.Copy(now, before, now.Length);
        Array.Copy(deviceNow, deviceBefore, deviceNow.Length);
        for (int i = 0; i < now.Length; i++)
        {
            now[i] = physical[i] || injected[i];
            deviceNow[i] = device[i] || injected[i];
        }
        typedThisFrame = typed.Length == 0 ? "" : typed.ToString();
        typed.Clear();
        smoothH = Smooth(smoothH, RawAxis(true), unscaledDelta);
        smoothV = Smooth(smoothV, RawAxis(false), unscaledDelta);
    }

    internal void EndFrame() => mouseScroll = 0;

    /// <summary>The frame's input as a replay keeps it (read after <see cref="BeginFrame"/>).</summary>
    internal Replays.ReplayFrame ToReplayFrame(float delta)
    {
        var f = new Replays.ReplayFrame
        {
            Delta = delta, PadLeftX = padLeftX, PadLeftY = padLeftY, PadLeftTrigger = padLeftTrigger, PadRightTrigger = padRightTrigger,
            PointerX = mousePosition.X, PointerY = mousePosition.Y, Scroll = mouseScroll,
        };
        for (int i = 1; i < now.Length; i++) if (now[i]) f.SetKey(i);
        return f;
    }

    /// <summary>Puts a recorded frame's input in the devices' place (the pointer scaled to this screen).</summary>
    internal void ApplyReplayFrame(in Replays.ReplayFrame f, float scaleX, float scaleY)
    {
        for (int i = 1; i < physical.Length; i++) physical[i] = device[i] = f.Key(i);
        Array.Clear(injected);
        (padLeftX, padLeftY, padLeftTrigger, padRightTrigger) = (f.PadLeftX, f.PadLeftY, f.PadLeftTrigger, f.PadRightTrigger);
        mousePosition = new Vector2(f.PointerX * scaleX, f.PointerY * scaleY);
        mouseScroll = f.Scroll;
        typed.Clear();
    }

    /// <summary>Whether a device key is held now (or a script holds it), before a replay puts its own input in its place.</summary>
    public bool DeviceKeyHeld(KeyCode k) => device[(int)k] || injected[(int)k];

    private static float Smooth(float current, float target, float dt)
    {
        // Keys ramp in quickly and snap back when reversed, which keeps steering precise.
        if (target != 0 && MathF.Sign(target) != MathF.Sign(current)) current = 0;
        float rate = target == 0 ? 6f : 4f;
        float step = rate * dt;
        if (MathF.Abs(target - current) <= step) return target;
        return current + MathF.Sign(target - current) * step;
    }

    public bool GetKey(KeyCode k) => now[(int)k];

    /// <summary>A device key went down this frame, whatever game key it is bound to (injected keys count).</summary>
    public bool GetDeviceKeyDown(KeyCode k) => deviceNow[(int)k] && !deviceBefore[(int)k];

    /// <summary>The first device key pressed this frame, bindings aside (injected keys count as pressed); None if none.</summary>
    public KeyCode DeviceKeyPressed()
    {
        for (int i = 1; i < deviceNow.Length; i++)
            if (deviceNow[i] && !deviceBefore[i]) return (KeyCode)i;
        return KeyCode.None;
    }
    public bool GetKeyDown(KeyCode k) => now[(int)k] && !before[(int)k];
    public bool GetKeyUp(KeyCode k) => !now[(int)k] && before[(int)k];
    public string inputString => typedThisFrame;

    public float RawAxis(bool horizontal)
    {
        float v;
        if (horizontal)
        {
            v = (Down(KeyCode.D) || Down(KeyCode.RightArrow) ? 1 : 0) - (Down(KeyCode.A) || Down(KeyCode.LeftArrow) ? 1 : 0);
            if (MathF.Abs(padLeftX) > 0.15f) v += padLeftX;
        }
        else
        {
            v = (Down(KeyCode.W) || Down(KeyCode.UpArrow) ? 1 : 0) - (Down(KeyCode.S) || Down(KeyCode.DownArrow) ? 1 : 0);
            v += padRightTrigger - padLeftTrigger;
            if (MathF.Abs(padLeftY) > 0.25f && padRightTrigger == 0 && padLeftTrigger == 0) v -= padLeftY;
        }
        return Math.Clamp(v, -1f, 1f);
    }

    private bool Down(KeyCode k) => physical[(int)k] || injected[(int)k];

    public float GetAxis(string name) => name switch
    {
        "Horizontal" => smoothH,
        "Vertical" => smoothV,
        _ => 0f,
    };

    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => RawAxis(true),
        "Vertical" => RawAxis(false),
        _ => 0f,
    };

    /// <summary>Handbrake: Space or the left face button.</summary>
    public bool Handbrake => GetKey(KeyCode.Space) || GetKey(KeyCode.JoystickButtonWest);

    /// <summary>The back key went down this frame: Escape or the gamepad's back button.</summary>
    public bool BackPressed => GetKeyDown(KeyCode.Escape) || GetKeyDown(KeyCode.JoystickBack) || GetKeyDown(KeyCode.JoystickButtonEast);
}
