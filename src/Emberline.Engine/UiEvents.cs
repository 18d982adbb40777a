namespace Emberline.Engine;

/// <summary>
/// Pointer enter and clicks on the user interface, in canvas units, and the keyboard focus: arrows and
/// Tab move it between the buttons a player can reach, Enter and Space press the focused one, Escape
/// presses the screen's cancel button. A button can be reached when it is active and interactable and
/// nothing lies over its centre (a cover over a locked button, a panel over the menu).
/// </summary>
internal sealed class UiEvents
{
    private readonly Runtime _runtime;
    private SceneObject? _hovered;
    private SceneObject? _pressed;
    private Button? _focused;
    private Button? _shownHover;
    // Reused for the few frames in which a navigation key goes down.
    private readonly List<Button> _reachable = new();

    public UiEvents(Runtime runtime) => _runtime = runtime;

    public SceneObject? Hovered => _hovered is { IsDestroyed: false, ActiveInHierarchy: true } ? _hovered : null;
    public SceneObject? Pressed => _pressed is { IsDestroyed: false, ActiveInHierarchy: true } ? _pressed : null;
    /// <summary>The focused button while the keyboard is in use and the button can still be reached.</summary>
    public Button? Focused => FocusVisible && _focused is not null && Reachable(_focused) ? _focused : null;
    public bool FocusVisible { get; private set; }

    /// <summary>A scene load forgets everything that pointed into the old scene.</summary>
    public void Reset()
    {
        _hovered = null;
        _pressed = null;
        _focused = null;
        _shownHover = null;
        FocusVisible = false;
    }

    public (float W, float H) CanvasSize()
    {
        // Indexed, not foreach: an interface enumerator would allocate every frame.
        var order = _runtime.Scene.UiOrder;
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i].Get<Canvas>() is { } c)
                return (c.Width, c.Height);
        }
        return (1920f, 1080f);
    }

    public void Run()
    {
        var input = _runtime.Input;
        var (cx, cy) = _runtime.WindowToCanvas(input.PointerX, input.PointerY);
        var target = TargetAt(cx, cy);

        if (target != _hovered)
        {
            _hovered = target;
            if (target is not null)
            {
                var comps = target.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Behaviour { Enabled: true } b)
                        _runtime.Invoke(b, HookKind.PointerEnter, null);
                }
            }
        }

        if (input.PointerButtonDown)
        {
            _pressed = target;
            FocusVisible = false;
        }
        ShowState(target);
        if (input.PointerButtonUp)
        {
            var pressed = _pressed;
            _pressed = null;
            ShowState(target);
            if (pressed is not null && pressed == target && !pressed.IsDestroyed && pressed.ActiveInHierarchy
                && pressed.Get<Button>() is { Interactable: true } button)
            {
                var handlers = button.ClickHandlers;
                for (int i = 0; i < handlers.Count; i++)
                    _runtime.InvokeClick(button, handlers[i]);
            }
        }

        Keyboard(input);
    }

    // The hover and press looks follow the pointer's target; a button left behind goes back to normal.
    private void ShowState(SceneObject? target)
    {
        var hovered = target?.Get<Button>();
        if (_shownHover is not null && _shownHover != hovered)
        {
            _shownHover.IsHovered = false;
            _shownHover.IsPressed = false;
        }
        _shownHover = hovered;
        if (hovered is not null)
        {
            hovered.IsHovered = true;
            hovered.IsPressed = _pressed == target;
        }
    }

    private void Keyboard(Input input)
    {
        bool tab = input.GetKeyDown(Key.Tab);
        bool left = input.GetKeyDown(Key.Left), right = input.GetKeyDown(Key.Right);
        bool up = input.GetKeyDown(Key.Up), down = input.GetKeyDown(Key.Down);
        bool escape = input.GetKeyDown(Key.Escape);
        if (!input.AnyKeyDown)
            return;

        CollectReachable();
        if (_reachable.Count == 0)
            return;

        var current = _focused is not null && _reachable.Contains(_focused) ? _focused : null;
        bool press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);

        // A button with keys of its own takes them at once, unless the visible focus is on another
        // button and the key is Enter or Space: then the player meant the focused one.
        if (ByOwnKey(input) is { } keyed && (keyed.KeysWin || !(press && FocusVisible && current is not null && current != keyed)))
        {
            var keys = keyed.Keys;
            for (int k = 0; k < keys.Count; k++)
                input.Consume(keys[k]);
            Press(keyed);
            return;
        }
        if (!(tab || left || right || up || down || press || escape))
            return;

        if (escape && TopmostCancel() is { } cancel)
        {
            input.Consume(Key.Escape);
            if (cancel.CancelConfirms && !(FocusVisible && current == cancel))
                Focus(cancel);
            else
                Press(cancel);
            return;
        }

        if (press)
        {
            input.Consume(Key.Enter);
            input.Consume(Key.Space);
            if (current is not null && FocusVisible)
                Press(current);
            else if (current is null && DefaultButton() is { } first)
            {
                // The screen's first choice holds the focus from the start: the first Enter presses it.
                Focus(first);
                Press(first);
            }
            else
                Focus(current ?? _reachable[0]);
            return;
        }

        if (!(tab || left || right || up || down))
            return;
        // A value row under the shown focus takes Left and Right for itself; Up, Down and Tab still move on.
        if ((left || right) && !(tab || up || down) && FocusVisible && current?.Step is { } step)
        {
            input.Consume(Key.Left);
            input.Consume(Key.Right);
            if (left != right)
                _runtime.InvokeStep(current, step, right ? 1 : -1);
            return;
        }
        input.Consume(Key.Tab);
        input.Consume(Key.Left);
        input.Consume(Key.Right);
        input.Consume(Key.Up);
        input.Consume(Key.Down);
        if (current is null || !FocusVisible)
        {
            // The first navigation key only shows where the focus is.
            Focus(current ?? DefaultButton() ?? _reachable[0]);
            return;
        }
        if (tab)
        {
            Focus(_reachable[(_reachable.IndexOf(current) + 1) % _reachable.Count]);
            return;
        }
        float dx = right ? 1f : left ? -1f : 0f, dy = up ? 1f : down ? -1f : 0f;
        if (Nearest(current, dx, dy) is { } next)
            Focus(next);
    }

    private void Focus(Button b)
    {
        _focused = b;
        FocusVisible = true;
    }

    /// <summary>Runs a button's click handlers as a click on it would.</summary>
    public void Press(Button button)
    {
        var handlers = button.ClickHandlers;
        for (int i = 0; i < handlers.Count; i++)
            _runtime.InvokeClick(button, handlers[i]);
    }

    /// <summary>The closest reachable button in a direction, preferring those in line with the focus.</summary>
    private Button? Nearest(Button from, float dx, float dy)
    {
        var p = from.Owner.Transform.WorldPosition;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _reachable)
        {
            if (b == from)
                continue;
            var q = b.Owner.Transform.WorldPosition;
            float along = (q.X - p.X) * dx + (q.Y - p.Y) * dy;
            if (along <= 1f)
                continue;
            float across = MathF.Abs((q.X - p.X) * dy - (q.Y - p.Y) * dx);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                best = b;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>The topmost reachable button one of whose own keys went down in this frame.</summary>
    private Button? ByOwnKey(Input input)
    {
        Button? found = null;
        foreach (var b in _reachable)
        {
            var keys = b.Keys;
            for (int k = 0; k < keys.Count; k++)
            {
                if (input.GetKeyDown(keys[k]))
                {
                    found = b;
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>The topmost reachable button its screen offers first, or null.</summary>
    private Button? DefaultButton()
    {
        Button? found = null;
        foreach (var b in _reachable)
        {
            if (b.Default)
                found = b;
        }
        return found;
    }

    /// <summary>A screen that opens anew: the focus goes back to its first choice.</summary>
    public void ForgetFocus() => _focused = null;

    private Button? TopmostCancel()
    {
        Button? found = null;
        foreach (var b in _reachable)
        {
            if (b.Cancel)
                found = b;
        }
        return found;
    }

    /// <summary>Reachable buttons in hierarchy order (the order Tab walks).</summary>
    private void CollectReachable()
    {
        _reachable.Clear();
        var order = _runtime.Scene.UiOrder;
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i].Get<Button>() is { Focusable: true } b && Reachable(b))
                _reachable.Add(b);
        }
    }

    public bool Reachable(Button b)
    {
        var o = b.Owner;
        if (!b.IsAttached || o.IsDestroyed || !o.ActiveInHierarchy || !b.Interactable || !IsUnderCanvas(o))
            return false;
        var p = o.Transform.WorldPosition;
        return TargetAt(p.X, p.Y) == o;
    }

    /// <summary>The last-drawn active raycast target (button or image) whose rectangle holds the point.</summary>
    public SceneObject? TargetAt(float cx, float cy)
    {
        SceneObject? best = null;
        int bestOrder = int.MinValue;
        var order = _runtime.Scene.UiOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            float w, h;
            int sorting;
            var image = o.Get<UiImage>();
            var button = o.Get<Button>();
            if (image is { Enabled: true, RaycastTarget: true })
            {
                w = image.Width;
                h = image.Height;
                sorting = image.SortingOrder;
            }
            else if (button is not null)
            {
                w = button.Width;
                h = button.Height;
                sorting = 0;
            }
            else
            {
                continue;
            }
            if (!o.ActiveInHierarchy || !IsUnderCanvas(o))
                continue;
            var m = o.Transform.WorldMatrix;
            float hw = w * 0.5f * MathF.Abs(m.ScaleX), hh = h * 0.5f * MathF.Abs(m.ScaleY);
            if (cx < m.Tx - hw || cx > m.Tx + hw || cy < m.Ty - hh || cy > m.Ty + hh)
                continue;
            // Later in hierarchy order draws on top; sorting order ranks first.
            if (best is null || sorting >= bestOrder)
            {
                best = o;
                bestOrder = sorting;
            }
        }
        return best;
    }

    public static bool IsUnderCanvas(SceneObject o)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Owner.Get<Canvas>() is not null)
                return true;
        }
        return false;
    }
}
