/*
 * Polls raylib once per frame and writes the results into an InputState. The constructor fills two
 * tables, indexed by KeyCode, that give the keyboard key or gamepad button behind a code. Feed
 * samples the devices through them into deviceDown, then derives the bindable game keys from that
 * array, so the first loop must finish before the second starts. Pointer, sticks, triggers, typed
 * text and clipboard follow. Construction touches no device and can precede the window, but
 * polling needs it open.
 */
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Smashyard.Engine.Raylib;

/// <summary>Copies the devices (keyboard, mouse, first gamepad, clipboard on paste) into the game's input each frame.</summary>
internal sealed class InputFeeder
{
    private const int Pad = 0;
    /// <summary>
    /// Null marks a code without a keyboard key. Feed tests this table before buttonOf, so a code
    /// mapped in both would read only the keyboard.
    /// </summary>
    private readonly KeyboardKey[] keyOf = new KeyboardKey[(int)KeyCode.Count];
    private readonly GamepadButton[] buttonOf = new GamepadButton[(int)KeyCode.Count];
    /// <summary>
    /// Reused for each typed character: a code point above 0xFFFF takes two UTF-16 units, others
    /// one.
    /// </summary>
    private readonly char[] utf16 = new char[2];
    /// <summary>
    /// Held state by device key. Index 0 is never written, so a binding that resolves to it reads
    /// as not pressed.
    /// </summary>
    private readonly bool[] deviceDown = new bool[(int)KeyCode.Count];

    public InputFeeder()
    {
        for (int i = 0; i < keyOf.Length; i++) { keyOf[i] = KeyboardKey.Null; buttonOf[i] = GamepadButton.Unknown; }
        // The three range loops rely on both enums numbering these keys consecutively: i = 2 pairs
        // KeyCode.A + 2 with KeyboardKey.C.
        for (int i = 0; i < 26; i++) keyOf[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) keyOf[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) keyOf[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        Map(KeyCode.Space, KeyboardKey.Space); Map(KeyCode.Return, KeyboardKey.Enter); Map(KeyCode.Escape, KeyboardKey.Escape);
        Map(KeyCode.Backspace, KeyboardKey.Backspace); Map(KeyCode.Tab, KeyboardKey.Tab); Map(KeyCode.Delete, KeyboardKey.Delete);
        Map(KeyCode.LeftShift, KeyboardKey.LeftShift); Map(KeyCode.RightShift, KeyboardKey.RightShift);
        Map(KeyCode.LeftControl, KeyboardKey.LeftControl); Map(KeyCode.RightControl, KeyboardKey.RightControl);
        Map(KeyCode.LeftAlt, KeyboardKey.LeftAlt); Map(KeyCode.RightAlt, KeyboardKey.RightAlt);
        Map(KeyCode.UpArrow, KeyboardKey.Up); Map(KeyCode.DownArrow, KeyboardKey.Down);
        Map(KeyCode.LeftArrow, KeyboardKey.Left); Map(KeyCode.RightArrow, KeyboardKey.Right);
        Map(KeyCode.Home, KeyboardKey.Home); Map(KeyCode.End, KeyboardKey.End);
        Map(KeyCode.PageUp, KeyboardKey.PageUp); Map(KeyCode.PageDown, KeyboardKey.PageDown); Map(KeyCode.Insert, KeyboardKey.Insert);
        Btn(KeyCode.JoystickButtonSouth, GamepadButton.RightFaceDown); Btn(KeyCode.JoystickButtonEast, GamepadButton.RightFaceRight);
        Btn(KeyCode.JoystickButtonWest, GamepadButton.RightFaceLeft); Btn(KeyCode.JoystickButtonNorth, GamepadButton.RightFaceUp);
        Btn(KeyCode.JoystickBack, GamepadButton.MiddleLeft); Btn(KeyCode.JoystickStart, GamepadButton.MiddleRight);
        Btn(KeyCode.JoystickLeftBumper, GamepadButton.LeftTrigger1); Btn(KeyCode.JoystickRightBumper, GamepadButton.RightTrigger1);
        Btn(KeyCode.JoystickDpadUp, GamepadButton.LeftFaceUp); Btn(KeyCode.JoystickDpadDown, GamepadButton.LeftFaceDown);
        Btn(KeyCode.JoystickDpadLeft, GamepadButton.LeftFaceLeft); Btn(KeyCode.JoystickDpadRight, GamepadButton.LeftFaceRight);
    }

    private void Map(KeyCode k, KeyboardKey r) => keyOf[(int)k] = r;
    private void Btn(KeyCode k, GamepadButton b) => buttonOf[(int)k] = b;

    public bool GamepadAvailable => IsGamepadAvailable(Pad);

    public void Feed(InputState input, DesktopPreferences prefs)
    {
        bool pad = IsGamepadAvailable(Pad);
        input.gamepadConnected = pad;
        // Each device key is read once; the game keys then follow their bindings.
        for (int phys = 1; phys < (int)KeyCode.Count; phys++)
        {
            bool down;
            // The offset from Mouse0 serves as raylib's button number: 0 left, 1 right, 2 middle.
            if (phys >= (int)KeyCode.Mouse0 && phys <= (int)KeyCode.Mouse2) down = IsMouseButtonDown((MouseButton)(phys - (int)KeyCode.Mouse0));
            else if (keyOf[phys] != KeyboardKey.Null) down = IsKeyDown(keyOf[phys]);
            else if (buttonOf[phys] != GamepadButton.Unknown) down = pad && IsGamepadButtonDown(Pad, buttonOf[phys]);
            else down = false;
            deviceDown[phys] = down;
            input.SetDeviceKey((KeyCode)phys, down);
        }
        for (int i = 1; i < (int)KeyCode.Count; i++)
            input.SetPhysicalKey((KeyCode)i, deviceDown[(int)prefs.PhysicalKeyFor((KeyCode)i)]);

        input.mousePosition = GetMousePosition();
        // Added rather than assigned, so wheel movement accumulates until something outside this
        // method resets it.
        input.mouseScroll += GetMouseWheelMove();

        if (pad)
        {
            input.padLeftX = GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
            input.padLeftY = GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
            // triggers rest at -1 and press to +1
            input.padLeftTrigger = Trigger(GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger));
            input.padRightTrigger = Trigger(GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger));
        }
        else
        {
            // Without this, a pad unplugged mid-push would leave its last deflection in force.
            input.padLeftX = input.padLeftY = input.padLeftTrigger = input.padRightTrigger = 0;
        }

        int ch;
        // Each call takes one character off raylib's queue and returns 0 once it is empty, so
        // several typed in one frame all arrive.
        while ((ch = GetCharPressed()) != 0)
        {
            // Control characters are not text, and the Rune constructor throws on surrogates and
            // on values above 0x10FFFF.
            if (ch < 0x20 || ch > 0x10FFFF || (ch >= 0xD800 && ch <= 0xDFFF)) continue;
            int n = new Rune(ch).EncodeToUtf16(utf16);
            input.AddTypedText(new string(utf16, 0, n));
        }

        // the clipboard is read only when the player pastes: reading it every frame is a round trip to the desktop
        bool ctrl = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        bool shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        if ((ctrl && IsKeyPressed(KeyboardKey.V)) || (shift && IsKeyPressed(KeyboardKey.Insert)))
            input.clipboard = GetClipboardText_() ?? "";
    }

    /// <summary>
    /// Maps -1 to 0, 0 to 0.5 and +1 to 1; the clamp catches readings slightly outside that range.
    /// </summary>
    private static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
}
