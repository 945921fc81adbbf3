using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;

namespace Velmora.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus, the same on every screen: the focus rests on one control that a click at its centre
/// would reach (visible, interactable, focusable, not covered), so an overlay takes the focus from what it covers.
/// Tab and Shift+Tab step through the controls in reading order (rows from the top, each left to right); the arrow
/// keys and the D-pad move to the nearest control that way; Enter, Space and pad A press the focused control (a
/// focused slider moves with Left and Right). When the focused control goes away the focus returns to the control
/// that had it before, if it is back, else to the screen's default (<see cref="Button.DefaultFocus"/>), else to the
/// first control. The ring is shown (<see cref="FocusVisible"/>) from the first key or pad press that moves or uses
/// the focus until the mouse moves; the focus itself is always kept, so Enter works without it.
/// </summary>
public sealed partial class UiSystem
{
    readonly List<UiElement> focusHistory = new();
    /// <summary>The last move of the focus by an arrow: from, to, and the way it went.</summary>
    (UiElement From, UiElement To, Vector2 Dir)? arrivedFrom;

    /// <summary>The control that keyboard and gamepad press, or null when the screen has none.</summary>
    public UiElement? Focused { get; private set; }

    /// <summary>A component that takes the keyboard and the pad for itself (a settings page waiting for the key to
    /// bind): while it is active, keys and pad buttons neither move the focus nor press a control or a shortcut.</summary>
    public Component? KeyboardOwner { get; set; }

    /// <summary>True while <see cref="KeyboardOwner"/> is active.</summary>
    public bool KeyboardTaken => KeyboardOwner is { IsActiveAndEnabled: true };
    /// <summary>Whether the focus ring is drawn (the keyboard or the pad was used last).</summary>
    public bool FocusVisible { get; private set; }

    static bool IsFocusable(UiElement e) => e switch
    {
        Button b => b.Focusable && b.Interactable && b.IsActiveAndEnabled,
        Slider s => s.Focusable && s.Interactable && s.IsActiveAndEnabled,
        _ => false,
    };

    /// <summary>The controls the focus may rest on now, in reading order, with their boxes.</summary>
    public List<(UiElement Control, UiBox Box)> FocusCandidates() => FocusCandidates(Layout());

    List<(UiElement Control, UiBox Box)> FocusCandidates(List<UiNode> nodes)
    {
        var list = new List<(UiElement, UiBox)>();
        foreach (var node in nodes)
            foreach (var c in node.Object.Components)
            {
                if (c is not UiElement e || !IsFocusable(e) || !e.BlocksPointer) continue;
                var centre = node.Box.Center;
                if (!node.Canvas.Box.Contains(centre)) continue;
                var hit = HitTest(nodes, ReferenceToWindow(centre));
                if (hit == null || !ReferenceEquals(ResolveTarget(hit), e)) continue;
                list.Add((e, node.Box));
            }
        return ReadingOrder(list);
    }

    /// <summary>Rows from the top (centres within 20 reference pixels of the row's first share it), each left to right.</summary>
    static List<(UiElement, UiBox)> ReadingOrder(List<(UiElement e, UiBox b)> list)
    {
        if (list.Count < 2) return list;   // nothing to order (the driving screen has no focusable control)
        var byY = list.OrderBy(x => x.b.Center.Y).ToList();
        var result = new List<(UiElement, UiBox)>(list.Count);
        int i = 0;
        while (i < byY.Count)
        {
            float rowY = byY[i].b.Center.Y;
            int j = i;
            while (j < byY.Count && byY[j].b.Center.Y - rowY < 20) j++;
            result.AddRange(byY.GetRange(i, j - i).OrderBy(x => x.b.Center.X));
            i = j;
        }
        return result;
    }

    /// <summary>Puts the focus on <paramref name="control"/> (scenario files and screens that pick their own).</summary>
    public void SetFocus(UiElement? control)
    {
        if (ReferenceEquals(control, Focused)) return;
        if (Focused != null)
        {
            focusHistory.Remove(Focused);
            focusHistory.Add(Focused);
            if (focusHistory.Count > 16) focusHistory.RemoveAt(0);
        }
        Focused = control;
    }

    /// <summary>Whether <paramref name="e"/> is among <see cref="FocusCandidates(List{UiNode})"/> of these nodes,
    /// without working out the others.</summary>
    bool IsCandidate(List<UiNode> nodes, UiElement e)
    {
        if (!IsFocusable(e) || !e.BlocksPointer) return false;
        foreach (var node in nodes)
        {
            if (!ReferenceEquals(node.Object, e.GameObject)) continue;
            var centre = node.Box.Center;
            if (!node.Canvas.Box.Contains(centre)) return false;
            var hit = HitTest(nodes, ReferenceToWindow(centre));
            return hit != null && ReferenceEquals(ResolveTarget(hit), e);
        }
        return false;
    }

    void ProcessFocus(List<UiNode> nodes)
    {
        var input = engine.Input;
        // Most frames the focus stays where it is and no key moves it: only the focused control is checked then.
        List<(UiElement Control, UiBox Box)>? candidates = null;
        focusHistory.RemoveAll(e => e.IsDestroyed);
        if (Focused == null || !IsCandidate(nodes, Focused))
            SetFocus(Fallback(candidates = FocusCandidates(nodes)));
        if (Focused == null || !input.AnyPressed || KeyboardTaken) return;

        candidates ??= FocusCandidates(nodes);
        bool shift = input.GetKey(Key.LeftShift);
        int index = candidates.FindIndex(c => ReferenceEquals(c.Control, Focused));
        Vector2? dir = null;
        if (input.GetKeyDown(Key.Up) || input.GetPadDown(PadButton.DPadUp)) dir = new Vector2(0, -1);
        else if (input.GetKeyDown(Key.Down) || input.GetPadDown(PadButton.DPadDown)) dir = new Vector2(0, 1);
        else if (input.GetKeyDown(Key.Left) || input.GetPadDown(PadButton.DPadLeft)) dir = new Vector2(-1, 0);
        else if (input.GetKeyDown(Key.Right) || input.GetPadDown(PadButton.DPadRight)) dir = new Vector2(1, 0);

        if (input.GetKeyDown(Key.Tab))
        {
            FocusVisible = true;
            int n = candidates.Count;
            SetFocus(candidates[((index + (shift ? -1 : 1)) % n + n) % n].Control);
        }
        else if (dir is { } d)
        {
            FocusVisible = true;
            if (Focused is Slider s && d.Y == 0)
            {
                float step = (s.Max - s.Min) * s.KeyStep * d.X;
                engine.Guard(s, nameof(Slider.OnValueChanged), () => s.Value += step);
            }
            else if (arrivedFrom is { } back && back.To == Focused && back.Dir == -d && candidates.Exists(c => ReferenceEquals(c.Control, back.From)))
            {
                // the arrow back the way the focus came returns it to where it was
                var from = Focused;
                SetFocus(back.From);
                arrivedFrom = (from, back.From, d);
            }
            else if (NearestScrolling(nodes, candidates, candidates[index].Box, d) is { } next)
            {
                var from = Focused;
                SetFocus(next);
                arrivedFrom = (from, next, d);
            }
        }
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadDown(PadButton.South))
        {
            FocusVisible = true;
            if (Focused is Button b) PressAndRelease(b);
        }
    }

    /// <summary>The next control that way; from a control in a scrolled area that has rows beyond its edge that
    /// way, the area scrolls (a step at a time) until a control of the area comes into view that way, and only when
    /// none does is a control outside the area taken.</summary>
    UiElement? NearestScrolling(List<UiNode> nodes, List<(UiElement Control, UiBox Box)> candidates, UiBox from, Vector2 dir)
    {
        var next = Nearest(candidates, from, dir);
        if (dir.Y == 0 || Focused == null || AreaOf(Focused) is not { } area) return next;
        if (next != null && IsWithin(next.GameObject, area.GameObject)) return next;
        float before = area.Offset;
        float k = 1f;
        foreach (var node in nodes) if (ReferenceEquals(node.Object, area.GameObject)) k = node.Scale;
        for (int guard = 0; guard < 64 && area.ScrollBy(dir.Y); guard++)
        {
            var moved = new UiBox(from.Min - new Vector2(0, (area.Offset - before) * k), from.Size);
            var scrolled = FocusCandidates(LayoutInto(frameNodes));
            var found = Nearest(scrolled, moved, dir);
            if (found != null && IsWithin(found.GameObject, area.GameObject)) return found;
        }
        area.Offset = before;
        LayoutInto(frameNodes);
        return next;
    }

    UiElement? Fallback(List<(UiElement Control, UiBox Box)> candidates)
    {
        if (candidates.Count == 0) return null;
        for (int i = focusHistory.Count - 1; i >= 0; i--)
            if (candidates.Exists(c => ReferenceEquals(c.Control, focusHistory[i]))) return focusHistory[i];
        UiElement? def = null;
        foreach (var (c, _) in candidates) if (c is Button { DefaultFocus: true }) def = c;
        return def ?? candidates[0].Control;
    }

    /// <summary>The candidate nearest to <paramref name="from"/> in direction <paramref name="dir"/>: its centre lies
    /// ahead, no more than twice as far aside as ahead, and distance aside counts three times unless the boxes
    /// overlap across the direction (the same row or column), so that the next button of a row is taken before a
    /// nearer one up in the tabs. Where nothing lies that way within those bounds, the nearest control ahead at all
    /// is taken, so that the focus never sticks on a control (a slider at the right of the last row, over buttons
    /// further left).</summary>
    static UiElement? Nearest(List<(UiElement Control, UiBox Box)> candidates, UiBox from, Vector2 dir) =>
        Nearest(candidates, from, dir, 2f) ?? Nearest(candidates, from, dir, float.PositiveInfinity);

    static UiElement? Nearest(List<(UiElement Control, UiBox Box)> candidates, UiBox from, Vector2 dir, float asideAtMost)
    {
        UiElement? best = null;
        float bestScore = float.MaxValue;
        var c0 = from.Center;
        foreach (var (c, box) in candidates)
        {
            var delta = box.Center - c0;
            float along = Vector2.Dot(delta, dir);
            float across = MathF.Abs(dir.X != 0 ? delta.Y : delta.X);
            // ahead, and (first) more ahead than aside: a control far off to the side is not "that way"
            if (along < 1f || across > along * asideAtMost) continue;
            // boxes that overlap across the direction are in line with the focused one
            float overlap = dir.X != 0
                ? MathF.Min(box.Max.Y, from.Max.Y) - MathF.Max(box.Min.Y, from.Min.Y)
                : MathF.Min(box.Max.X, from.Max.X) - MathF.Max(box.Min.X, from.Min.X);
            float score = along + (overlap > 0 ? 0 : 3 * across);
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }
}
