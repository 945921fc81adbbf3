using Velmora.Engine.Core;

namespace Velmora.platform.ads;

/// <summary>The local ad network's clock: runs its pending loads when their time has come. Lives in the survivor
/// scene. Main thread.</summary>
public sealed class LocalAdTicker : Component
{
    readonly List<(double due, long order, Action action)> pending = new();
    long order;

    internal void Add(double due, Action action) => pending.Add((due, order++, action));

    /// <summary>Loads still running.</summary>
    public int Pending => pending.Count;

    protected override void Update()
    {
        if (pending.Count == 0) return;
        double now = Clock.TimeD + 1e-9;
        var due = pending.Where(p => p.due <= now).OrderBy(p => p.due).ThenBy(p => p.order).ToList();
        if (due.Count == 0) return;
        pending.RemoveAll(p => p.due <= now);
        foreach (var p in due) p.action();
    }
}
