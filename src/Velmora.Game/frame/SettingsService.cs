using Velmora.Engine.Core;
using Velmora.Engine.Prefs;

namespace Velmora.frame;

/// <summary>The window as it is now, for a settings page that shows what is in force.</summary>
public interface IWindowState
{
    /// <summary>The window's size in pixels (in full screen, the screen's).</summary>
    (int Width, int Height) Size { get; }
    bool Fullscreen { get; }
    /// <summary>True where OpenGL draws on the processor: the picture's machine defaults are the cheaper ones.</summary>
    bool SoftwareRenderer { get; }
}

/// <summary>
/// The desktop settings of a run (<see cref="DesktopSettings"/>) and the way every change reaches the game: a page
/// edits them with <see cref="Change"/>, <see cref="Changed"/> tells the window, the sound and the picture to follow
/// at once, and <see cref="Commit"/> keeps them in <c>settings.json</c>. A run without a settings file (tests,
/// headless runs, no home folder) keeps them in memory. Main thread.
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
    }

    /// <summary>Settings in memory only, starting from the defaults.</summary>
    public static SettingsService InMemory(Log? log = null) => new(new DesktopSettings(), null, log ?? new Log { Sink = null });

    public DesktopSettings Current { get; }
    /// <summary>The settings file, or null when changes are not kept.</summary>
    public string? Path { get; }
    /// <summary>The window, where there is one (set by the windowed run).</summary>
    public IWindowState? Window { get; set; }

    /// <summary>Raised after every change, with the settings as they now are.</summary>
    public event Action<DesktopSettings>? Changed;

    /// <summary>True while a change waits to be written.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>Edits the settings, puts them in force and marks them to be kept.</summary>
    public void Change(Action<DesktopSettings> edit)
    {
        edit(Current);
        dirty = true;
        changedThisFrame = true;
        Changed?.Invoke(Current);
    }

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
