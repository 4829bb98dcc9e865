using System.Numerics;

namespace Ironclash.Platform.Ui;

public sealed partial class UiSystem
{
    private const float StickThreshold = 0.5f;
    private const float StickRepeatDelay = 0.45f;
    private const float StickRepeatEvery = 0.2f;
    private const float SliderStep = 0.1f;

    private readonly List<Focusable> _focusables = [];
    private readonly List<FocusOrder> _orders = [];
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private Vector2 _stickHeld;
    private float _stickHeldFor;
    private float _stickNextRepeat;

    /// <summary>The button, slider or text field the keyboard or a pad would press now; null when there is none.</summary>
    public Component? FocusTarget { get; private set; }

    /// <summary>True while the focus ring is shown: from a navigation key or pad press until the mouse moves or a touch lands.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Where the focus ring is drawn, in window pixels; null while it is hidden.</summary>
    public UiRectangle? FocusRing { get; private set; }

    /// <summary>The ring's colour: white by default, apart from the accent a game gives its selections.</summary>
    public Color FocusRingColor { get; set; } = new(255, 255, 255);

    /// <summary>The scale of the focused object's canvas, for the ring's thickness.</summary>
    public float FocusRingScale { get; private set; } = 1f;

    /// <summary>
    /// Set by a screen that reads the next key or pad button itself (a control being rebound): the focus neither
    /// moves nor presses while it is set.
    /// </summary>
    public bool FocusHeld { get; set; }

    /// <summary>Moves the focus to this object (a screen choosing its first focus); it shows once a key asks for it.</summary>
    public void FocusOn(Component target) => FocusTarget = target;

    private readonly record struct Focusable(Component Target, UiRectangle Rect, int Layer, int Rank, int First);

    private enum Move { None, Up, Down, Left, Right, Next, Previous }

    private void RunFocus(InputState input, float dt)
    {
        bool pointer = PointerActivity(input);
        if (pointer) { FocusVisible = false; }

        if (FocusHeld) { UpdateRing(); return; }
        var move = NavigationMove(input, dt);
        bool activate = input.KeysPressed.Contains(Key.Enter) || input.KeysPressed.Contains(Key.Space) || AnyPadPressed(input, GamepadButtons.South);

        // a text field that takes typing keeps the keys; Enter hands them back to the focus
        if (Focused is not null)
        {
            if (input.KeysPressed.Contains(Key.Enter))
            {
                // the ring goes to what the focus reaches the field by (a button on it, or the field itself)
                FocusTarget = FocusableOn(Focused.GameObject) ?? Focused;
                Focused = null;
                FocusVisible = true;
            }
            UpdateRing();
            return;
        }

        if (move == Move.None && !activate && !FocusVisible) { FocusRing = null; return; }
        GatherFocusables();
        // nothing to focus (a battle under way): the ring goes, so the Space or A that fires in the battle does
        // not press the card that comes up when it ends
        if (_focusables.Count == 0) { FocusVisible = false; FocusRing = null; return; }
        int at = IndexOf(FocusTarget);
        // the focused object went away (a panel closed, a new screen): the ring moves to the screen's first
        if (at < 0 && FocusVisible)
        {
            FocusTarget = First();
            at = IndexOf(FocusTarget);
            if (at >= 0) { move = Move.None; }
        }

        if (move != Move.None)
        {
            if (!FocusVisible || at < 0)
            {
                // the first key only shows where the focus is
                FocusVisible = _focusables.Count > 0;
                if (at < 0) { FocusTarget = First(); }
            }
            else if (move is Move.Left or Move.Right && _focusables[at].Target is Slider slider)
            {
                float step = (slider.MaxValue - slider.MinValue) * SliderStep;
                if (slider.Interactable) { slider.Value = Math.Clamp(slider.Value + (move == Move.Right ? step : -step), slider.MinValue, slider.MaxValue); }
            }
            else
            {
                int to = move switch
                {
                    Move.Next => (at + 1) % _focusables.Count,
                    Move.Previous => (at - 1 + _focusables.Count) % _focusables.Count,
                    _ => Nearest(at, move),
                };
                if (to >= 0) { FocusTarget = _focusables[to].Target; }
            }
        }
        else if (activate && FocusVisible && at >= 0 && !ShortcutTook(input))
        {
            PressFocused(_focusables[at].Target);
        }
        UpdateRing();
    }

    private bool PointerActivity(InputState input)
    {
        bool moved = !float.IsNaN(_lastMouse.X) && Vector2.DistanceSquared(_lastMouse, input.MousePosition) > 0.25f;
        _lastMouse = input.MousePosition;
        if (moved || input.MousePressed) { return true; }
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++) { if (touches[i].Phase == TouchPhase.Began) { return true; } }
        return false;
    }

    // a key or pad button that some button has as its own shortcut pressed that button already this frame
    private bool ShortcutTook(InputState input) =>
        (input.KeysPressed.Contains(Key.Enter) && _keysHandled.Contains(Key.Enter))
        || (input.KeysPressed.Contains(Key.Space) && _keysHandled.Contains(Key.Space));

    private void PressFocused(Component target)
    {
        switch (target)
        {
            case Button b when b.Click():
                var f = FadeOf(b);
                f.FlashUntil = _clock + ShortcutFlashSeconds;
                _fades[b] = f;
                break;
            case InputField field when field.Interactable:
                Focused = field;
                break;
        }
    }

    private Move NavigationMove(InputState input, float dt)
    {
        var keys = input.KeysPressed;
        if (keys.Contains(Key.Tab) && Focused is null)
        {
            return input.KeysDown.Contains(Key.LeftShift) || input.KeysDown.Contains(Key.RightShift) ? Move.Previous : Move.Next;
        }
        if (keys.Contains(Key.Up) || AnyPadPressed(input, GamepadButtons.DpadUp)) { return Move.Up; }
        if (keys.Contains(Key.Down) || AnyPadPressed(input, GamepadButtons.DpadDown)) { return Move.Down; }
        if (keys.Contains(Key.Left) || AnyPadPressed(input, GamepadButtons.DpadLeft)) { return Move.Left; }
        if (keys.Contains(Key.Right) || AnyPadPressed(input, GamepadButtons.DpadRight)) { return Move.Right; }
        return StickMove(input, dt);
    }

    // the left stick pushed past half way moves once, then again while held
    private Move StickMove(InputState input, float dt)
    {
        var stick = Vector2.Zero;
        foreach (var pad in input.Gamepads)
        {
            if (pad.Connected && pad.LeftStick.LengthSquared() > stick.LengthSquared()) { stick = pad.LeftStick; }
        }
        var dir = Vector2.Zero;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickThreshold)
        {
            dir = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
        }
        if (dir == Vector2.Zero) { _stickHeld = Vector2.Zero; return Move.None; }
        if (dir != _stickHeld)
        {
            _stickHeld = dir;
            _stickHeldFor = 0f;
            _stickNextRepeat = StickRepeatDelay;
        }
        else
        {
            _stickHeldFor += dt;
            if (_stickHeldFor < _stickNextRepeat) { return Move.None; }
            _stickNextRepeat += StickRepeatEvery;
        }
        // the stick's y is positive up
        if (dir.Y > 0f) { return Move.Up; }
        if (dir.Y < 0f) { return Move.Down; }
        return dir.X > 0f ? Move.Right : Move.Left;
    }

    private static bool AnyPadPressed(InputState input, int button)
    {
        foreach (var pad in input.Gamepads) { if (pad.ButtonsPressed.Contains(button)) { return true; } }
        return false;
    }

    // the live, uncovered buttons, sliders and fields under a focus order, in Tab order
    private void GatherFocusables()
    {
        _focusables.Clear();
        _orders.Clear();
        int floor = int.MinValue;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.Modal && c.IsActiveAndEnabled && c.RenderMode == CanvasRenderMode.ScreenSpace) { floor = Math.Max(floor, c.SortOrder); }
        }
        for (int i = 0; i < _nodeCount; i++)
        {
            ref readonly var n = ref _nodes[i];
            if (n.Canvas.SortOrder < floor || n.Canvas.RenderMode != CanvasRenderMode.ScreenSpace) { continue; }
            var target = FocusableOn(n.GameObject);
            if (target is null) { continue; }
            var order = OrderOver(n.GameObject);
            if (order is null || !Uncovered(i, n.Rect)) { continue; }
            int named = order.Names.IndexOf(n.GameObject.Name);
            int rank = named >= 0 ? named : int.MaxValue;
            int first = order.Firsts.IndexOf(n.GameObject.Name);
            _focusables.Add(new Focusable(target, n.Rect, n.Canvas.SortOrder, rank, first < 0 ? int.MaxValue : first));
        }
        // the canvas drawn on top that offers a focus has it: a panel over a screen, a card over a battle
        int top = int.MinValue;
        foreach (var f in _focusables) { top = Math.Max(top, f.Layer); }
        int kept = 0;
        for (int i = 0; i < _focusables.Count; i++) { if (_focusables[i].Layer == top) { _focusables[kept++] = _focusables[i]; } }
        _focusables.RemoveRange(kept, _focusables.Count - kept);
        // named first, in their order; the rest by rows, top to bottom, then left to right
        _focusables.Sort(static (a, b) =>
        {
            int r = a.Rank.CompareTo(b.Rank);
            if (r != 0) { return r; }
            if (MathF.Abs(a.Rect.CentreY - b.Rect.CentreY) > MathF.Min(a.Rect.Height, b.Rect.Height) / 2f) { return a.Rect.CentreY.CompareTo(b.Rect.CentreY); }
            return a.Rect.CentreX.CompareTo(b.Rect.CentreX);
        });
    }

    private static Component? FocusableOn(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) { continue; }
            switch (c)
            {
                case Button { Interactable: true } b: return b;
                case Slider { Interactable: true } s: return s;
                case InputField { Interactable: true } f: return f;
            }
        }
        return null;
    }

    private static FocusOrder? OrderOver(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var order = LiveComponent<FocusOrder>(t.GameObject);
            if (order is not null) { return order; }
        }
        return null;
    }

    // what a tap at the object's centre would reach is the object itself (or a child of it): no panel lies over it
    private bool Uncovered(int node, UiRectangle rect)
    {
        if (!(rect.Width > 0f && rect.Height > 0f)) { return false; }
        if (rect.CentreX < 0f || rect.CentreY < 0f || rect.CentreX > LayoutWidth || rect.CentreY > LayoutHeight) { return false; }
        int hit = HitTest(new Vector2(rect.CentreX, rect.CentreY));
        if (hit < 0) { return false; }
        return hit == node || IsInside(_nodes[hit].GameObject, _nodes[node].GameObject);
    }

    private int IndexOf(Component? target)
    {
        if (target is null) { return -1; }
        for (int i = 0; i < _focusables.Count; i++) { if (_focusables[i].Target == target) { return i; } }
        return -1;
    }

    private Component? First()
    {
        Component? best = _focusables.Count > 0 ? _focusables[0].Target : null;
        int preference = int.MaxValue;
        foreach (var f in _focusables)
        {
            if (f.First < preference) { preference = f.First; best = f.Target; }
        }
        return best;
    }

    // the nearest candidate whose centre lies in the direction, off-axis distance counting double
    private int Nearest(int from, Move move)
    {
        var r = _focusables[from].Rect;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _focusables.Count; i++)
        {
            if (i == from) { continue; }
            var o = _focusables[i].Rect;
            float dx = o.CentreX - r.CentreX, dy = o.CentreY - r.CentreY;
            bool vertical = move is Move.Up or Move.Down;
            float along = move switch { Move.Up => -dy, Move.Down => dy, Move.Left => -dx, _ => dx };
            float across = vertical ? MathF.Abs(dx) : MathF.Abs(dy);
            // inside a cone round the direction, so a step right never lands on a row far below
            if (along < 1f || across > 2f * along) { continue; }
            // edge to edge: a big button next door is near, and one in line (overlapping across) beats one off to the side
            float gap = vertical
                ? MathF.Max(0f, move == Move.Down ? o.Y - r.Bottom : r.Y - o.Bottom)
                : MathF.Max(0f, move == Move.Right ? o.X - r.Right : r.X - o.Right);
            float off = vertical
                ? MathF.Max(0f, MathF.Max(o.X - r.Right, r.X - o.Right))
                : MathF.Max(0f, MathF.Max(o.Y - r.Bottom, r.Y - o.Bottom));
            float score = gap + 2f * off + 0.1f * (along + across);
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    private void UpdateRing()
    {
        FocusRing = null;
        if (!FocusVisible || FocusTarget is null || FocusTarget.IsDestroyed || !FocusTarget.IsActiveAndEnabled) { return; }
        for (int i = 0; i < _nodeCount; i++)
        {
            if (_nodes[i].GameObject != FocusTarget.GameObject) { continue; }
            FocusRing = _nodes[i].Rect;
            FocusRingScale = _nodes[i].Scale;
            return;
        }
    }
}
