using System.Numerics;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.ui;
using Velmora.view;

namespace Velmora.menu;

/// <summary>
/// The control-scheme choice: three big cards (buttons, tilt, steering wheel), a left/right hand toggle and, on the
/// pause screen, a back button. The choosing component sits on a root object of its own so that its start-up step
/// runs when the scene opens, whether or not the panel is showing.
/// </summary>
public static class ControlSchemePanel
{
    public static void Build(GameObject parent, bool inMenu) => BuildPanel(parent, inMenu);

    /// <summary>Builds the panel under <paramref name="parent"/>. The second set of scheme objects is given by the
    /// gameplay HUD (its steering controls); left empty, each card's check mark stands in for it.</summary>
    public static Controls BuildPanel(GameObject parent, bool inMenu, GameObject? btn1 = null, GameObject? tilt1 = null, GameObject? steering1 = null,
        bool escapeBack = false)
    {
        var holder = parent.Scene.CreateObject("ControlScheme");
        var controls = holder.AddComponent<Controls>();

        GameObject panel;
        if (inMenu) panel = UiKit.Fill(parent, "ControlSchemePanel");
        else
        {
            panel = UiKit.Fill(parent, "SelectControls");
            var dim = panel.AddComponent<Panel>();
            dim.Color = new Color(0, 0, 0, 0.55f); dim.CornerRadius = 0;
            panel = UiKit.Box(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 540));
            panel.GetComponent<UiRect>()!.FitsParent = true;
            UiKit.StylePanel(panel.AddComponent<Panel>(), UiKit.PanelStyle.Window, UiPlace.Fill());
        }
        // In the settings page's tab of that name the title goes and the cards move up, leaving a row below them.
        float top = inMenu ? -72 : 0;
        if (!inMenu)
        {
            var title = UiKit.Caption(panel, "Title", "CONTROLS", 40f);
            title.GameObject.GetComponent<UiRect>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(600, 50));
        }

        (GameObject mark, GameObject check) Card(string name, string caption, Icon icon, float x, Action choose)
        {
            var b = UiKit.Button(panel, name, choose, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, 96 + top),
                new Vector2(240, 250), icon, caption, UiKit.ButtonStyle.Secondary);
            b.IconScale = 0.5f;
            var mark = UiKit.Fill(b.GameObject, "Selected", -6);
            var frame = mark.AddComponent<Panel>();
            frame.Color = UiKit.Accent.WithAlpha(0.12f); frame.OutlineColor = UiKit.Accent; frame.OutlineWidth = 4f;
            frame.CornerRadius = 66f; frame.BlocksPointer = false;
            // The check mark sits on the selection frame, so that both sets show which scheme is chosen.
            var check = UiKit.Box(mark, "Check", new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-8, 20), new Vector2(44, 44));
            var cp = UiKit.Plain(check, UiKit.Good, 22f, GameIcons.Check);
            cp.BlocksPointer = false;
            return (mark, check);
        }

        var buttons = Card("SchemeButtons", "BUTTONS", GameIcons.Buttons, -280, () => controls.selectBtns());
        var tilt = Card("SchemeTilt", "TILT", GameIcons.Tilt, 0, () => controls.selectTilt());
        var wheel = Card("SchemeSteering", "STEERING WHEEL", GameIcons.Wheel, 280, () => controls.selectSteering());

        // Until a scheme is chosen the scene shows buttons as the current one. Where the second set is the driving
        // controls, each check mark shows with its frame.
        tilt.mark.SetActive(false); wheel.mark.SetActive(false);
        if (btn1 == null) { tilt.check.SetActive(false); wheel.check.SetActive(false); }

        GameObject Hand(string name, string caption, float x, Action act, bool marked)
        {
            var b = UiKit.Button(panel, name, act, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, 372 + top),
                new Vector2(220, 56), Icon.None, style: UiKit.ButtonStyle.Secondary);
            var cap = UiKit.Caption(b.GameObject, "Caption", caption, 24f);
            cap.GameObject.GetComponent<UiRect>()!.OffsetMax = new Vector2(-30, 0);
            var marker = UiKit.Box(b.GameObject, "Marker", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(30, 30));
            UiKit.Plain(marker, UiKit.Accent, 15f, GameIcons.Check).BlocksPointer = false;
            marker.SetActive(marked);
            return b.GameObject;
        }
        var left = Hand("LeftHandButton", "LEFT HAND", -120, () => controls.lefthandControl(), false);
        var right = Hand("RightHandButton", "RIGHT HAND", 120, () => controls.OffBtn(), true);

        if (!inMenu)
        {
            var back = UiKit.WideButton(panel, "SchemeBackButton", () => controls.Back(), new Vector2(0, -26), "BACK", GameIcons.Back, UiKit.ButtonStyle.Primary);
            if (escapeBack) back.Shortcut = Engine.Input.Key.Escape;
        }

        controls.btn = buttons.mark; controls.tilt = tilt.mark; controls.steering = wheel.mark;
        controls.btn1 = btn1 ?? buttons.check; controls.tilt1 = tilt1 ?? tilt.check; controls.steering1 = steering1 ?? wheel.check;
        controls.leftHandBtn = left; controls.Right_handBtn = right;
        controls.settingpanel = inMenu ? panel : panel.Parent;
        return controls;
    }
}
