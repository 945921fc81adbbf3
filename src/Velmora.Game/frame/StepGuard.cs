namespace Velmora.frame;

/// <summary>
/// The game's one rule for a step that meets a missing piece of its scene (a field the scene left unset, an object
/// already gone): the step ends there, silently, and the game goes on — no message, no crash, as the game has always
/// played. Components keep the rule by running such a step through <see cref="Guarded(Action)"/>; a step whose
/// failure must be seen (a missing panel that is an error in the log) is left unguarded.
/// </summary>
public static class StepGuard
{
    /// <summary>Runs <paramref name="steps"/>; an exception ends them where it was thrown, unseen.</summary>
    public static void Guarded(Action steps)
    {
        try { steps(); }
        catch (Exception) { /* the rule: this step ends here and the game goes on */ }
    }

    /// <summary>As <see cref="Guarded(Action)"/>, handing <paramref name="state"/> to a static step, so that a step
    /// run every frame makes no garbage.</summary>
    public static void Guarded<T>(T state, Action<T> steps)
    {
        try { steps(state); }
        catch (Exception) { /* the rule: this step ends here and the game goes on */ }
    }
}
