namespace Emberline.Engine;

/// <summary>Pointer enter and clicks on the user interface, in canvas units.</summary>
internal sealed class UiEvents
{
    private readonly Runtime _runtime;
    private SceneObject? _hovered;
    private SceneObject? _pressed;
    private Button? _shownHover;
    private readonly List<Button> _keyed = new();

    public UiEvents(Runtime runtime) => _runtime = runtime;

    public (float W, float H) CanvasSize()
    {
        // Indexed, not foreach: an interface enumerator would allocate every frame.
        var order = _runtime.Scene.HierarchyOrder;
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
            _pressed = target;
        ShowState(target);
        if (input.PointerButtonUp)
        {
            var pressed = _pressed;
            _pressed = null;
            ShowState(target);
            if (pressed is not null && pressed == target && !pressed.IsDestroyed && pressed.ActiveInHierarchy
                && pressed.Get<Button>() is { Interactable: true } button)
            {
                Press(button);
            }
        }

        if (input.AnyKeyDown)
            PressByKeys(input);
    }

    private void Press(Button button)
    {
        var handlers = button.ClickHandlers;
        for (int i = 0; i < handlers.Count; i++)
            _runtime.InvokeClick(button, handlers[i]);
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

    /// <summary>Buttons with a key that went down in this frame are pressed, as a click would press them.</summary>
    private void PressByKeys(Input input)
    {
        // Collected first: a handler may hide or show objects, which rebuilds the hierarchy order.
        _keyed.Clear();
        var order = _runtime.Scene.HierarchyOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            if (o.Get<Button>() is not { Interactable: true } button || button.Keys.Count == 0 || !o.ActiveInHierarchy)
                continue;
            var keys = button.Keys;
            for (int k = 0; k < keys.Count; k++)
            {
                if (input.GetKeyDown(keys[k]))
                {
                    _keyed.Add(button);
                    break;
                }
            }
        }
        for (int i = 0; i < _keyed.Count; i++)
        {
            var button = _keyed[i];
            if (!button.Owner.IsDestroyed && button.Owner.ActiveInHierarchy && button.Interactable)
                Press(button);
        }
        _keyed.Clear();
    }

    /// <summary>The last-drawn active raycast target (button or image) whose rectangle holds the point.</summary>
    public SceneObject? TargetAt(float cx, float cy)
    {
        SceneObject? best = null;
        int bestOrder = int.MinValue;
        var order = _runtime.Scene.HierarchyOrder;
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
