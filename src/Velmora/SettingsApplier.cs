using Velmora.app;
using Velmora.Engine.Raylib;
using Velmora.Engine.Raylib.Audio;
using Velmora.frame;

namespace Velmora;

/// <summary>
/// Puts the desktop settings in force on the window, the renderer and the sound card: once when the window has
/// opened (it opened at the size and mode the settings or the command line gave), then each setting when it
/// changes. The bench keeps its own uncapped frames and picture.
/// </summary>
public sealed class SettingsApplier : IWindowState
{
    readonly RaylibHost host;
    readonly RaylibAudioDevice audio;
    readonly DesktopSettings s;

    public SettingsApplier(RaylibHost host, RaylibAudioDevice audio, SettingsService settings, GameOptions options)
    {
        this.host = host;
        this.audio = audio;
        s = settings.Current;
        settings.Window = this;
        Volumes();
        s.MusicVolume.Changed += Volumes;
        s.SfxVolume.Changed += Volumes;
        if (!options.Bench)
        {
            FrameCap();
            // The command line's --render-scale holds until the player picks one.
            if (options.RenderScale == null) RenderScale();
            Picture();
            foreach (var window in new Setting[] { s.Fullscreen, s.WindowWidth, s.WindowHeight }) window.Changed += Window;
            s.Vsync.Changed += () => host.SetVsync(s.Vsync.Value);
            s.FpsCap.Changed += FrameCap;
            s.RenderScale.Changed += RenderScale;
            foreach (var picture in new Setting[] { s.Antialiasing, s.Bloom, s.Shadows }) picture.Changed += Picture;
        }
        else if (options.Shadows is { } shadows && host.Renderer is { } r) r.ShadowMode = shadows;
        host.BeforeFrame += settings.CommitWhenSettled;
    }

    public (int Width, int Height) Size => host.WindowSize;
    public bool Fullscreen => host.IsFullscreen;
    public bool SoftwareRenderer => host.SoftwareRenderer;
    public (int Width, int Height)? MonitorSize => host.MonitorSize;

    void Volumes()
    {
        audio.MusicVolume = s.MusicVolume.Value;
        audio.EffectsVolume = s.SfxVolume.Value;
    }

    void Window()
    {
        host.SetFullscreen(s.Fullscreen.Value);
        host.SetWindowSize(s.WindowWidth.Value, s.WindowHeight.Value);
    }

    void FrameCap() => host.TargetFps = s.FpsCap.Value;

    void RenderScale()
    {
        if (host.Renderer is { } r)
            r.RenderScale = s.RenderScale.Value > 0 ? s.RenderScale.Value : host.SoftwareRenderer ? RaylibHost.SoftwareRenderScale : 1f;
    }

    void Picture()
    {
        if (host.Renderer is not { } r) return;
        r.Antialiasing = s.SmoothEdges(host.SoftwareRenderer);
        r.Bloom = s.Bloom.Value;
        r.ShadowMode = s.ShadowsOn(host.SoftwareRenderer);
    }
}
