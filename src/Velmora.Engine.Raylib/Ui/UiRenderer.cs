using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using EColor = Velmora.Engine.Render.Color;
using ETexture = Velmora.Engine.Render.Texture;
using Rl = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib.Ui;

/// <summary>
/// Draws the on-screen UI over the 3D view: every active canvas of the live scenes in sort order, each object before
/// its children (the order <see cref="UiSystem.Layout"/> gives, which is also the pointer's). Panels are rounded boxes
/// with gradient, outline, soft shadow, gloss, texture and icon; buttons add hover and press tints and shrink a little
/// while pressed; sliders draw track, fill and knob; texts are aligned, wrapped or shrunk to fit, with a drop shadow.
/// Reference pixels are scaled by the canvas scale and snapped to whole window pixels, so boxes that share an edge
/// meet exactly and edge-anchored boxes end on the window's edge.
/// Make one after the window opened and before the first frame is drawn (it builds its font and icon textures then),
/// call <see cref="Draw"/> inside the frame's drawing after the 3D view, and dispose of it before the window closes.
/// Main thread.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    readonly UiShapes shapes;
    readonly UiFonts fonts;
    readonly UiIcons icons;
    readonly Dictionary<ETexture, Texture2D> textures = new();
    readonly Action<string> error;
    readonly HashSet<GameEngine> watched = new();
    // hover and press states ease in and out over a few frames of unscaled time (0..1 each)
    readonly Dictionary<Button, (float hover, float press)> ease = new();
    float dt;
    int drawCount;
    bool disposed, handCursor;

    /// <param name="log">Where load problems are written (a missing font or shader); standard error when null.</param>
    /// <param name="icons">The icons the UI shows (the game's set); none when null.</param>
    public UiRenderer(Log? log = null, IconSet? icons = null)
    {
        error = log != null ? log.Error : s => Console.Error.WriteLine("[error] " + s);
        shapes = new UiShapes(error);
        fonts = new UiFonts(error);
        this.icons = new UiIcons(icons ?? new IconSet());
    }

    /// <summary>True when the game's font could not be loaded and raylib's built-in font is used.</summary>
    public bool UsingFallbackFont => fonts.IsDefault;

    /// <summary>Width of <paramref name="text"/> in reference pixels at line height <paramref name="size"/>.</summary>
    public float MeasureText(string text, float size, bool bold = true) => fonts.Measure(fonts.For(bold), text, size);

    /// <summary>Draws the UI of <paramref name="engine"/>'s live scenes for the current window size.</summary>
    public void Draw(GameEngine engine)
    {
        if (disposed) return;
        // pictures of a scene that ended are freed; the next scene's are uploaded on first use
        if (watched.Add(engine)) engine.Scenes_Ended += _ => { if (!disposed) ReleaseTextures(); };
        float scale = engine.Ui.Scale;
        dt = Math.Clamp(engine.Clock.UnscaledDeltaTime, 0f, 0.1f);
        if (++drawCount % 600 == 0) foreach (var b in ease.Keys.Where(b => b.IsDestroyed).ToList()) ease.Remove(b);
        var nodes = engine.Ui.Layout();
        bool hand = engine.Ui.HoveredControl != null;
        if (hand != handCursor)
        {
            handCursor = hand;
            Rl.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
        }
        // pressed buttons shrink with everything inside them: a stack of (depth, centre, factor)
        var squeeze = new List<(int depth, Vector2 centre, float k)>();
        var focused = engine.Ui.FocusVisible ? engine.Ui.Focused : null;
        UiBox? focusBox = null;
        foreach (var node in nodes)
        {
            while (squeeze.Count > 0 && squeeze[^1].depth >= node.Depth) squeeze.RemoveAt(squeeze.Count - 1);
            var box = node.Box;
            float k = node.Scale;
            for (int i = 0; i < squeeze.Count; i++)
            {
                var s = squeeze[i];
                box = new UiBox(s.centre + (box.Min - s.centre) * s.k, box.Size * s.k);
                k *= s.k;
            }
            // a pressed button shrinks a little, with everything inside it
            foreach (var c in node.Object.Components)
            {
                if (c is not Button b || !b.IsActiveAndEnabled) continue;
                var st = Ease(b);
                if (st.press <= 0.001f) continue;
                float f = 1f - 0.05f * st.press;
                box = box.ScaleAboutCenter(f);
                k *= f;
                squeeze.Add((node.Depth, box.Center, f));
            }
            foreach (var c in node.Object.Components)
            {
                if (c is not UiElement e || !e.IsActiveAndEnabled) continue;
                try { DrawElement(e, box, scale, k); }
                catch (Exception ex) { error($"UI drawing of '{node.Object.Path}' failed: {ex.GetType().Name}: {ex.Message}"); }
            }
            if (focused != null && ReferenceEquals(node.Object, focused.GameObject)) focusBox = box;
        }
        if (focused != null && focusBox is { } fb) DrawFocusRing(focused, fb, scale, engine.Clock.UnscaledTime);
        shapes.Flush();
    }

    /// <summary>Adds to <paramref name="into"/> the parts of the window (x, y, width, height in window pixels) that
    /// the interface will cover with opaque boxes when it is drawn this frame: the 3D view need not be drawn there.
    /// Only what is sure to be covered: the insides of opaque panels and buttons, not turned, not textured, clear
    /// of buttons being pressed (which shrink as they are drawn).</summary>
    public void CollectCovered(GameEngine engine, List<Vector4> into)
    {
        if (disposed || !shapes.Smooth) return;
        float scale = engine.Ui.Scale;
        int pressedDepth = -1;
        foreach (var node in engine.Ui.Layout())
        {
            if (pressedDepth >= 0 && node.Depth <= pressedDepth) pressedDepth = -1;
            if (pressedDepth >= 0) continue;
            bool button = false;
            foreach (var c in node.Object.Components)
            {
                if (c is not Button b || !b.IsActiveAndEnabled) continue;
                button = true;
                ease.TryGetValue(b, out var st);
                if (st.press > 0.001f || (b.Interactable && b.IsPressed)) pressedDepth = node.Depth;
            }
            if (pressedDepth >= 0) continue;
            foreach (var c in node.Object.Components)
            {
                if (c is not Panel p || !p.IsActiveAndEnabled || c is Slider || p.Texture != null || p.Rotation != 0f) continue;
                var tint = p is Button b && !b.Interactable ? V(b.DisabledTint) : Vector4.One;
                if (V(p.Color).W * tint.W < 1f || V(p.GradientBottom ?? p.Color).W * tint.W < 1f) continue;
                var r = ToWindow(node.Box, scale);
                // a button may start to shrink as it is drawn: keep clear of its edge by what one frame can take
                if (button) r = Shrunk(r, 0.03f);
                if (UiShapes.Inside(r, p.CornerRadius * scale) is { } inside) into.Add(new Vector4(inside.X, inside.Y, inside.Width, inside.Height));
            }
        }
    }

    static Rectangle Shrunk(Rectangle r, float share)
    {
        float dx = MathF.Ceiling(r.Width * share) + 1, dy = MathF.Ceiling(r.Height * share) + 1;
        return new Rectangle(r.X + dx, r.Y + dy, MathF.Max(0, r.Width - 2 * dx), MathF.Max(0, r.Height - 2 * dy));
    }

    /// <summary>The keyboard and gamepad focus: a bright ring a little outside the control, with a dark edge so it
    /// reads on light and dark panels alike, breathing slowly.</summary>
    void DrawFocusRing(UiElement focused, UiBox box, float scale, float time)
    {
        float pad = 7f;
        var r = ToWindow(new UiBox(box.Min - new Vector2(pad), box.Size + new Vector2(2 * pad)), scale);
        float radius = ((focused as Panel)?.CornerRadius ?? 8f) + pad;
        float pulse = 0.8f + 0.2f * MathF.Sin(time * 5f);
        float w = MathF.Max(3f, MathF.Round(4f * scale));
        var outer = new Rectangle(r.X - w, r.Y - w, r.Width + 2 * w, r.Height + 2 * w);
        var edge = new Rectangle(outer.X - w, outer.Y - w, outer.Width + 2 * w, outer.Height + 2 * w);
        shapes.Box(edge, (radius + 2 * w / scale) * scale, Vector4.Zero, Vector4.Zero, w, new Vector4(0.03f, 0.05f, 0.12f, 0.75f));
        shapes.Box(outer, (radius + w / scale) * scale, Vector4.Zero, Vector4.Zero, w, new Vector4(1f, 0.72f, 0.1f, pulse));
        shapes.Box(r, radius * scale, Vector4.Zero, Vector4.Zero, w, new Vector4(1f, 1f, 1f, pulse));
    }

    void DrawElement(UiElement e, UiBox box, float scale, float k)
    {
        switch (e)
        {
            case Button b: DrawButton(b, box, scale, k); break;
            case Slider s: DrawSlider(s, box, scale, k); break;
            case ProgressBar p: DrawProgress(p, box, scale, k); break;
            case Panel p: DrawPanel(p, box, scale, k, Vector4.One); break;
            case Text t: DrawText(t, box, scale, k); break;
        }
    }

    // ---- boxes ----

    /// <summary>Reference box to window pixels, snapped to whole pixels.</summary>
    static Rectangle ToWindow(UiBox b, float scale)
    {
        float x0 = MathF.Round(b.Min.X * scale), y0 = MathF.Round(b.Min.Y * scale);
        float x1 = MathF.Round(b.Max.X * scale), y1 = MathF.Round(b.Max.Y * scale);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    static Vector4 V(EColor c) => new(c.R, c.G, c.B, c.A);

    void DrawPanel(Panel p, UiBox box, float scale, float k, Vector4 tint)
    {
        var r = ToWindow(box, scale);
        float radius = p.CornerRadius * scale * k;
        var top = V(p.Color) * tint;
        var bottom = V(p.GradientBottom ?? p.Color) * tint;
        float alpha = MathF.Max(top.W, bottom.W);
        Texture2D? tex = p.Texture != null ? Upload(p.Texture) : null;
        if (p.ShadowSize > 0 && alpha > 0.05f)
        {
            float blur = p.ShadowSize * scale * k;
            var sr = new Rectangle(r.X, r.Y + p.ShadowOffset * scale * k, r.Width, r.Height);
            // Under an opaque box its shadow is hidden: it is drawn round the box's inside only.
            bool opaque = top.W >= 1f && bottom.W >= 1f && tex == null;
            shapes.Shadow(sr, radius, blur, new Vector4(0.02f, 0.03f, 0.08f, 0.45f * Math.Clamp(alpha, 0, 1)), p.Rotation,
                opaque ? UiShapes.Inside(r, radius) : null);
        }
        float border = p.OutlineWidth > 0 && p.OutlineColor.A > 0 ? MathF.Max(1f, MathF.Round(p.OutlineWidth * scale * k)) : 0f;
        if (alpha > 0 || border > 0 || tex != null)
            shapes.Box(r, radius, top, bottom, border, V(p.OutlineColor) * new Vector4(1, 1, 1, tint.W), 1f, tex, V(p.TextureTint),
                p.Gloss ? 0.2f : 0f, p.Rotation);
        if (!p.Icon.IsNone) DrawIcon(p.Icon, box, p.IconScale, p.IconColor, scale, tint, p.Rotation);
    }

    void DrawIcon(Icon icon, UiBox box, float iconScale, EColor color, float scale, Vector4 tint, float rotation)
    {
        float side = MathF.Min(box.Size.X, box.Size.Y) * iconScale * scale;
        if (side < 1) return;
        var c = box.Center * scale;
        side = MathF.Round(side);
        var dest = new Rectangle(MathF.Round(c.X - side / 2), MathF.Round(c.Y - side / 2), side, side);
        var col = V(color) * new Vector4(1, 1, 1, tint.W);
        shapes.Flush();
        // a soft dark copy under the icon lifts it off bright buttons
        var shadow = new Rectangle(dest.X, dest.Y + MathF.Max(1, side * 0.04f), side, side);
        icons.Draw(icon, shadow, UiShapes.ToRl(new Vector4(0, 0, 0.05f, 0.28f * col.W)), rotation);
        icons.Draw(icon, dest, UiShapes.ToRl(col), rotation);
    }

    /// <summary>Moves the button's eased hover and press states toward its real ones.</summary>
    (float hover, float press) Ease(Button b)
    {
        ease.TryGetValue(b, out var st);
        bool live = b.Interactable;
        float hoverTarget = live && b.IsHovered ? 1f : 0f, pressTarget = live && b.IsPressed ? 1f : 0f;
        st.hover = Toward(st.hover, hoverTarget, dt / 0.09f);
        st.press = Toward(st.press, pressTarget, dt / 0.06f);
        ease[b] = st;
        return st;
    }

    static float Toward(float v, float target, float step) => v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);

    static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;

    void DrawButton(Button b, UiBox box, float scale, float k)
    {
        ease.TryGetValue(b, out var st);
        var (hover, press) = st;
        Vector4 tint;
        if (!b.Interactable) tint = V(b.DisabledTint);
        else
        {
            tint = Lerp(Vector4.One, V(b.HoverTint), hover * (1 - press));
            tint = Lerp(tint, V(b.PressTint), press);
            tint.W = 1f;
        }
        DrawPanel(b, box, scale, k, tint);
        float rim = hover * (1 - press);
        if (rim > 0.01f && b.Color.A > 0.05f)
        {
            // a light rim on hover
            var r = ToWindow(box, scale);
            shapes.Box(r, b.CornerRadius * scale * k, Vector4.Zero, Vector4.Zero, MathF.Max(1.5f, 2f * scale), new Vector4(1, 1, 1, 0.35f * rim));
        }
    }

    void DrawSlider(Slider s, UiBox box, float scale, float k)
    {
        var r = ToWindow(box, scale);
        float trackH = MathF.Max(4, MathF.Round(r.Height * 0.42f));
        var track = new Rectangle(r.X, MathF.Round(r.Y + (r.Height - trackH) / 2), r.Width, trackH);
        float border = s.OutlineWidth > 0 ? MathF.Max(1f, MathF.Round(s.OutlineWidth * scale)) : 0;
        shapes.Box(track, trackH / 2, V(s.Color), V(s.GradientBottom ?? s.Color), border, V(s.OutlineColor));
        float t = s.Normalized;
        float knobR = MathF.Round(r.Height * 0.5f);
        float inset = Slider.KnobTravelInset(box) * scale;
        float cx = r.X + inset + t * MathF.Max(0, r.Width - 2 * inset);
        var fill = new Rectangle(track.X, track.Y, MathF.Max(0, cx - track.X), trackH);
        var fc = V(s.FillColor);
        if (!s.Interactable) fc *= new Vector4(0.6f, 0.6f, 0.65f, 1);
        shapes.Box(fill, trackH / 2, fc, fc * new Vector4(0.85f, 0.8f, 0.8f, 1));
        var knob = new Rectangle(cx - knobR, r.Y + r.Height / 2 - knobR, 2 * knobR, 2 * knobR);
        shapes.Shadow(new Rectangle(knob.X, knob.Y + 2 * scale, knob.Width, knob.Height), knobR, 4 * scale, new Vector4(0, 0, 0.05f, 0.45f));
        float grow = s.IsPressed ? 1.08f : s.IsHovered ? 1.04f : 1f;
        var kr = new Rectangle(cx - knobR * grow, r.Y + r.Height / 2 - knobR * grow, 2 * knobR * grow, 2 * knobR * grow);
        shapes.Box(kr, knobR * grow, V(s.KnobColor), V(s.KnobColor) * new Vector4(0.86f, 0.88f, 0.94f, 1), MathF.Max(2, 3 * scale), fc);
    }

    void DrawProgress(ProgressBar p, UiBox box, float scale, float k)
    {
        DrawPanel(p, box, scale, k, Vector4.One);
        var r = ToWindow(box, scale);
        float inset = MathF.Max(2, MathF.Round(3 * scale * k));
        var inner = new Rectangle(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset);
        float w = MathF.Round(inner.Width * p.Value);
        if (w <= 0 || inner.Height <= 0) return;
        var fill = new Rectangle(inner.X, inner.Y, w, inner.Height);
        float radius = MathF.Max(0, p.CornerRadius * scale * k - inset);
        shapes.Box(fill, radius, V(p.FillColor), V(p.FillGradientBottom ?? p.FillColor), gloss: 0.3f);
    }

    // ---- text ----

    void DrawText(Text t, UiBox box, float scale, float k)
    {
        if (string.IsNullOrEmpty(t.Value) || t.Color.A <= 0) return;
        var font = fonts.For(t.Bold);
        float size = MathF.Max(1, t.FontSize * scale * k);
        var r = ToWindow(box, scale);
        var lines = t.Wrap ? WrapLines(font, t.Value, size, r.Width) : t.Value.Split('\n').ToList();
        if (t.ShrinkToFit && r.Width > 0)
        {
            float widest = lines.Max(l => fonts.Measure(font, l, size)) + (!t.Icon.IsNone ? size * 1.5f : 0f);
            if (widest > r.Width && !t.Wrap) size = MathF.Max(size * 0.5f, size * r.Width / widest);
            float lineH0 = size * 1.12f;
            if (lines.Count * lineH0 > r.Height && r.Height > 0 && lines.Count > 0)
            {
                float fit = r.Height / (lines.Count * 1.12f);
                if (fit < size)
                {
                    size = MathF.Max(size * 0.6f, fit);
                    if (t.Wrap) lines = WrapLines(font, t.Value, size, r.Width);
                }
            }
        }
        float lineH = size * 1.12f;
        float total = lines.Count * lineH - (lineH - size);
        float y = r.Y + (r.Height - total) * Math.Clamp(t.VerticalAlign, 0f, 1f);
        var color = UiShapes.ToRl(V(t.Color));
        var shadow = UiShapes.ToRl(new Vector4(0.02f, 0.03f, 0.1f, 0.5f * t.Color.A));
        float off = MathF.Max(1, MathF.Round(size * 0.05f));
        bool first = true;
        shapes.Flush();
        foreach (var line in lines)
        {
            float w = fonts.Measure(font, line, size);
            float lead = first && !t.Icon.IsNone ? MathF.Round(size * 1.1f) : 0f;
            float gap = lead > 0 ? MathF.Round(size * 0.4f) : 0f;
            float x = t.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - w - lead - gap,
                _ => r.X + (r.Width - w - lead - gap) / 2,
            };
            if (lead > 0)
            {
                var iconBox = new UiBox(new Vector2(x, y + size * 0.5f - lead / 2) / scale, new Vector2(lead, lead) / scale);
                DrawIcon(t.Icon, iconBox, 1f, t.IconColor ?? t.Color, scale, Vector4.One, 0f);
                x += lead + gap;
            }
            first = false;
            if (t.Shadow) fonts.Draw(font, line, new Vector2(x, y + off), size, shadow);
            fonts.Draw(font, line, new Vector2(x, y), size, color);
            y += lineH;
        }
    }

    List<string> WrapLines(Font font, string text, float size, float width)
    {
        var result = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            var words = para.Split(' ');
            string line = "";
            foreach (var word in words)
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && fonts.Measure(font, candidate, size) > width)
                {
                    result.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            result.Add(line);
        }
        return result;
    }

    // ---- textures ----

    unsafe Texture2D Upload(ETexture t)
    {
        if (t.DeviceHandle is Texture2D own) return own;
        if (textures.TryGetValue(t, out var tex)) return tex;
        fixed (byte* data = t.Pixels)
        {
            var img = new Raylib_cs.Image { Data = data, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Rl.LoadTextureFromImage(img);
        }
        if (t.Mipmaps) { Rl.GenTextureMipmaps(ref tex); Rl.SetTextureFilter(tex, TextureFilter.Trilinear); }
        else Rl.SetTextureFilter(tex, TextureFilter.Bilinear);
        Rl.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        textures[t] = tex;
        return tex;
    }

    /// <summary>Frees the textures made for UI pictures (for example after a scene ended).</summary>
    public void ReleaseTextures()
    {
        foreach (var tex in textures.Values) Rl.UnloadTexture(tex);
        textures.Clear();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ReleaseTextures();
        icons.Dispose();
        fonts.Dispose();
        shapes.Dispose();
    }
}
