/*
 * Forwards static input calls to the InputState of the current game, so callers need no context of
 * their own.
 */
using System.Numerics;

namespace Smashyard.Engine.Controls;

/// <summary>Input of the running game.</summary>
public static class Input
{
    /// <summary>
    /// Looked up at each access, so the answer follows whichever context is current.
    /// </summary>
    private static InputState S => GameContext.Current.Input;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    /// <summary>
    /// Mouse buttons are stored as keys counted up from Mouse0: button 1 reads Mouse0 + 1.
    /// </summary>
    public static bool GetMouseButton(int button) => S.GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => S.GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => S.GetKeyUp(KeyCode.Mouse0 + button);
    public static Vector2 mousePosition => S.mousePosition;
    public static float mouseScrollDelta => S.mouseScroll;
    public static string inputString => S.inputString;
    public static bool handbrake => S.Handbrake;
    public static bool backPressed => S.BackPressed;
}
