using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.frame;
using Velmora.menu;
using Velmora.ui;
using Velmora.view;

namespace Velmora.level.hud;

/// <summary>
/// The desktop settings page of the pause screen, and what keeps the picture's glow and blur in line with the
/// settings: the pause screen's two sliders start from the kept values and keep each change, and a change made
/// on the page reaches the glow and the sliders at once.
/// </summary>
public sealed class PauseSettings : Component
{
    public SettingsService? Settings;
    public MobileBloom? Bloom;
    public Slider? Glow, Blur;

    /// <summary>Adds the page (over the HUD, hidden) and the glow keeper to a built gameplay scene.</summary>
    public static void Build(Scene scene, SettingsService settings)
    {
        var gm = scene.AllObjects().Select(o => o.GetComponent<GameManager>()).FirstOrDefault(c => c != null);
        if (gm == null) return;
        var canvas = UiKit.Canvas(scene, "SettingsCanvas", sortOrder: 40);
        var page = UiKit.Group(canvas.GameObject, "SettingsPage", UiPlace.Fill());
        UiKit.Overlay(page, "Shade", UiKit.Theme.Shade);
        SettingsPageBuilder.Build(page, settings, new SettingsPageBuilder.Parts
        {
            Controls = tab => SchemeLabel.BuildRow(tab, () =>
            {
                gm.OnSettingsClose();
                gm.OnControlsClick();
            }),
            Close = gm.OnSettingsClose,
        });
        page.SetActive(false);
        gm.SettingsPage = page;

        var keeper = scene.CreateObject("PictureSettings").AddComponent(new PauseSettings { Settings = settings });
        keeper.Bloom = scene.AllObjects().Select(o => o.GetComponent<MobileBloom>()).FirstOrDefault(c => c != null);
        keeper.Glow = Find(scene, "GlowSlider");
        keeper.Blur = Find(scene, "BlurSlider");
    }

    static Slider? Find(Scene scene, string name) =>
        scene.AllObjects().Where(o => o.Name == name).Select(o => o.GetComponent<Slider>()).FirstOrDefault(s => s != null);

    /// <summary>When the scene wakes: the glow and the pause screen's two sliders take the kept glow and blur and
    /// follow their changes; a slider moved keeps its value.</summary>
    protected override void Awake()
    {
        if (Settings == null) return;
        var s = Settings.Current;
        Keep(Glow, s.BloomGlow);
        Keep(Blur, s.BloomBlur);
        s.BloomGlow.Changed += Apply;
        s.BloomBlur.Changed += Apply;
        Apply();
    }

    void Keep(Slider? slider, FloatSetting setting)
    {
        if (slider == null) return;
        var bound = slider.OnValueChanged;
        slider.OnValueChanged = sl =>
        {
            bound?.Invoke(sl);
            if (setting.Value != sl.Value) Settings!.Change(_ => setting.Value = sl.Value);
        };
    }

    void Apply()
    {
        if (IsDestroyed) return;
        var s = Settings!.Current;
        if (Bloom != null) { Bloom.BloomAmount = s.BloomGlow.Value; Bloom.BlurAmount = s.BloomBlur.Value; }
        if (Glow != null) Glow.Value = s.BloomGlow.Value;
        if (Blur != null) Blur.Value = s.BloomBlur.Value;
    }

    protected override void OnDestroy()
    {
        if (Settings == null) return;
        Settings.Current.BloomGlow.Changed -= Apply;
        Settings.Current.BloomBlur.Changed -= Apply;
    }
}
