using Velmora.Engine.Core;
using Velmora.frame;
using Velmora.platform.vehiclekit;

namespace Velmora.view;

/// <summary>
/// The control-scheme choice: on-screen buttons, tilt or the on-screen steering wheel. A choice is remembered in
/// the preference store ("btns", "tilt", "steering"), tells the vehicle kit where steering comes from, and shows
/// the objects of the chosen scheme in both sets while hiding the other two. Nothing here catches failures: every
/// object must be set in the scene.
/// </summary>
public class Controls : Component
{
    public GameObject? btn;
    public GameObject? tilt;
    public GameObject? steering;
    public GameObject? btn1;
    public GameObject? tilt1;
    public GameObject? steering1;
    public GameObject? leftHandBtn;
    public GameObject? Right_handBtn;
    public GameObject? settingpanel;
    public static Controls? instance;
    public static bool btnsbool;
    public static bool tiltbool;
    public static bool steeringbool;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() { instance = null; btnsbool = tiltbool = steeringbool = false; }

    /// <summary>On the first frame the stored choice is applied again; a store that never saw one gets buttons.</summary>
    protected override void Start()
    {
        instance = this;
        var prefs = Prefs;
        if (prefs.HasKey(PrefKeys.Tilt) || prefs.HasKey(PrefKeys.Btns) || prefs.HasKey(PrefKeys.Steering))
        {
            if (prefs.GetInt(PrefKeys.Tilt) == 1) { SetFlags(false, true, false); selectTilt(); }
            else if (prefs.GetInt(PrefKeys.Btns) == 1) { SetFlags(true, false, false); selectBtns(); }
            else if (prefs.GetInt(PrefKeys.Steering) == 1) { SetFlags(false, false, true); selectSteering(); }
        }
        else
        {
            prefs.SetInt(PrefKeys.Btns, 1);
            SetFlags(true, false, false);
        }
    }

    static void SetFlags(bool buttons, bool tilting, bool wheel)
    {
        btnsbool = buttons;
        tiltbool = tilting;
        steeringbool = wheel;
    }

    public void selectBtns()
    {
        Prefs.SetInt(PrefKeys.Btns, 1);
        Prefs.SetInt(PrefKeys.Tilt, 0);
        Prefs.SetInt(PrefKeys.Steering, 0);
        VehicleKit.Mode = MobileInputMode.Buttons;
        ShowSets(buttons: true, wheel: false, tilting: false);
        SetFlags(true, false, false);
    }

    public void selectTilt()
    {
        Prefs.SetInt(PrefKeys.Tilt, 1);
        Prefs.SetInt(PrefKeys.Btns, 0);
        Prefs.SetInt(PrefKeys.Steering, 0);
        VehicleKit.Mode = MobileInputMode.Tilt;
        ShowSets(buttons: false, wheel: false, tilting: true);
        SetFlags(false, true, false);
    }

    public void selectSteering()
    {
        Prefs.SetInt(PrefKeys.Steering, 1);
        Prefs.SetInt(PrefKeys.Btns, 0);
        Prefs.SetInt(PrefKeys.Tilt, 0);
        VehicleKit.Mode = MobileInputMode.SteeringWheel;
        ShowSets(buttons: false, wheel: true, tilting: false);
        SetFlags(false, false, true);
    }

    void ShowSets(bool buttons, bool wheel, bool tilting)
    {
        btn!.SetActive(buttons);
        steering!.SetActive(wheel);
        tilt!.SetActive(tilting);
        btn1!.SetActive(buttons);
        steering1!.SetActive(wheel);
        tilt1!.SetActive(tilting);
    }

    /// <summary>Marks the left-hand layout as chosen.</summary>
    public void lefthandControl()
    {
        leftHandBtn!.GetChild(1).SetActive(true);
        Right_handBtn!.GetChild(1).SetActive(false);
    }

    /// <summary>Marks the right-hand layout as chosen.</summary>
    public void OffBtn()
    {
        leftHandBtn!.GetChild(1).SetActive(false);
        Right_handBtn!.GetChild(1).SetActive(true);
    }

    /// <summary>Closes the choice.</summary>
    public void Back()
    {
        settingpanel!.SetActive(false);
        Clock.TimeScale = 1f;
    }
}
