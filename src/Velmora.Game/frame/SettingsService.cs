using Velmora.Engine.Core;

namespace Velmora.frame;

/// <summary>The window as it is now, for a settings page that shows what is in force.</summary>
public interface IWindowState
{
    /// <summary>The window's size in pixels (in full screen, the screen's).</summary>
    (int Width, int Height) Size { get; }
    bool Fullscreen { get; }
    /// <summary>True where OpenGL draws on the processor: the picture's machine defaults are the cheaper ones.</summary>
    bool SoftwareRenderer { get; }
    /// <summary>The size of the monitor the window is on, in pixels, when it is known: no larger window is offered.</summary>
    (int Width, int Height)? MonitorSize { get; }
}

/// <summary>
/// The desktop settings of a run (<see cref="DesktopSettings"/>) and how they are kept: every change of a setting
/// (a page's <see cref="Change"/>, or a value set directly) marks them to be written, and <see cref="Commit"/> keeps
/// them in <c>settings.json</c>; the window, the sound and the picture follow each setting's own
/// <see cref="Setting.Changed"/>. A run without a settings file (tests, headless runs, no home folder) keeps them in
/// memory. Main thread.
/// </summary>
public sealed class SettingsService
{
    readonly Log log;
    bool dirty, changedThisFrame;

    public SettingsService(DesktopSettings current, string? path, Log log)
    {
        Current = current;
        Path = path;
        this.log = log;
        current.Changed += s =>
        {
            dirty = true;
            changedThisFrame = true;
            Changed?.Invoke(s);
        };
    }

    /// <summary>Settings in memory only, starting from the defaults.</summary>
    public static SettingsService InMemory(Log? log = null) => new(new DesktopSettings(), null, log ?? new Log { Sink = null });

    public DesktopSettings Current { get; }
    /// <summary>The settings file, or null when changes are not kept.</summary>
    public string? Path { get; }
    /// <summary>The window, where there is one (set by the windowed run).</summary>
    public IWindowState? Window { get; set; }

    /// <summary>Raised after every change (once for a whole <see cref="Change"/>), with the settings as they now are.</summary>
    public event Action<DesktopSettings>? Changed;

    /// <summary>True while a change waits to be written.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>Edits the settings as one change: each setting that changed tells so when the edit is over.</summary>
    public void Change(Action<DesktopSettings> edit) => Current.Edit(edit);

    /// <summary>Every setting of this file back to its default (the sound switch and the control scheme live with
    /// the progress and are not touched).</summary>
    public void ResetToDefaults() => Change(s => s.CopyFrom(new DesktopSettings()));

    /// <summary>Writes the settings if they changed. Returns false when nothing was written.</summary>
    public bool Commit()
    {
        if (!dirty) return false;
        dirty = false;
        changedThisFrame = false;
        return Current.Save(Path, log);
    }

    /// <summary>Called once a frame: writes the settings once they have stopped changing for a frame, so that a
    /// slider being dragged is written when it rests, not sixty times a second.</summary>
    public void CommitWhenSettled()
    {
        if (changedThisFrame) { changedThisFrame = false; return; }
        Commit();
    }
}
