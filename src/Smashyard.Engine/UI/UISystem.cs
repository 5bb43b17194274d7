using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>
/// Pointer and keyboard handling of the canvases of one game, run by the loop before Update. The pointer
/// hits the topmost raycast target (canvases by sort order, later siblings over earlier ones); a group that
/// is not interactable or does not block raycasts lets it through. Arrow keys and the d-pad move the
/// selection between controls by position; Enter, Space and the gamepad's confirm button press it.
/// Escape is left to the game (Input.backPressed).
/// </summary>
public sealed class UISystem
{
    private const float DragThreshold = 8f;

    private readonly GameContext ctx;
    private readonly List<Canvas> canvases = new();
    private readonly List<Selectable> selectables = new();
    private bool sortDirty;
    private int registrations;
    private Vector2 pressPosition;
    private Selectable? pressed;
    private ScrollRect? dragCandidate, scrolling;
    private bool stickNeutral = true;

    internal UISystem(GameContext ctx) { this.ctx = ctx; }

    /// <summary>The control the keyboard acts on.</summary>
    public Selectable? selected { get; private set; }
    /// <summary>The interactable control under the pointer.</summary>
    public Selectable? hovered { get; private set; }
    /// <summary>The input field being typed into.</summary>
    public InputField? editing { get; private set; }
    /// <summary>The pointer is over a raycast target this frame (game code can ignore such clicks).</summary>
    public bool pointerOverUI { get; private set; }

    public int ScreenWidth => ctx.Host.ScreenWidth;
    public int ScreenHeight => ctx.Host.ScreenHeight;

    /// <summary>Enabled root canvases from the bottom to the top.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (sortDirty) Sort();
            return canvases;
        }
    }

    /// <summary>
    /// The first button on an active object of that name that a click would press now (interactable, also
    /// through its canvas groups), or null; <paramref name="sawButton"/> tells whether such a button exists at all.
    /// </summary>
    public Button? FindPressable(string name, out bool sawButton)
    {
        sawButton = false;
        foreach (var go in ctx.Objects.All)
        {
            if (go.name != name || !go.activeInHierarchy) continue;
            var b = go.GetComponent<Button>();
            if (b is null) continue;
            sawButton = true;
            if (b.isActiveAndEnabled && b.IsInteractable()) return b;
        }
        return null;
    }

    /// <summary>The active, interactable button whose object has this path of names from its root (a replay's presses).</summary>
    public Button? FindPressableAt(string path)
    {
        int slash = path.LastIndexOf('/');
        string name = slash >= 0 ? path[(slash + 1)..] : path;
        foreach (var go in ctx.Objects.All)
        {
            if (go.name != name || !go.activeInHierarchy) continue;
            var b = go.GetComponent<Button>();
            if (b is null || !b.isActiveAndEnabled || !b.IsInteractable()) continue;
            if (Replays.Replays.PathOf(go) == path) return b;
        }
        return null;
    }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationIndex = registrations++;
        canvases.Add(c);
        sortDirty = true;
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);
    internal void Register(Selectable s) { if (!selectables.Contains(s)) selectables.Add(s); }

    internal void Unregister(Selectable s)
    {
        selectables.Remove(s);
        if (selected == s) selected = null;
        if (hovered == s) hovered = null;
        if (pressed == s) pressed = null;
    }

    internal void BeginEditing(InputField f)
    {
        if (editing is not null && editing != f) editing.DeactivateInputField();
        editing = f;
        selected = f;
    }

    internal void EndEditing(InputField f) { if (editing == f) editing = null; }

    public void SetSelected(Selectable? s)
    {
        if (editing is not null && editing != s) editing.DeactivateInputField();
        selected = s;
        // A control in a scrolling list is brought into view when it is selected.
        if (s is not null && s.gameObject.rectTransform is { } rt && Up<ScrollRect>(s.transform.parent?.gameObject) is { } list)
            list.ScrollIntoView(rt);
    }

    private void Sort()
    {
        // Insertion sort: stable and allocation-free for the handful of canvases a scene has.
        for (int i = 1; i < canvases.Count; i++)
            for (int j = i; j > 0 && Before(canvases[j], canvases[j - 1]); j--)
                (canvases[j], canvases[j - 1]) = (canvases[j - 1], canvases[j]);
        sortDirty = false;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.registrationIndex < b.registrationIndex;

    /// <summary>The topmost raycast target under a screen point (pixels, y down), or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        var list = Canvases;
        int w = ScreenWidth, h = ScreenHeight;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled || !c.isRoot || c.gameObject.rectTransform is not { } rt) continue;
            float scale = c.ScaleFactor(w, h);
            var toScreen = Canvas.CanvasToScreen(scale, h);
            var rect = new Rect(0, 0, w / scale, h / scale);
            var hit = Hit(rt, toScreen, rect, screenPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? Hit(RectTransform node, Matrix3x2 toScreen, Rect rect, Vector2 p)
    {
        var go = node.gameObject;
        if (!go.activeInHierarchy) return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled && (!group.interactable || !group.blocksRaycasts)) return null;
        bool inside = Matrix3x2.Invert(toScreen, out var inv) && rect.Contains(Vector2.Transform(p, inv));
        var mask = go.GetComponent<RectMask>();
        if (mask is null || !mask.enabled || inside)
        {
            var children = node.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                if (children[i] is not RectTransform child) continue;
                var local = child.Layout(rect, out var childRect);
                var hit = Hit(child, local * toScreen, childRect, p);
                if (hit is not null) return hit;
            }
        }
        if (!inside) return null;
        var g = go.GetComponent<Graphic>();
        return g is not null && g.raycastTarget && g.isActiveAndEnabled ? go : null;
    }

    private static T? Up<T>(GameObject? go) where T : Behaviour
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>Called by the loop before Update.</summary>
    internal void ProcessInput()
    {
        var replays = Replays.Replays.Of(ctx);
        try
        {
            // during a replay the recorded presses stand in for the pointer and the keyboard
            if (!replays.BeginInput(ctx)) TakeInput();
        }
        finally { replays.EndInput(); }
    }

    private void TakeInput()
    {
        var input = ctx.Input;
        float dt = ctx.Time.unscaledDeltaTime;
        sortDirty = true; // sort orders may change at run time; re-sorting a sorted list is one pass
        if (selected is not null && !selected.IsInteractable()) selected = null;
        if (editing is not null && !editing.isFocused) editing = null;

        var p = input.mousePosition;
        var hit = Raycast(p);
        pointerOverUI = hit is not null;
        var over = Up<Selectable>(hit);
        if (over is not null && !over.IsInteractable()) over = null;
        hovered = over;

        if (input.GetKeyDown(KeyCode.Mouse0))
        {
            pressed = over;
            pressPosition = p;
            scrolling = null;
            dragCandidate = Up<ScrollRect>(hit);
            if (editing is not null && editing != over) editing.DeactivateInputField();
            if (over is InputField) selected = over;
            over?.PointerDown(p, this);
        }
        else if (input.GetKey(KeyCode.Mouse0))
        {
            if (scrolling is null && dragCandidate is not null && pressed is not Slider && Vector2.Distance(p, pressPosition) > DragThreshold)
            {
                // A drag that starts on a list item scrolls the list and cancels the click.
                scrolling = dragCandidate;
                scrolling.BeginDrag(pressPosition);
                pressed = null;
            }
            if (scrolling is not null) scrolling.Drag(p, ScaleOf(scrolling), dt);
            else pressed?.PointerDrag(p, this);
        }
        if (input.GetKeyUp(KeyCode.Mouse0))
        {
            if (pressed is not null && pressed == over) pressed.PointerClick();
            scrolling?.EndDrag();
            pressed = null;
            scrolling = null;
            dragCandidate = null;
        }
        if (input.mouseScroll != 0) Up<ScrollRect>(hit)?.Wheel(input.mouseScroll);

        if (editing is not null) editing.ProcessEditing(input);
        else
        {
            if (selected is null || !Reachable(selected, out _)) SelectFirstShown();
            Keyboard(input);
        }

        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            var state = !s.IsInteractable() ? SelectionState.Disabled
                : s == pressed && s == over ? SelectionState.Pressed
                : s == over || s == selected ? SelectionState.Highlighted
                : SelectionState.Normal;
            s.currentState = state;
            s.ApplyLook(state, instant: false, dt);
        }
    }

    private float ScaleOf(Behaviour b) => Canvas.RootOf(b.transform)?.ScaleFactor(ScreenWidth, ScreenHeight) ?? 1f;

    private void Keyboard(InputState input)
    {
        // The menus read the device keys themselves: a driving key bound elsewhere still moves the selection.
        var dir = Vector2.Zero;
        if (input.GetDeviceKeyDown(KeyCode.UpArrow) || input.GetDeviceKeyDown(KeyCode.JoystickDpadUp)) dir = new Vector2(0, -1);
        else if (input.GetDeviceKeyDown(KeyCode.DownArrow) || input.GetDeviceKeyDown(KeyCode.JoystickDpadDown)) dir = new Vector2(0, 1);
        else if (input.GetDeviceKeyDown(KeyCode.LeftArrow) || input.GetDeviceKeyDown(KeyCode.JoystickDpadLeft)) dir = new Vector2(-1, 0);
        else if (input.GetDeviceKeyDown(KeyCode.RightArrow) || input.GetDeviceKeyDown(KeyCode.JoystickDpadRight)) dir = new Vector2(1, 0);
        // The stick moves the selection once per push, like the d-pad.
        var stick = new Vector2(input.padLeftX, input.padLeftY);
        if (stick.Length() < 0.3f) stickNeutral = true;
        else if (stickNeutral && stick.Length() > 0.6f && dir == Vector2.Zero)
        {
            stickNeutral = false;
            dir = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        }
        if (dir != Vector2.Zero && !(selected?.Move(dir) ?? false)) Navigate(dir);

        if (selected is not null && (input.GetDeviceKeyDown(KeyCode.Return) || input.GetDeviceKeyDown(KeyCode.Space) || input.GetDeviceKeyDown(KeyCode.JoystickButtonSouth)))
            selected.Submit();
    }

    /// <summary>Moves the selection to the nearest reachable control in a screen direction (y down).</summary>
    public void Navigate(Vector2 dir)
    {
        Selectable? best = null;
        float bestCost = float.MaxValue;
        bool haveFrom = selected is not null && Reachable(selected, out _);
        var from = haveFrom ? Centre(selected!) : Vector2.Zero;
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (s == selected || !s.navigable || !s.IsInteractable() || !NavigationOn(s) || !Reachable(s, out var c)) continue;
            float cost;
            if (!haveFrom)
            {
                // Nothing selected yet: start at the control nearest the top left.
                cost = c.Y * 4 + c.X;
            }
            else
            {
                var v = c - from;
                float along = Vector2.Dot(v, dir);
                if (along <= 1f) continue;
                float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
                cost = along + across * 2f;
            }
            if (cost < bestCost) { bestCost = cost; best = s; }
        }
        if (best is not null) SetSelected(best);
    }

    /// <summary>Selects the first control of a canvas that selects on show, when one is reachable.</summary>
    private void SelectFirstShown()
    {
        Selectable? best = null;
        float bestCost = float.MaxValue;
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (!s.navigable || !s.IsInteractable() || Canvas.RootOf(s.transform) is not { selectOnShow: true, navigation: true }) continue;
            if (!Reachable(s, out var c)) continue;
            float cost = (s.firstSelected ? 0f : 1e6f) + c.Y * 4 + c.X;
            if (cost < bestCost) { bestCost = cost; best = s; }
        }
        if (best is not null && best != selected) SetSelected(best);
    }

    private static bool NavigationOn(Selectable s) => Canvas.RootOf(s.transform) is not { } c || c.navigation;

    private Vector2 Centre(Selectable s) => s.rectTransform.GetScreenRect(ScreenWidth, ScreenHeight).center;

    /// <summary>
    /// On a canvas and not covered: the pointer at its centre would reach it. A control scrolled out of its
    /// list's window counts as reachable while the list itself is (selecting it scrolls it into view).
    /// </summary>
    private bool Reachable(Selectable s, out Vector2 centre)
    {
        centre = default;
        if (s.gameObject.rectTransform is null) return false;
        centre = Centre(s);
        var hit = Raycast(centre);
        if (hit is not null && hit.transform.IsChildOf(s.transform)) return true;
        if (Up<ScrollRect>(s.transform.parent?.gameObject) is not { } list || list.gameObject.rectTransform is not { } view) return false;
        if (view.ContainsScreenPoint(centre, ScreenWidth, ScreenHeight)) return false; // in the window, yet covered
        var listHit = Raycast(view.GetScreenRect(ScreenWidth, ScreenHeight).center);
        return listHit is not null && listHit.transform.IsChildOf(list.transform);
    }
}
