using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;

namespace Velmora.Engine.UI;

/// <summary>
/// On-screen controls: layout of the live scenes' canvases, pointer routing (hover, press, click), slider drags
/// and keyboard shortcuts, plus the look-ups that scenario files use (<see cref="FindControl"/>, <see cref="Click"/>).
/// Drawing order, which is also the pointer's order from the bottom up: canvases by <see cref="Canvas.SortOrder"/>
/// (the current scene's before the survivors' at equal order), and inside a canvas each object before its children
/// and earlier siblings before later ones. Only objects active in the hierarchy take part; an element takes the
/// pointer when its component is enabled and <see cref="UiElement.BlocksPointer"/> is set. The left mouse button
/// presses and clicks; the right one holds the controls that take it (<see cref="Button.RightButtonHolds"/>), and a
/// press of either where no control is under the pointer is told to the game (<see cref="HeldOffControls"/>).
/// Main thread.
/// </summary>
public sealed partial class UiSystem
{
    readonly GameEngine engine;
    readonly List<UiElement> hovered = new();
    UiElement? pressed, pressedRight;
    bool lastDown, lastRightDown, leftOff, rightOff;
    float interfaceScale = 1f;
    // the last click the pointer made: a press right after it, on the spot, on another control, is spent
    Button? lastClicked;
    double lastClickTime = double.NegativeInfinity;
    Vector2 lastClickAt;

    /// <summary>How long after a click a press on the same spot is taken as the same gesture (a double click, a
    /// bouncing button): it does not reach a control that the click brought up under the pointer.</summary>
    public const double SpentSeconds = 0.35;

    internal UiSystem(GameEngine engine) { this.engine = engine; }

    // ---- coordinates ----

    /// <summary>The player's interface scale: every canvas is drawn this much larger (0.5 to 3; 1 is the layout's
    /// own size, see <see cref="Canvas"/>).</summary>
    public float InterfaceScale { get => interfaceScale; set => interfaceScale = CleanScale(value); }

    internal static float CleanScale(float s) => float.IsFinite(s) ? Math.Clamp(s, 0.5f, 3f) : 1f;

    /// <summary>Window pixels per reference pixel (see <see cref="Canvas"/> for the rule).</summary>
    public float Scale => Canvas.ScaleFor(engine.Input.ScreenSize, interfaceScale);
    /// <summary>The canvas size in reference pixels for the current window.</summary>
    public Vector2 ReferenceSize => Canvas.ReferenceSizeFor(engine.Input.ScreenSize, interfaceScale);
    public Vector2 WindowToReference(Vector2 window) => window / Scale;
    public Vector2 ReferenceToWindow(Vector2 reference) => reference * Scale;

    // ---- layout ----

    /// <summary>Active, enabled canvases of the live scenes in drawing order (a canvas inside another canvas's tree
    /// is drawn as part of that tree).</summary>
    public List<Canvas> Canvases()
    {
        var list = new List<(Canvas c, int i)>();
        int n = 0;
        foreach (var scene in engine.LiveScenes)
            foreach (var comp in scene.WithCall(FrameCall.Canvas))
                if (comp is Canvas c && c.IsActiveAndEnabled && !InsideAnotherCanvas(c)) list.Add((c, n++));
        list.Sort((a, b) => a.c.SortOrder != b.c.SortOrder ? a.c.SortOrder.CompareTo(b.c.SortOrder) : a.i.CompareTo(b.i));
        return list.ConvertAll(x => x.c);
    }

    static bool InsideAnotherCanvas(Canvas c)
    {
        for (var p = c.GameObject.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } outer && outer.Enabled) return true;
        return false;
    }

    /// <summary>Every visible UI object of this frame with its rectangle, in drawing order.</summary>
    public List<UiNode> Layout() => LayoutInto(new List<UiNode>());

    List<UiNode> LayoutInto(List<UiNode> nodes)
    {
        nodes.Clear();
        foreach (var c in Canvases()) Walk(c.GameObject, c.Box, UiMap.Identity, c, 0, nodes);
        return nodes;
    }

    // The pointer step's layout, made again every frame into the same list.
    readonly List<UiNode> frameNodes = new();

    /// <summary>Lays out <paramref name="go"/> in <paramref name="parentBox"/> (in the units of its parent's
    /// layout, which <paramref name="map"/> takes to the canvas), then its children; a scrolled area shows only the
    /// children that lie wholly inside it.</summary>
    static void Walk(GameObject go, UiBox parentBox, UiMap map, Canvas canvas, int depth, List<UiNode> nodes)
    {
        UiBox box;
        if (go.GetComponent<Canvas>() is { Enabled: true } own) { box = own.Box; canvas = own; map = UiMap.Identity; }
        else if (go.GetComponent<UiRect>() is { } r) (box, map) = r.Place(parentBox, map);
        else box = parentBox;
        nodes.Add(new UiNode(go, map.Apply(box), canvas, depth, map.K));
        if (go.GetComponent<ScrollArea>() is { Enabled: true } scroll)
        {
            scroll.Measure(box);
            var content = scroll.Content(box);
            foreach (var ch in go.Transform.Children)
            {
                if (!ch.GameObject.ActiveSelf || ch.GameObject.IsDestroyed) continue;
                var child = scroll.ChildBox(ch.GameObject, content);
                if (!box.Holds(child)) continue;
                if (scroll.CellHeight > 0) WalkPlaced(ch.GameObject, child, map, canvas, depth + 1, nodes);
                else Walk(ch.GameObject, content, map, canvas, depth + 1, nodes);
            }
            return;
        }
        foreach (var ch in go.Transform.Children)
            if (ch.GameObject.ActiveSelf && !ch.GameObject.IsDestroyed) Walk(ch.GameObject, box, map, canvas, depth + 1, nodes);
    }

    /// <summary>As <see cref="Walk"/>, for an object whose box its parent gives (a cell of a grid).</summary>
    static void WalkPlaced(GameObject go, UiBox box, UiMap map, Canvas canvas, int depth, List<UiNode> nodes)
    {
        nodes.Add(new UiNode(go, map.Apply(box), canvas, depth, map.K));
        foreach (var ch in go.Transform.Children)
            if (ch.GameObject.ActiveSelf && !ch.GameObject.IsDestroyed) Walk(ch.GameObject, box, map, canvas, depth + 1, nodes);
    }

    // ---- hit testing ----

    /// <summary>The top-most element that takes the pointer at <paramref name="windowPos"/> (window pixels), or null.</summary>
    public UiElement? HitTest(Vector2 windowPos) => HitTest(Layout(), windowPos);

    UiElement? HitTest(List<UiNode> nodes, Vector2 windowPos)
    {
        var p = WindowToReference(windowPos);
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            if (!nodes[i].Box.Contains(p)) continue;
            var comps = nodes[i].Object.Components;
            for (int k = comps.Count - 1; k >= 0; k--)
                if (comps[k] is UiElement e && e.BlocksPointer && e.IsActiveAndEnabled) return e;
        }
        return null;
    }

    /// <summary>The top-most element under the pointer as of this frame's step 0 (null when the pointer is over no UI).</summary>
    public UiElement? Hovered { get; private set; }
    /// <summary>True when the pointer is over an element that takes it (the game's own pointer use should yield).</summary>
    public bool PointerOverUi => Hovered != null;
    /// <summary>The interactable button or slider under the pointer (through its pictures and labels), or null.</summary>
    public UiElement? HoveredControl => Hovered is { } h && ResolveTarget(h) is var t
        && (t is Button { Interactable: true } || t is Slider { Interactable: true }) ? t : null;
    /// <summary>The element the pointer is holding down, if any.</summary>
    public UiElement? Pressed => pressed;

    /// <summary>The control a press on <paramref name="hit"/> goes to: the nearest button or slider at or above it
    /// (a picture on a button presses the button), else the element itself.</summary>
    static UiElement ResolveTarget(UiElement hit)
    {
        for (var go = hit.GameObject; go != null; go = go.Parent)
            foreach (var c in go.Components)
                if ((c is Button || c is Slider) && c.IsActiveAndEnabled) return (UiElement)c;
        return hit;
    }

    // ---- frame step 0 ----

    /// <summary>Frame step 0, before the clock: routes the pointer (hover, press, hold, release, click, slider drag),
    /// then keyboard shortcuts.</summary>
    internal void ProcessPointer()
    {
        var input = engine.Input;
        var nodes = LayoutInto(frameNodes);
        bool down = input.MouseDown;
        bool pressEdge = input.MousePressed || (down && !lastDown);
        bool releaseEdge = input.MouseReleased || (!down && lastDown);
        lastDown = down;

        var hit = HitTest(nodes, input.MousePosition);
        Hovered = hit;
        UpdateHover(hit);

        if (pressed != null && !pressed.IsActiveAndEnabled) Release(null);   // hidden while held: the hold ends
        if (releaseEdge && down && pressed != null) Release(hit, byPointer: true);   // let go and pressed again within a frame
        if (pressEdge)
        {
            if (pressed != null) Release(null);
            if (hit != null && !Spent(hit, input.MousePosition)) Press(hit);
            leftOff = pressed == null && OffControls(nodes, hit);
        }
        if (pressed != null && (down || pressEdge)) Hold(input.MousePosition);
        if (!down && pressed != null) Release(hit, byPointer: true);
        if (!down && !pressEdge) leftOff = false;
        if (pressEdge && pressed != null && IsFocusable(pressed)) { SetFocus(pressed); FocusVisible = false; }
        if (input.MouseDelta.LengthSquared() > 4) FocusVisible = false;
        ProcessRightButton(nodes, hit);
        if (input.MouseWheel != 0) ScrollAt(nodes, hit, input.MouseWheel);

        if (!KeyboardTaken) ProcessShortcuts(nodes);
        ProcessFocus(nodes);
    }

    // ---- the right button, presses off the controls ----

    /// <summary>True while <paramref name="button"/> is held and went down where no control was under the pointer
    /// and no screen covered the view (on the road, in the driving view): the game may make the mouse buttons its
    /// pedals there. A press that went down on a control stays that control's, wherever the pointer goes.</summary>
    public bool HeldOffControls(PointerButton button) => button switch
    {
        PointerButton.Left => leftOff && engine.Input.MouseDown,
        PointerButton.Right => rightOff && engine.Input.MouseRightDown,
        _ => false,
    };

    /// <summary>The control the right mouse button holds, if any.</summary>
    public UiElement? PressedByRightButton => pressedRight;

    /// <summary>No control takes a press at the pointer: nothing is there, or what is there is a picture or a label
    /// of the view and no screen's backdrop.</summary>
    static bool OffControls(List<UiNode> nodes, UiElement? hit)
    {
        if (hit == null) return true;
        var target = ResolveTarget(hit);
        if (target is Button or Slider) return false;
        foreach (var node in nodes)
            if (ReferenceEquals(node.Object, hit.GameObject)) return !node.Box.Covers(node.Canvas.Box);
        return true;
    }

    void ProcessRightButton(List<UiNode> nodes, UiElement? hit)
    {
        var input = engine.Input;
        bool down = input.MouseRightDown;
        bool pressEdge = input.MouseRightPressed || (down && !lastRightDown);
        bool releaseEdge = input.MouseRightReleased || (!down && lastRightDown);
        lastRightDown = down;
        if (pressedRight != null && !pressedRight.IsActiveAndEnabled) ReleaseRight();
        if (releaseEdge && down && pressedRight != null) ReleaseRight();
        if (pressEdge)
        {
            ReleaseRight();
            if (hit != null && ResolveTarget(hit) is Button { RightButtonHolds: true, Interactable: true } b && !ReferenceEquals(b, pressed))
            {
                pressedRight = b;
                b.IsPressed = true;
            }
            rightOff = pressedRight == null && OffControls(nodes, hit);
        }
        if (pressedRight is Button held && (down || pressEdge) && held.OnPress is { } onPress) engine.Guard(held, nameof(Button.OnPress), onPress);
        if (!down && !pressEdge)
        {
            ReleaseRight();
            rightOff = false;
        }
    }

    void ReleaseRight()
    {
        var p = pressedRight;
        pressedRight = null;
        if (p is not Button b) return;
        b.IsPressed = ReferenceEquals(pressed, b);
        if (b.OnRelease is { } onRelease) engine.Guard(b, nameof(Button.OnRelease), onRelease);
    }

    /// <summary>A press right after a click, on the same spot, that would land on another control: the click
    /// brought that control up under the pointer (or a button bounced), and the press is spent on the click.</summary>
    bool Spent(UiElement hit, Vector2 pointer)
    {
        if (lastClicked == null || engine.Clock.UnscaledTimeD - lastClickTime >= SpentSeconds) return false;
        if (Vector2.Distance(pointer, lastClickAt) > 8f) return false;
        return !ReferenceEquals(ResolveTarget(hit), lastClicked);
    }

    // ---- scrolled areas ----

    /// <summary>The wheel scrolls the area under the pointer, when nothing above covers it there.</summary>
    void ScrollAt(List<UiNode> nodes, UiElement? hit, float wheel)
    {
        var p = WindowToReference(engine.Input.MousePosition);
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            if (nodes[i].Object.GetComponent<ScrollArea>() is not { Enabled: true } area || !nodes[i].Box.Contains(p)) continue;
            if (hit != null && !IsWithin(hit.GameObject, area.GameObject) && !IsWithin(area.GameObject, hit.GameObject)) return;
            float notches = MathF.Max(1f, MathF.Round(MathF.Abs(wheel)));
            area.ScrollBy(wheel > 0 ? -notches : notches);
            return;
        }
    }

    static bool IsWithin(GameObject go, GameObject ancestor)
    {
        for (var g = go; g != null; g = g.Parent) if (ReferenceEquals(g, ancestor)) return true;
        return false;
    }

    static ScrollArea? AreaOf(UiElement e)
    {
        for (var g = e.GameObject.Parent; g != null; g = g.Parent)
            if (g.GetComponent<ScrollArea>() is { Enabled: true } a) return a;
        return null;
    }

    void UpdateHover(UiElement? hit)
    {
        var now = new List<UiElement>();
        if (hit != null)
            for (var go = hit.GameObject; go != null; go = go.Parent)
                foreach (var c in go.Components)
                    if (c is UiElement e && e.BlocksPointer && e.IsActiveAndEnabled) now.Add(e);
        foreach (var e in hovered.ToArray())
        {
            if (now.Contains(e)) continue;
            hovered.Remove(e);
            e.IsHovered = false;
            if (!e.IsDestroyed && e.PointerExited is { } exited) engine.Guard(e, nameof(UiElement.PointerExited), exited);
        }
        for (int i = now.Count - 1; i >= 0; i--)   // outer elements are entered before the ones inside them
        {
            var e = now[i];
            if (hovered.Contains(e)) continue;
            hovered.Add(e);
            e.IsHovered = true;
            if (e.PointerEntered is { } entered) engine.Guard(e, nameof(UiElement.PointerEntered), entered);
        }
    }

    void Press(UiElement hit)
    {
        var target = ResolveTarget(hit);
        if (target is Button { Interactable: false } || target is Slider { Interactable: false }) return;
        if (ReferenceEquals(target, pressedRight)) return;   // the right button holds it already
        pressed = target;
        target.IsPressed = true;
    }

    void Hold(Vector2? pointer)
    {
        switch (pressed)
        {
            case Button b when b.Interactable && b.OnPress is { } onPress:
                engine.Guard(b, nameof(Button.OnPress), onPress);
                break;
            case Slider s when s.Interactable && pointer is { } p:
                var box = BoxShown(s);
                float x = WindowToReference(p).X;
                float inset = Slider.KnobTravelInset(box);
                float travel = box.Size.X - 2 * inset;
                float t = travel > 0 ? Math.Clamp((x - box.Min.X - inset) / travel, 0f, 1f) : 0f;
                float v = s.Min + t * (s.Max - s.Min);
                engine.Guard(s, nameof(Slider.OnValueChanged), () => s.Value = v);
                break;
        }
    }

    /// <summary>Ends the hold; clicks when the release is over the same button.</summary>
    void Release(UiElement? over, bool byPointer = false)
    {
        var p = pressed;
        pressed = null;
        if (p == null) return;
        p.IsPressed = ReferenceEquals(pressedRight, p);
        if (p is not Button b) return;
        if (b.OnRelease is { } onRelease) engine.Guard(b, nameof(Button.OnRelease), onRelease);
        if (over != null && ReferenceEquals(ResolveTarget(over), b) && b.Interactable && b.IsActiveAndEnabled && b.OnClick is { } onClick)
        {
            if (byPointer) { lastClicked = b; lastClickTime = engine.Clock.UnscaledTimeD; lastClickAt = engine.Input.MousePosition; }
            engine.Guard(b, nameof(Button.OnClick), onClick);
        }
    }

    /// <summary>The box <paramref name="e"/> is shown in this frame (scrolled and fitted as laid out).</summary>
    UiBox BoxShown(UiElement e)
    {
        foreach (var node in frameNodes) if (ReferenceEquals(node.Object, e.GameObject)) return node.Box;
        return e.Box;
    }

    /// <summary>Press, one held frame and release of <paramref name="b"/>, as a pointer would do it.</summary>
    void PressAndRelease(Button b)
    {
        var held = pressed;
        pressed = null;
        Press(b);
        Hold(null);
        Release(b);
        if (held != null && !ReferenceEquals(held, b)) { pressed = held; held.IsPressed = true; }
    }

    static readonly Key[] AllKeys = Enum.GetValues<Key>();

    void ProcessShortcuts(List<UiNode> nodes)
    {
        var input = engine.Input;
        if (!input.AnyPressed) return;   // no key or button went down: no shortcut can fire
        foreach (var key in AllKeys)
        {
            // pad B goes back as Esc does
            bool hit = key != Key.None && (input.GetKeyDown(key) || (key == Key.Escape && input.GetPadDown(PadButton.East)));
            if (!hit) continue;
            var b = ShortcutTarget(nodes, key, null);
            if (b != null) PressAndRelease(b);
        }
        HashSet<string>? done = null;
        foreach (var node in nodes)
            foreach (var c in node.Object.Components)
                if (c is Button { ShortcutAction: { Length: > 0 } action } && (done == null || !done.Contains(action))
                    && input.Bindings.Pressed(input, action))
                {
                    (done ??= new()).Add(action);
                    if (ShortcutTarget(nodes, Key.None, action) is { } b) PressAndRelease(b);
                }
    }

    /// <summary>The top-most visible, interactable button with this shortcut that no full-screen blocker covers.</summary>
    static Button? ShortcutTarget(List<UiNode> nodes, Key key, string? action)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var node = nodes[i];
            foreach (var c in node.Object.Components)
                if (c is Button b && (action != null ? b.ShortcutAction == action : b.Shortcut == key) && b.Interactable && b.IsActiveAndEnabled) return b;
            foreach (var c in node.Object.Components)
                if (c is UiElement e && e.BlocksPointer && e.IsActiveAndEnabled && node.Box.Covers(node.Canvas.Box)) return null;
        }
        return null;
    }

    // ---- look-ups for scenario files ----

    /// <summary>The UI object named <paramref name="name"/> in the live scenes, shown or hidden: an active one first,
    /// then any with a UI element, then any object of that name.</summary>
    public GameObject? FindControl(string name)
    {
        GameObject? withElement = null, any = null;
        foreach (var scene in engine.LiveScenes)
            foreach (var go in scene.AllObjects())
            {
                if (go.Name != name || go.IsDestroyed) continue;
                bool isUi = go.GetComponent<UiElement>() != null;
                if (isUi && go.ActiveInHierarchy) return go;
                if (isUi) withElement ??= go;
                any ??= go;
            }
        return withElement ?? any;
    }

    /// <summary>Clicks the button on the object named <paramref name="objectName"/> as the pointer would (press, one
    /// held frame, release over it: OnPress, OnRelease, OnClick). Fails, with the reason in <paramref name="error"/>,
    /// when there is no such object, it has no button, it is hidden, not interactable, off the screen or covered at
    /// its centre by another element.</summary>
    public bool Click(string objectName, out string error)
    {
        Button? button = null;
        GameObject? named = null;
        foreach (var scene in engine.LiveScenes)
            foreach (var go in scene.AllObjects())
            {
                if (go.Name != objectName || go.IsDestroyed) continue;
                named ??= go;
                if (go.GetComponent<Button>() is { } b && (button == null || (!button.GameObject.ActiveInHierarchy && go.ActiveInHierarchy))) button = b;
            }
        if (named == null) { error = $"no control named '{objectName}'"; return false; }
        if (button == null) { error = $"'{objectName}' has no button"; return false; }
        var obj = button.GameObject;
        if (!obj.ActiveInHierarchy)
        {
            var hiddenBy = obj;
            for (var p = obj; p != null; p = p.Parent) if (!p.ActiveSelf) { hiddenBy = p; break; }
            error = ReferenceEquals(hiddenBy, obj) ? $"'{objectName}' is hidden" : $"'{objectName}' is hidden ('{hiddenBy.Path}' is not active)";
            return false;
        }
        if (!button.Enabled) { error = $"'{objectName}' has its button disabled"; return false; }
        if (!button.Interactable) { error = $"'{objectName}' is not interactable"; return false; }
        var nodes = Layout();
        int at = nodes.FindIndex(n => ReferenceEquals(n.Object, obj));
        if (at < 0) { error = $"'{objectName}' is on no active canvas"; return false; }
        var node = nodes[at];
        var centre = node.Box.Center;
        if (!node.Canvas.Box.Contains(centre)) { error = $"'{objectName}' is outside the screen (centre at {centre.X:0},{centre.Y:0})"; return false; }
        var hit = HitTest(nodes, ReferenceToWindow(centre));
        if (hit == null) { error = $"'{objectName}' does not take the pointer"; return false; }
        if (!ReferenceEquals(ResolveTarget(hit), button))
        {
            error = $"'{objectName}' is covered by '{hit.GameObject.Path}'";
            return false;
        }
        PressAndRelease(button);
        error = "";
        return true;
    }
}
