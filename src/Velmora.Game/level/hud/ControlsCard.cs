/*
 * Builds the key lists shown beside the pause card and keeps their texts current. Build puts one
 * component on a host under the pause screen, then has One lay out each card and store, for each
 * line, its value text with a function that reads the keys. Those texts start empty. OnEnable runs
 * the stored functions against the engine's input, so a changed binding appears when the card is
 * next enabled, not while it stays open.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.view;
using static Velmora.ui.UiKit;

namespace Velmora.level.hud;

/// <summary>
/// The pause screen's controls: a keyboard card on the left and a gamepad card on the right of the pause card, one
/// line per action with its keys from the binding table (refreshed each time the card shows).
/// </summary>
public sealed class ControlsCard : Component
{
    /// <summary>
    /// Filled by One for both cards, in display order; a row added after OnEnable has run stays
    /// blank until the next enabling.
    /// </summary>
    public readonly List<(Text Value, Func<InputState, string> Read)> rows = new();

    protected override void OnEnable()
    {
        foreach (var (t, read) in rows) t.Value = read(Engine.Input);
    }

    /// <summary>Both cards, under <paramref name="pauseScreen"/>.</summary>
    public static void Build(GameObject pauseScreen)
    {
        var host = Fill(pauseScreen, "ControlsCard");
        var card = host.AddComponent<ControlsCard>();
        static string K(InputState i, string a) => ControlBindings.Keys(i, a);
        static string P(InputState i, string a) => ControlBindings.Pad(i, a);
        // Steer joins two pairs of key labels, such as "A D / ← →". If the second pair is empty,
        // the trim also takes the slash left at the end, so "A D /" becomes "A D". Lines with
        // fixed text ignore the input and do not follow the bindings.
        One(card, host, "KeyboardControls", "KEYBOARD", -1, new (string, Func<InputState, string>)[]
        {
            ("Drive", i => K(i, ControlBindings.Accelerate)),
            ("Brake / reverse", i => K(i, ControlBindings.Brake)),
            ("Steer", i => $"{ControlBindings.Of(i).KeyLabel(ControlBindings.SteerLeft)} {ControlBindings.Of(i).KeyLabel(ControlBindings.SteerRight)} / {ControlBindings.Of(i).KeyLabel(ControlBindings.SteerLeft, 1)} {ControlBindings.Of(i).KeyLabel(ControlBindings.SteerRight, 1)}".Trim(' ', '/')),
            ("Handbrake", i => K(i, ControlBindings.Handbrake)),
            ("Horn", i => K(i, ControlBindings.Horn)),
            ("Indicators", i => $"{ControlBindings.Of(i).KeyLabel(ControlBindings.IndicateLeft)} {ControlBindings.Of(i).KeyLabel(ControlBindings.IndicateRight)}".Trim()),
            ("Doors", i => K(i, ControlBindings.Doors)),
            ("Camera", i => K(i, ControlBindings.Camera)),
            ("Dashboard", i => K(i, ControlBindings.Dashboard)),
            ("Pause", i => K(i, ControlBindings.Pause)),
            ("Menus", _ => "Tab ↑ ↓ Enter"),
            ("Full screen", _ => "F11"),
            ("Screenshot", _ => "F12"),
        });
        // Indicators shortens to "D-pad ← →" only when each side is bound to exactly its own D-pad
        // button; an extra or different button on either side falls back to the two pad labels.
        One(card, host, "PadControls", "GAMEPAD", 1, new (string, Func<InputState, string>)[]
        {
            ("Drive", i => P(i, ControlBindings.Accelerate)),
            ("Brake / reverse", i => P(i, ControlBindings.Brake)),
            ("Steer", _ => "Left stick"),
            ("Handbrake", i => P(i, ControlBindings.Handbrake)),
            ("Horn", i => P(i, ControlBindings.Horn)),
            ("Indicators", i => ControlBindings.Of(i).ButtonsOf(ControlBindings.IndicateLeft).SequenceEqual(new[] { PadButton.DPadLeft })
                && ControlBindings.Of(i).ButtonsOf(ControlBindings.IndicateRight).SequenceEqual(new[] { PadButton.DPadRight })
                ? "D-pad ← →" : $"{P(i, ControlBindings.IndicateLeft)} {P(i, ControlBindings.IndicateRight)}".Trim()),
            ("Doors", i => P(i, ControlBindings.Doors)),
            ("Camera", i => P(i, ControlBindings.Camera)),
            ("Dashboard", i => P(i, ControlBindings.Dashboard)),
            ("Pause", i => P(i, ControlBindings.Pause)),
            ("Look around", _ => "Right stick"),
            ("Menus", _ => "D-pad, A"),
            ("Back", _ => "B"),
        });
    }

    static void One(ControlsCard card, GameObject host, string name, string title, int side, (string Caption, Func<InputState, string> Read)[] lines)
    {
        // The sign of side picks the edge: -1 anchors left with an x offset of 16, 1 anchors right
        // with -16, so both cards sit 16 px inside the screen.
        var box = Box(host, name, new Vector2(side < 0 ? 0 : 1, 0.5f), new Vector2(side < 0 ? 0 : 1, 0.5f), new Vector2(16 * -side, -20), new Vector2(232, 440));
        var panel = box.AddComponent<Panel>();
        StylePanel(panel, PanelStyle.Card, UiPlace.Fill());
        panel.BlocksPointer = false;
        var head = Caption(box, "Title", title, 22f, color: Accent);
        head.GameObject.GetComponent<UiRect>()!.Pin(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(210, 30));
        // The lines share the card below its title, 38 px apart while they fit, closer when there are more.
        float step = MathF.Min(38, 380f / lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            // With 13 lines the step is 380 / 13, about 29.2, so the last row starts near 403 and
            // its 30 px box ends near 433, inside the 440 px card. Up to 10 lines keep the full
            // 38.
            float y = 52 + i * step;
            var caption = Caption(box, "Row" + i, lines[i].Caption, 16f, TextAlign.Left, Soft);
            caption.Bold = false;
            caption.GameObject.GetComponent<UiRect>()!.Pin(new Vector2(0, 0), new Vector2(0, 0), new Vector2(14, y), new Vector2(110, 30));
            var value = Caption(box, "Keys" + i, "", 17f, TextAlign.Right);
            value.GameObject.GetComponent<UiRect>()!.Pin(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-12, y), new Vector2(104, 30));
            // Stores the reader without calling it, so the keys are looked up at showing time.
            card.rows.Add((value, lines[i].Read));
        }
    }
}
