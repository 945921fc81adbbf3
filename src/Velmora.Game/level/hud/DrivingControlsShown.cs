using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.frame;
using Velmora.view;

namespace Velmora.level.hud;

/// <summary>
/// Keeps the pedals and the steering controls of the driving view in view while the pointer (or touch) drives, and
/// out of the way while the keyboard or a pad does: with the setting at AUTO they show as soon as the pointer moves,
/// a mouse button is pressed or a control is held, and their objects go inactive once keys or a pad have driven
/// for <see cref="HideAfterSeconds"/> seconds since the pointer was last used. ALWAYS and NEVER keep them shown or
/// hidden. The pause, camera and dashboard buttons are not among them. A level starts as the last one left them.
/// </summary>
public sealed class DrivingControlsShown : Component
{
    /// <summary>The group of the pedals and steering sets.</summary>
    public GameObject? controls;
    public SettingsService? Settings;

    /// <summary>Seconds of driving by keys or a pad after which the controls step aside.</summary>
    public const float HideAfterSeconds = 3f;
    /// <summary>Window pixels the pointer must move in a frame to count as used (a hand resting on the mouse does not).</summary>
    public const float PointerMoves = 3f;

    /// <summary>Whether the controls were in view when the last level left them (the next one starts so).</summary>
    static bool shownLast = true;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them.</summary>
    internal static void ResetClassWide() => shownLast = true;

    float driven;
    Vector2 lastPointer;

    /// <summary>Seconds keys or a pad have driven since the pointer was last used.</summary>
    public float DrivenSeconds => driven;
    public bool Shown => controls is { ActiveSelf: true };

    OnScreenControls Mode => Settings?.Current.OnScreenControls.Value ?? OnScreenControls.Auto;

    protected override void Start()
    {
        lastPointer = Engine.Input.MousePosition;
        Show(Mode switch { OnScreenControls.Always => true, OnScreenControls.Never => false, _ => shownLast });
    }

    protected override void Update()
    {
        var input = Engine.Input;
        bool pointer = PointerUsed(input);
        switch (Mode)
        {
            case OnScreenControls.Always: Show(true); return;
            case OnScreenControls.Never: Show(false); return;
        }
        if (pointer) { driven = 0; Show(true); }
        else if (KeysDrive(input))
        {
            driven += Clock.DeltaTime;
            if (driven >= HideAfterSeconds) Show(false);
        }
        shownLast = Shown;
    }

    /// <summary>The pointer moved, a mouse button went down, a touch is on the screen, or the pointer holds a
    /// control or a mouse pedal (the controls never step aside from under a held button).</summary>
    bool PointerUsed(InputState input)
    {
        bool moved = Vector2.Distance(input.MousePosition, lastPointer) > PointerMoves;
        lastPointer = input.MousePosition;
        var ui = Engine.Ui;
        return moved || input.MousePressed || input.MouseRightPressed || input.TouchCount > 0
            || ui.Pressed != null || ui.PressedByRightButton != null
            || ui.HeldOffControls(PointerButton.Left) || ui.HeldOffControls(PointerButton.Right);
    }

    /// <summary>A driving key or pad button is held, or the stick or a trigger is pushed.</summary>
    static bool KeysDrive(InputState input)
    {
        var keys = ControlBindings.Of(input);
        foreach (var action in new[] { ControlBindings.Accelerate, ControlBindings.Brake, ControlBindings.SteerLeft, ControlBindings.SteerRight, ControlBindings.Handbrake })
            if (keys.Held(input, action)) return true;
        return input.GamepadConnected && (input.LeftStick.LengthSquared() > 0.04f || input.LeftTrigger > 0.2f || input.RightTrigger > 0.2f);
    }

    void Show(bool on)
    {
        if (controls != null && controls.ActiveSelf != on) controls.SetActive(on);
    }
}
