using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.Engine.UI;

namespace Velmora.menu;

/// <summary>
/// A short notice across the top of the menu when the saved progress had to be repaired (something in the file
/// could not be read, and the rest was kept) or reset (the file could not be read at all and was set aside). It
/// shows once per launch, at the first menu start, and goes after <see cref="showSeconds"/> or when closed.
/// </summary>
public sealed class ProgressNotice : Component
{
    /// <summary>The notice's panel (hidden as built).</summary>
    public GameObject? panel;
    public Text? message;
    public float showSeconds = 8f;

    public const string RepairedText = "Part of your saved progress could not be read and was repaired. The rest is kept.";
    public const string ResetText = "Your saved progress could not be read and was set aside. You start afresh.";

    protected override void Start()
    {
        if (Prefs is not FilePreferenceStore store || store.LoadReported) return;
        string? text = store.LoadOutcome switch
        {
            PreferenceLoadOutcome.Repaired => RepairedText,
            PreferenceLoadOutcome.Reset => ResetText,
            _ => null,
        };
        if (text == null || panel == null || message == null) return;
        store.LoadReported = true;
        message.Value = text;
        panel.SetActive(true);
        Invoke(nameof(Close), showSeconds);
    }

    /// <summary>Hides the notice (its close button, or its time is up).</summary>
    public void Close()
    {
        CancelInvoke(nameof(Close));
        panel?.SetActive(false);
    }
}
