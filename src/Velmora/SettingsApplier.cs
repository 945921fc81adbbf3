using Velmora.app;
using Velmora.Engine.Prefs;
using Velmora.Engine.Raylib;
using Velmora.Engine.Raylib.Audio;
using Velmora.frame;

namespace Velmora;

/// <summary>
/// Puts the desktop settings in force on the window, the renderer and the sound card: once when the window has
/// opened, then at every change the settings page makes. The bench keeps its own uncapped frames and picture.
/// </summary>
public sealed class SettingsApplier : IWindowState
{
    readonly RaylibHost host;
    readonly RaylibAudioDevice audio;
    readonly GameOptions options;
    bool first = true;

    public SettingsApplier(RaylibHost host, RaylibAudioDevice audio, SettingsService settings, GameOptions options)
    {
        this.host = host;
        this.audio = audio;
        this.options = options;
        settings.Window = this;
        settings.Changed += Apply;
        Apply(settings.Current);
        host.BeforeFrame += settings.CommitWhenSettled;
    }

    public (int Width, int Height) Size => host.WindowSize;
    public bool Fullscreen => host.IsFullscreen;
    public bool SoftwareRenderer => host.SoftwareRenderer;

    void Apply(DesktopSettings s)
    {
        audio.MusicVolume = s.MusicVolume;
        audio.EffectsVolume = s.SfxVolume;
        if (options.Bench) { first = false; return; }
        if (!first)
        {
            // The window opened at the size and mode the settings or the command line gave.
            host.SetFullscreen(s.Fullscreen);
            host.SetWindowSize(s.WindowWidth, s.WindowHeight);
            host.SetVsync(s.Vsync);
        }
        host.TargetFps = s.FpsCap;
        if (host.Renderer is { } r)
        {
            if (!first || options.RenderScale == null)
                r.RenderScale = s.RenderScale > 0 ? s.RenderScale : host.SoftwareRenderer ? RaylibHost.SoftwareRenderScale : 1f;
            r.Antialiasing = s.SmoothEdges(host.SoftwareRenderer);
            r.Bloom = s.Bloom;
            r.Shadows = s.Shadows;
        }
        first = false;
    }
}
