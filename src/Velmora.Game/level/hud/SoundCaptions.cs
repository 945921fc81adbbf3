using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.frame;

namespace Velmora.level.hud;

/// <summary>
/// Words on the screen for the sounds that tell the player something: when one of <see cref="cues"/> starts to
/// play and the "Captions for sounds" setting is on, its caption shows for <see cref="ShowSeconds"/> seconds at the
/// top of the view. Off by default.
/// </summary>
public sealed class SoundCaptions : Component
{
    public SettingsService? Settings;
    public GameObject? panel;
    public Text? text;
    /// <summary>The sounds watched, with what each says.</summary>
    public readonly List<(AudioSource Source, string Caption)> cues = new();
    readonly List<int> seen = new();
    float left;

    public const float ShowSeconds = 3f;

    /// <summary>The caption on the screen now, or "".</summary>
    public string Shown => panel is { ActiveSelf: true } && text != null ? text.Value : "";

    protected override void Start()
    {
        seen.Clear();
        foreach (var (source, _) in cues) seen.Add(source.PlayCount);
        panel?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        bool on = Settings?.Current.Captions.Value ?? false;
        for (int i = 0; i < cues.Count; i++)
        {
            int played = cues[i].Source.PlayCount;
            if (played == seen[i]) continue;
            seen[i] = played;
            if (!on || text == null) continue;
            text.Value = cues[i].Caption;
            left = ShowSeconds;
        }
        left = MathF.Max(0, left - Clock.DeltaTime);
        bool show = on && left > 0;
        if (panel != null && panel.ActiveSelf != show) panel.SetActive(show);
    }
}
