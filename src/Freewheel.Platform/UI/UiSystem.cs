using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;

namespace Freewheel.Platform.UI;

/// <summary>
/// The interface layer: lays out the canvases, routes the pointer to the top-most target under it
/// (pointer down, drag, up and button clicks), keeps buttons' looks, builds the draw list for the
/// window, moves keyboard and gamepad focus (<see cref="FocusNavigator"/>) and traces panels and buttons
/// being shown or hidden.
/// </summary>
public sealed class UiSystem
{
    readonly Engine _engine;
    readonly InputSystem _input;
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _order = new();
    readonly UiDrawList _drawList = new();
    readonly UiDrawList _hitList = new();
    readonly PointerEvent _event = new();
    readonly FocusNavigator _focus;
    int _registrations;

    readonly List<ModalPanel> _dialogs = new();
    readonly List<ModalPanel> _waiting = new();
    readonly List<EscapeButton> _escapeButtons = new();
    long _openings;
    int _drawIndex;

    Action<Key>? _captureKey;
    Action<int>? _captureButton;
    Action? _captureCancelled;
    long _captureFrom;

    GameObject? _pressed, _downReceiver, _dragReceiver, _upReceiver;
    Button? _pressedButton, _hoveredButton;
    Vector2 _lastEventPosition;

    /// <summary>Measures text for scroll views; the window replaces the estimate with its fonts.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = EstimatedTextMeasurer.Instance;

    /// <summary>The top-most target under the pointer this frame, or null.</summary>
    public GameObject? ObjectUnderPointer { get; private set; }
    public string? NameUnderPointer => ObjectUnderPointer?.Name;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    UiSystem(Engine engine, InputSystem input)
    {
        _engine = engine;
        _input = input;
        _focus = new FocusNavigator(input);
    }

    // ---- keyboard and gamepad focus ----

    /// <summary>The button the keyboard or gamepad would press, while the focus is shown; null otherwise.</summary>
    public Button? FocusedButton => _focus.Focused;

    /// <summary>Set by a screen that reads keys and buttons for itself (waiting for a key to bind): the focus
    /// then neither moves nor presses.</summary>
    public bool FocusSuspended { get; set; }

    /// <summary>Shows the focus on a button, when it is on screen and reachable now (inside the top-most dialog).</summary>
    public bool Focus(Button button)
    {
        Build(_hitList);
        return _focus.FocusOn(button, TopDrawn());
    }

    /// <summary>Creates the interface layer (and the input layer when missing) and registers it as a service.</summary>
    public static UiSystem Install(Engine engine, InputSystem? input = null)
    {
        var existing = engine.GetService<UiSystem>();
        if (existing != null) return existing;
        input ??= InputSystem.Install(engine);
        var ui = new UiSystem(engine, input);
        engine.SetService(ui);
        input.PointerRead += ui.RoutePointer;
        input.KeysRead += ui.RouteKeys;
        engine.SceneLoaded += ui.OnSceneLoaded;
        engine.FrameEnded += ui.TakeTurns;
        engine.FrameEnded += ui.TraceVisibility;
        foreach (var s in engine.LoadedScenes) ui.OnSceneLoaded(s);
        ui.OnSceneLoaded(engine.PersistentScene);
        return ui;
    }

    /// <summary>The interface layer of the running engine, or null.</summary>
    public static UiSystem? Current => Engine.Current?.GetService<UiSystem>();

    internal static Vector2 ScreenSizeNow()
    {
        var input = Engine.Current?.GetService<InputSystem>();
        return input == null ? new Vector2(1280f, 720f) : new Vector2(input.ScreenWidth, input.ScreenHeight);
    }

    internal void Track(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = _registrations++;
        _canvases.Add(c);
    }

    internal void Untrack(Canvas c) => _canvases.Remove(c);

    // ---- dialogs ----

    /// <summary>True while any dialog (<see cref="ModalPanel"/>) is shown: riding controls read as let go.</summary>
    public bool DialogOpen
    {
        get
        {
            for (int i = 0; i < _dialogs.Count; i++) if (_dialogs[i].IsOpen) return true;
            return false;
        }
    }

    /// <summary>The shown dialog drawn on top of the others, or null.</summary>
    public ModalPanel? TopDialog
    {
        get
        {
            Build(_hitList);
            return TopDrawn();
        }
    }

    ModalPanel? TopDrawn()
    {
        ModalPanel? top = null;
        for (int i = 0; i < _dialogs.Count; i++)
        {
            var d = _dialogs[i];
            if (d.IsOpen && d.DrawIndex >= 0 && (top == null || d.DrawIndex > top.DrawIndex)) top = d;
        }
        return top;
    }

    internal void DialogOpened(ModalPanel d)
    {
        d.OpenedAt = ++_openings;
        d.Waiting = false;
        _waiting.Remove(d);
        if (!_dialogs.Contains(d)) _dialogs.Add(d);
    }

    internal void DialogClosed(ModalPanel d) => _dialogs.Remove(d);

    internal void EscapeButtonShown(EscapeButton b) { if (!_escapeButtons.Contains(b)) _escapeButtons.Add(b); }
    internal void EscapeButtonHidden(EscapeButton b) => _escapeButtons.Remove(b);

    // ---- capturing one key or button (rebinding a control) ----

    /// <summary>True while the next key or gamepad button press is being captured.</summary>
    public bool Capturing => _captureKey != null;

    /// <summary>
    /// Hands the next key press (from the next frame on) to <paramref name="key"/> or the next gamepad button press
    /// to <paramref name="button"/>, and nothing else sees it: no escape, no dialog key. Escape, the gamepad's Start
    /// or a pointer press cancels instead (<paramref name="cancelled"/>). A capture already waiting is cancelled first.
    /// </summary>
    public void CaptureNextInput(Action<Key> key, Action<int> button, Action cancelled)
    {
        CancelCapture();
        _captureKey = key;
        _captureButton = button;
        _captureCancelled = cancelled;
        _captureFrom = _engine.Clock.FrameCount + 1;
    }

    /// <summary>Stops a waiting capture and tells its owner; nothing happens when none waits.</summary>
    public void CancelCapture()
    {
        var cancelled = _captureCancelled;
        if (!EndCapture()) return;
        Run(cancelled, "cancelling a capture");
    }

    bool EndCapture()
    {
        if (_captureKey == null) return false;
        _captureKey = null;
        _captureButton = null;
        _captureCancelled = null;
        return true;
    }

    static void Run(Action? action, string what)
    {
        try { action?.Invoke(); }
        catch (Exception e) { Log.Error($"{what} failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>While capturing, the first key or button press goes to the capture and the frame's keys do nothing else.</summary>
    bool RouteCapture()
    {
        if (_captureKey == null) return false;
        if (_engine.Clock.FrameCount < _captureFrom) return true;
        // Escape, or Start on a gamepad, cancels (a player with only a pad has no Escape).
        if (_input.GetKeyDown(Key.Escape) || _input.GetGamepadButtonDown(GamepadButtons.Start))
        {
            _input.ConsumeKeyDown(Key.Escape);
            _input.ConsumeGamepadButtonDown(GamepadButtons.Start);
            CancelCapture();
            return true;
        }
        var k = _input.FirstKeyDown();
        if (k != Key.None)
        {
            _input.ConsumeKeyDown(k);
            var done = _captureKey;
            EndCapture();
            try { done(k); }
            catch (Exception e) { Log.Error($"a captured key failed: {e.GetType().Name}: {e.Message}"); }
            return true;
        }
        int b = _input.FirstGamepadButtonDown();
        if (b >= 0)
        {
            _input.ConsumeGamepadButtonDown(b);   // a captured B is not also "back" to the screen behind
            var pressed = _captureButton;
            EndCapture();
            try { pressed?.Invoke(b); }
            catch (Exception e) { Log.Error($"a captured button failed: {e.GetType().Name}: {e.Message}"); }
        }
        return true;
    }

    /// <summary>A window that loses the focus mid-ride pauses it: the shown escape button marked for it is pressed.</summary>
    void PauseOnFocusLoss()
    {
        if (!_input.FocusLostThisFrame || TopDrawn() != null) return;
        for (int i = _escapeButtons.Count - 1; i >= 0; i--)
        {
            var e = _escapeButtons[i];
            if (!e.PressOnFocusLoss) continue;
            var b = e.GetComponent<Button>();
            if (b == null || !b.IsClickable) continue;
            Log.Info("window lost the focus: the ride pauses");
            b.Click();
            return;
        }
    }

    /// <summary>Escape (and the gamepad's B and Start) acts on the top-most dialog; with none open it presses a
    /// shown escape button (B only outside a ride, where it may be a riding control). Either way the key is used
    /// up, so no other screen also answers it. The arrow and page keys scroll the text of the top-most dialog;
    /// the rest move and press the focus.</summary>
    void RouteKeys()
    {
        PauseOnFocusLoss();
        if (RouteCapture()) return;
        var top = TopDrawn();
        bool scrolls = top != null && ScrollByKeys(top);
        if (!FocusSuspended) _focus.Route(top, scrolls, _engine.Clock.UnscaledTimeAsDouble);

        bool escape = _input.GetKeyDown(Key.Escape);
        bool padBack = _input.GetGamepadButtonDown(GamepadButtons.B);
        bool padStart = _input.GetGamepadButtonDown(GamepadButtons.Start);
        if (!escape && !padBack && !padStart) return;
        if (top != null)
        {
            UseUpBack();
            top.Back();
            return;
        }
        for (int i = _escapeButtons.Count - 1; i >= 0; i--)
        {
            var b = _escapeButtons[i].GetComponent<Button>();
            if (b == null || !b.IsClickable) continue;
            if (!escape && !padStart && InsideNoFocusGroup(b.GameObject)) continue;
            UseUpBack();
            b.Click();
            return;
        }
    }

    void UseUpBack()
    {
        _input.ConsumeKeyDown(Key.Escape);
        _input.ConsumeGamepadButtonDown(GamepadButtons.B);
        _input.ConsumeGamepadButtonDown(GamepadButtons.Start);
        _focus.KeysInUse();
    }

    static bool InsideNoFocusGroup(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<NoKeyboardFocus>() is { Enabled: true }) return true;
        return false;
    }

    /// <summary>Scrolls the top dialog's text by the keys; false when it has none to scroll.</summary>
    bool ScrollByKeys(ModalPanel top)
    {
        var view = ShownScrollView(top.GameObject);
        if (view == null) return false;
        float notches = 0f;
        if (_input.GetKeyDown(Key.DownArrow) || _input.GetGamepadButtonDown(GamepadButtons.DpadDown)) notches -= 1f;
        if (_input.GetKeyDown(Key.UpArrow) || _input.GetGamepadButtonDown(GamepadButtons.DpadUp)) notches += 1f;
        float stick = _input.State.GamepadConnected ? _input.State.GamepadLeftStick.Y : 0f;
        if (MathF.Abs(stick) > 0.5f) view.ScrollOffset -= stick * view.ViewportHeight * 1.2f * _engine.Clock.UnscaledDeltaTime;
        bool page = _input.GetKeyDown(Key.PageDown) || _input.GetKeyDown(Key.PageUp) || _input.GetKeyDown(Key.Home) || _input.GetKeyDown(Key.End);
        if (notches == 0f && !page) return true;
        if (notches != 0f) view.ScrollBy(notches);
        if (_input.GetKeyDown(Key.PageDown)) view.ScrollOffset += view.ViewportHeight * 0.9f;
        if (_input.GetKeyDown(Key.PageUp)) view.ScrollOffset -= view.ViewportHeight * 0.9f;
        if (_input.GetKeyDown(Key.Home)) view.ScrollOffset = 0f;
        if (_input.GetKeyDown(Key.End)) view.ScrollOffset = view.MaxOffset;
        return true;
    }

    /// <summary>The first shown scroll view in the tree (searched without allocating: it runs every frame a dialog is up).</summary>
    static ScrollView? ShownScrollView(GameObject go)
    {
        if (!go.ActiveSelf) return null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ScrollView s && s.IsActiveAndEnabled) return s;
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            if (ShownScrollView(kids[i].GameObject) is { } found) return found;
        return null;
    }

    /// <summary>One dialog at a time: one that waits its turn and opened while another shows is put aside until the screen is clear.</summary>
    void TakeTurns()
    {
        for (int i = _dialogs.Count - 1; i >= 0; i--)
            if (_dialogs[i].IsDestroyed) _dialogs.RemoveAt(i);
        for (int i = _waiting.Count - 1; i >= 0; i--)
            if (_waiting[i].IsDestroyed) _waiting.RemoveAt(i);

        ModalPanel? first = null;
        for (int i = 0; i < _dialogs.Count; i++)
        {
            var d = _dialogs[i];
            if (!d.IsOpen || InsideAnotherDialog(d)) continue;
            if (first == null || d.OpenedAt < first.OpenedAt) first = d;
        }
        if (first != null)
        {
            for (int i = _dialogs.Count - 1; i >= 0; i--)
            {
                var d = _dialogs[i];
                if (ReferenceEquals(d, first) || !d.IsOpen || !d.WaitsTurn || d.OpenedAt < first.OpenedAt || InsideAnotherDialog(d)) continue;
                d.Waiting = true;
                _waiting.Add(d);
                d.GameObject.SetActive(false);
            }
            return;
        }
        while (_waiting.Count > 0)
        {
            var next = _waiting[0];
            _waiting.RemoveAt(0);
            if (next.IsDestroyed || !next.Waiting) continue;
            next.Waiting = false;
            next.GameObject.SetActive(true);
            return;
        }
    }

    static bool InsideAnotherDialog(ModalPanel d)
    {
        for (var t = d.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<ModalPanel>() is { } outer && outer.IsOpen) return true;
        return false;
    }

    // ---- draw list and hit test ----

    /// <summary>The visible interface in draw order, laid out for the current screen. The list is reused.</summary>
    public UiDrawList GetDrawList()
    {
        Build(_drawList);
        _focus.Validate(TopDrawn());
        _focus.DrawRing(_drawList, _engine.Clock.UnscaledTimeAsDouble);
        return _drawList;
    }

    /// <summary>
    /// The pixel size and weight of every label under the root canvases at the current screen size, those shown now
    /// first, then the hidden ones: the text sizes the scene will ask a text renderer for (but those of elements that
    /// scale as they move).
    /// </summary>
    public void CollectTextSizes(ICollection<(float PixelSize, bool Bold)> into)
    {
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                if (!c.IsRootCanvas) continue;
                float k = c.ScaleFactor;
                foreach (var label in c.GetComponentsInChildren<Label>(includeInactive: true))
                    if (label.GameObject.ActiveInHierarchy == (pass == 0)) into.Add((label.FontSize * k, label.Bold));
            }
    }

    /// <summary>The top-most raycast target at a screen point (pixels, y up), or null.</summary>
    public GameObject? HitTest(Vector2 screenPoint)
    {
        Build(_hitList);
        return HitIn(_hitList, screenPoint);
    }

    static GameObject? HitIn(UiDrawList list, Vector2 p)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            ref readonly var it = ref list[i];
            if (!it.RaycastTarget || !it.Rect.Contains(p)) continue;
            if (it.HasClip && !it.Clip.Contains(p)) continue;
            return it.Source;
        }
        return null;
    }

    void Build(UiDrawList list)
    {
        list.Clear();
        var screen = ScreenSizeNow();
        list.ScreenWidth = (int)screen.X;
        list.ScreenHeight = (int)screen.Y;
        SortCanvases();
        _drawIndex = 0;
        _focus.BeginLayout();
        for (int i = 0; i < _dialogs.Count; i++) _dialogs[i].DrawIndex = -1;
        for (int i = 0; i < _order.Count; i++)
        {
            var c = _order[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            float k = c.ScaleFactor;
            var root = new UiRect(0f, 0f, screen.X / k, screen.Y / k);
            Walk(list, c.GameObject, new ScreenMapping(Vector2.Zero, new Vector2(k)), root, default, false, isCanvas: true, null, false);
        }
    }

    void SortCanvases()
    {
        _order.Clear();
        for (int i = _canvases.Count - 1; i >= 0; i--)
            if (_canvases[i].IsDestroyed) _canvases.RemoveAt(i);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = _order.Count;
            while (j > 0 && Before(c, _order[j - 1])) j--;
            _order.Insert(j, c);
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.RegistrationOrder < b.RegistrationOrder;

    void Walk(UiDrawList list, GameObject go, ScreenMapping map, UiRect parentRect, UiRect clip, bool hasClip, bool isCanvas,
        ModalPanel? dialog, bool noFocus)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var ut = go.GetComponent<UiTransform>();
        UiRect rect; ScreenMapping inner; UiRect screenRect;
        if (ut != null && !isCanvas)
        {
            rect = ut.LayoutIn(parentRect);
            inner = map.Then(ut.PivotIn(parentRect), ut.Scale2);
            screenRect = inner.Apply(rect);
        }
        else
        {
            rect = parentRect;
            screenRect = map.Apply(rect);
            inner = map;
        }

        Button? button = null;
        ScrollView? scroll = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button b && !b.IsDestroyed) { button = b; }
            else if (comps[i] is ScrollView s && s.Enabled) scroll = s;
            else if (comps[i] is ModalPanel d && d.Enabled) { d.DrawIndex = _drawIndex++; dialog = d; }
            else if (comps[i] is NoKeyboardFocus nf && nf.Enabled) noFocus = true;
        }
        var tinted = button?.Graphic;
        float px = inner.Scale.Y; // pixels per reference unit at this depth

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            ref var it = ref list.Add();
            it.Source = go;
            it.Rect = screenRect;
            it.Clip = clip;
            it.HasClip = hasClip;
            it.RaycastTarget = g.RaycastTarget;
            it.Color = ReferenceEquals(g, tinted) && button!.Enabled ? g.Color * button.CurrentTint : g.Color;
            if (g is Image img)
            {
                it.Kind = UiDrawKind.Image;
                it.Texture = img.Texture;
                it.FillMethod = img.FillMethod;
                it.FillOrigin = img.FillOrigin;
                it.FillAmount = img.FillAmount;
                it.FillClockwise = img.FillClockwise;
                it.CornerRadius = img.CornerRadius * px;
                it.OutlineColor = img.OutlineColor;
                it.OutlineWidth = img.OutlineWidth * px;
                it.PreserveAspect = img.PreserveAspect;
            }
            else if (g is Label label)
            {
                it.Kind = UiDrawKind.Label;
                it.Text = label.Text ?? "";
                it.FontSize = label.FontSize * px;
                it.Alignment = label.Alignment;
                it.Wrap = label.Wrap;
                it.Bold = label.Bold;
                it.LineSpacing = label.LineSpacing;
            }
        }

        if (button != null && button.IsClickable && OnScreen(screenRect, clip, hasClip, list))
        {
            _focus.Found(new FocusNavigator.Focusable
            {
                Button = button, Rect = screenRect, Clip = clip, HasClip = hasClip, Dialog = dialog, Excluded = noFocus,
                CornerRadius = (button.Graphic as Image)?.CornerRadius * px ?? 0f, PixelsPerUnit = px,
            });
        }

        if (scroll != null)
        {
            scroll.Refresh(TextMeasurer);
            clip = hasClip ? clip.Intersect(screenRect) : screenRect;
            hasClip = true;
        }

        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].GameObject;
            if (child.GetComponent<Canvas>() is { } nested && nested.Enabled == false) continue;
            Walk(list, child, inner, rect, clip, hasClip, isCanvas: false, dialog, noFocus);
        }
    }

    /// <summary>Its middle lies on the screen and inside its clip: a button scrolled or placed out of sight takes no focus.</summary>
    static bool OnScreen(UiRect r, UiRect clip, bool hasClip, UiDrawList list)
    {
        var c = r.Center;
        if (r.Width <= 0f || r.Height <= 0f || c.X < 0f || c.Y < 0f || c.X > list.ScreenWidth || c.Y > list.ScreenHeight) return false;
        return !hasClip || clip.Contains(c);
    }

    // ---- pointer routing ----

    void RoutePointer()
    {
        var input = _input;
        Build(_hitList);
        var pos = input.PointerPosition;
        var hit = input.PointerPresent ? HitIn(_hitList, pos) : null;
        ObjectUnderPointer = hit;
        input.PointerOverUi = hit != null;

        var ev = _event;
        ev.PointerId = 0;
        ev.ObjectUnderPointer = hit;
        ev.Position = pos;

        var hovered = NearestButton(hit);
        if (input.PointerPressed)
        {
            CancelCapture();
            _pressed = hit;
            ev.PressPosition = pos;
            ev.PressedObject = hit;
            ev.Delta = Vector2.Zero;
            _lastEventPosition = pos;
            input.PressStartedOnUi = hit != null;
            _pressedButton = hovered != null && hovered.IsClickable ? hovered : null;
            _downReceiver = Receiver<IPointerDownHandler>(hit);
            _dragReceiver = Receiver<IDragHandler>(hit);
            _upReceiver = Receiver<IPointerUpHandler>(hit);
            if (_downReceiver != null) Deliver<IPointerDownHandler>(_downReceiver, static (h, e) => h.OnPointerDown(e));
            if (hit != null) ScrollByWheel(hit, input.Wheel);
        }
        else if (input.PointerHeld)
        {
            ev.PressedObject = _pressed;
            ev.Delta = pos - _lastEventPosition;
            if (ev.Delta != Vector2.Zero && _dragReceiver != null)
            {
                _lastEventPosition = pos;
                Deliver<IDragHandler>(_dragReceiver, static (h, e) => h.OnDrag(e));
            }
        }
        else
        {
            if (input.PointerReleased)
            {
                ev.PressedObject = _pressed;
                ev.Delta = pos - _lastEventPosition;
                if (_upReceiver != null) Deliver<IPointerUpHandler>(_upReceiver, static (h, e) => h.OnPointerUp(e));
                var button = _pressedButton;
                _pressed = _downReceiver = _dragReceiver = _upReceiver = null;
                _pressedButton = null;
                if (button != null && ReferenceEquals(hovered, button)) button.Click();
            }
            if (hit != null && input.Wheel != 0f) ScrollByWheel(hit, input.Wheel);
        }

        // Looks: hovered while the pointer is over it; pressed while it holds the press and is over it.
        if (_hoveredButton != null && !ReferenceEquals(_hoveredButton, hovered)) { _hoveredButton.Hovered = false; _hoveredButton.Pressed = false; }
        _hoveredButton = hovered;
        if (hovered != null)
        {
            hovered.Hovered = true;
            hovered.Pressed = input.PointerHeld && ReferenceEquals(hovered, _pressedButton);
        }
    }

    static Button? NearestButton(GameObject? go)
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b != null && b.Enabled) return b;
        }
        return null;
    }

    static GameObject? Receiver<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
            if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsRootCanvas) break;
        }
        return null;
    }

    void Deliver<T>(GameObject target, Action<T, PointerEvent> call) where T : class
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i].IsDestroyed) continue;
            // A let-go still reaches a handler hidden during the press, so it can reset itself.
            if (!comps[i].IsActiveAndEnabled && typeof(T) != typeof(IPointerUpHandler)) continue;
            try { call(h, _event); }
            catch (Exception e) { Log.Error($"pointer handler of {target.Transform.Path} failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    static void ScrollByWheel(GameObject hit, float wheel)
    {
        if (wheel == 0f) return;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<ScrollView>();
            if (s != null && s.IsActiveAndEnabled) { s.ScrollBy(wheel); return; }
        }
    }

    // ---- the trace ----

    void OnSceneLoaded(Scene scene)
    {
        _waiting.Clear();
        _pressed = _downReceiver = _dragReceiver = _upReceiver = null;
        _pressedButton = _hoveredButton = null;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Discover(roots[i]);
    }

    /// <summary>Finds canvases, including inactive ones, and takes the current looks as the baseline.</summary>
    void Discover(GameObject go)
    {
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas)
        {
            Track(canvas);
            Baseline(go);
            return;
        }
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Discover(kids[i].GameObject);
    }

    static void Baseline(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Panel p) p.TracedVisible = (sbyte)(p.IsActiveAndEnabled ? 1 : 0);
            else if (comps[i] is Button b) b.TracedVisible = (sbyte)(b.IsActiveAndEnabled ? 1 : 0);
        }
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Baseline(kids[i].GameObject);
    }

    void TraceVisibility()
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (c.IsDestroyed) { _canvases.RemoveAt(i); continue; }
            if (c.IsRootCanvas) TraceIn(c.GameObject, suppressed: false);
        }
    }

    /// <summary>Traces the outermost panel or button whose visibility changed; what lies inside it follows silently.</summary>
    static void TraceIn(GameObject go, bool suppressed)
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        bool changedHere = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            sbyte now = (sbyte)(comp.IsActiveAndEnabled ? 1 : 0);
            if (comp is Panel p) changedHere |= Observe(ref p.TracedVisible, now, go, "panel", suppressed || changedHere);
            else if (comp is Button b) changedHere |= Observe(ref b.TracedVisible, now, go, "button", suppressed || changedHere);
        }
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++) TraceIn(kids[i].GameObject, suppressed || changedHere);
    }

    static bool Observe(ref sbyte traced, sbyte now, GameObject go, string what, bool silent)
    {
        if (traced == now) return false;
        bool first = traced < 0;
        traced = now;
        if (first) return false;
        if (!silent && Trace.Enabled)
            Trace.Write("ui", ("path", go.Transform.Path), ("state", now == 1 ? "shown" : "hidden"), ("element", what));
        return true;
    }
}
