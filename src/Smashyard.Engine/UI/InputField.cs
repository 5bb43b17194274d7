/*
 * Turns key presses, typed text and pastes into edits of a single string, with a caret index into
 * it. Focus begins in ActivateInputField, reached by a pointer press, Submit or a direct call.
 * While it lasts, ProcessEditing inserts text and applies the edit keys, and changes of content go
 * through Replace, which updates the visuals and raises onValueChanged. Focus ends through
 * EndEdit, which raises onEndEdit with the current text.
 */
using System.Globalization;
using System.Text;

namespace Smashyard.Engine.UI;

/// <summary>
/// One line of typed text (a nickname): printable characters only, an optional character limit, a caret,
/// backspace and delete, paste from the clipboard, and an end-edit event on Enter, Escape or a click elsewhere.
/// </summary>
public class InputField : Selectable
{
    private const float RepeatDelay = 0.45f, RepeatInterval = 0.05f;

    private string textField = "";
    private readonly StringBuilder edit = new();
    private float blinkStart;
    /// <summary>
    /// Only the key pressed last repeats; None means no repeat is pending.
    /// </summary>
    private KeyCode repeatKey;
    private float repeatAt;

    /// <summary>Shows the text.</summary>
    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int characterLimit;
    /// <summary>
    /// Blinks per second: 1.6 gives a cycle of 0.625 s, with the caret shown for the first half.
    /// </summary>
    public float caretBlinkRate = 1.6f;
    public readonly ValueChangedEvent<string> onValueChanged = new();
    public readonly ValueChangedEvent<string> onEndEdit = new();

    public bool isFocused { get; private set; }
    public int caretPosition { get; private set; }

    public string text
    {
        get => textField;
        set
        {
            var clean = Clean(value ?? "", characterLimit);
            // Clamped before listeners run: a caret at 5 moves to 3 when the new text is "abc".
            caretPosition = Math.Min(caretPosition, clean.Length);
            // Equal text raises no event, but still reaches a textComponent or placeholder
            // assigned since the last refresh.
            if (clean == textField) { Refresh(); return; }
            textField = clean;
            Refresh();
            onValueChanged.Invoke(textField);
        }
    }

    /// <summary>The caret shows (blinking) while editing.</summary>
    public bool caretVisible => isFocused && ((Time.unscaledTime - blinkStart) * caretBlinkRate % 1f) < 0.5f;

    /// <summary>Keeps printable characters only (no control, format or lone surrogate code units), up to the limit.</summary>
    public static string Clean(string s, int limit)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s)
        {
            // The limit counts kept characters only, so "a", tab, "b" with a limit of 2 gives
            // "ab".
            if (limit > 0 && sb.Length >= limit) break;
            if (IsPrintable(ch)) sb.Append(ch);
        }
        return sb.ToString();
    }

    private static bool IsPrintable(char ch)
    {
        // Paired surrogates are dropped as well, so moving the caret by one char cannot split a
        // pair.
        if (char.IsControl(ch) || char.IsSurrogate(ch)) return false;
        var cat = char.GetUnicodeCategory(ch);
        return cat is not (UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
            or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned);
    }

    protected override void Awake()
    {
        base.Awake();
        // Cleans again because characterLimit may have been set after the text; no change event is
        // raised here.
        textField = Clean(textField, characterLimit);
        Refresh();
    }

    protected override void OnDisable()
    {
        if (isFocused) EndEdit();
        base.OnDisable();
    }

    public void ActivateInputField()
    {
        if (isFocused || !IsInteractable()) return;
        isFocused = true;
        caretPosition = textField.Length;
        blinkStart = Time.unscaledTime;
        GameContext.Current.UI.BeginEditing(this);
    }

    public void DeactivateInputField()
    {
        if (isFocused) EndEdit();
    }

    private void EndEdit()
    {
        // Cleared before the calls below, so a listener that deactivates or disables the field
        // does not end the edit twice.
        isFocused = false;
        repeatKey = KeyCode.None;
        GameContext.Current.UI.EndEditing(this);
        onEndEdit.Invoke(textField);
    }

    internal override void PointerDown(System.Numerics.Vector2 screenPoint, UISystem ui) => ActivateInputField();
    internal override void Submit() => ActivateInputField();

    /// <summary>Handles the keys and typed text of this frame while focused.</summary>
    internal void ProcessEditing(InputState input)
    {
        if (!isFocused) return;
        if (!IsInteractable()) { EndEdit(); return; }
        // Leaves before any text of this frame is inserted. Escape keeps the edits, just as Return
        // does.
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Escape)) { EndEdit(); return; }
        // While Ctrl is held typed text is ignored, so a shortcut's letter does not land in the
        // field.
        bool ctrl = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        if (ctrl && input.GetKeyDown(KeyCode.V)) Insert(input.clipboard);
        else if (!ctrl && input.inputString.Length > 0) Insert(input.inputString);
        for (int i = 0; i < 6; i++)
        {
            var k = EditKey(i);
            if (Pressed(input, k)) Apply(k);
        }
    }

    private static KeyCode EditKey(int i) => i switch
    {
        0 => KeyCode.Backspace, 1 => KeyCode.Delete, 2 => KeyCode.LeftArrow, 3 => KeyCode.RightArrow, 4 => KeyCode.Home, _ => KeyCode.End,
    };

    /// <summary>Down this frame, or held long enough to repeat.</summary>
    private bool Pressed(InputState input, KeyCode k)
    {
        float now = Time.unscaledTime;
        if (input.GetKeyDown(k)) { repeatKey = k; repeatAt = now + RepeatDelay; return true; }
        if (repeatKey != k) return false;
        if (!input.GetKey(k)) { repeatKey = KeyCode.None; return false; }
        if (now < repeatAt) return false;
        // Pressed at 10.00, a held key repeats at 10.45, 10.50 and so on, at most once per call.
        repeatAt += RepeatInterval;
        // After a stall the missed repeats are dropped: due at 10.50 but already 10.80, the next
        // one moves to 10.85.
        if (repeatAt < now) repeatAt = now + RepeatInterval;
        return true;
    }

    private void Apply(KeyCode k)
    {
        blinkStart = Time.unscaledTime;
        switch (k)
        {
            // With nothing before the caret no case matches and no event is raised; Delete at the
            // end of the text behaves alike.
            case KeyCode.Backspace when caretPosition > 0:
                Replace(caretPosition - 1, 1, "");
                caretPosition--;
                break;
            case KeyCode.Delete when caretPosition < textField.Length:
                Replace(caretPosition, 1, "");
                break;
            case KeyCode.LeftArrow: caretPosition = Math.Max(0, caretPosition - 1); break;
            case KeyCode.RightArrow: caretPosition = Math.Min(textField.Length, caretPosition + 1); break;
            case KeyCode.Home: caretPosition = 0; break;
            case KeyCode.End: caretPosition = textField.Length; break;
        }
    }

    private void Insert(string typed)
    {
        int room = characterLimit > 0 ? characterLimit - textField.Length : int.MaxValue;
        // Must return at 0, since Clean reads a limit of 0 as unlimited. With a limit of 8 and 6
        // characters present, pasting "abcd" inserts "ab".
        if (room <= 0) return;
        var clean = Clean(typed, room);
        if (clean.Length == 0) return;
        Replace(caretPosition, 0, clean);
        caretPosition += clean.Length;
        blinkStart = Time.unscaledTime;
    }

    private void Replace(int at, int count, string with)
    {
        // The range must lie inside the text, or StringBuilder throws; callers check the caret
        // first.
        edit.Clear().Append(textField).Remove(at, count).Insert(at, with);
        textField = edit.ToString();
        Refresh();
        onValueChanged.Invoke(textField);
    }

    private void Refresh()
    {
        if (textComponent is not null) textComponent.text = textField;
        if (placeholder is not null) placeholder.enabled = textField.Length == 0;
    }
}
