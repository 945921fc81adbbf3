using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.frame;
using Velmora.ui;

namespace Velmora.level.hud;

/// <summary>The complete screen's summary: the stars the finish earned and why, the time against par, the best time
/// (and whether it was just beaten) and the coin balance. Without a run timer in the scene the stars are counted
/// from the hits alone.</summary>
public sealed class CompleteSummary : Component
{
    public List<Panel> stars = new();
    public Text? balance;
    public Text? time;
    public Text? best;
    public Text? why;
    RunResult? shown;
    int earned = -1;

    protected override void OnEnable() { shown = null; earned = -1; }

    protected override void LateUpdate()
    {
        var result = LevelManager.instance?.GameObject.GetComponent<RunClock>()?.Result;
        if (result != null && result != shown)
        {
            shown = result;
            earned = result.Stars;
            Describe(result);
        }
        if (earned < 0) earned = StarRule.Stars(new RunOutcome(LevelManager.instance?.collisionCount ?? 0, false, 0, false));
        for (int n = 0; n < stars.Count; n++)
            stars[n].IconColor = n < earned ? UiKit.Accent : new Color(1, 1, 1, 0.2f);
        if (balance != null) balance.Value = "Balance " + Coins.Balance(Prefs).ToString("N0", CultureInfo.InvariantCulture);
    }

    void Describe(RunResult r)
    {
        if (time != null)
        {
            time.Value = $"TIME {LevelRecords.Format(r.Tenths)}     PAR {LevelRecords.Format(r.ParTenths, tenthsShown: false)}";
            time.Color = r.Outcome.OverPar ? new Color(1f, 0.62f, 0.55f, 1f) : Color.White;
        }
        if (best != null)
        {
            var k = r.Kept;
            best.Value = !k.NewBest ? $"Best {LevelRecords.Format(k.BestTenths)}"
                : k.PreviousBestTenths > 0 ? $"New best time! (it was {LevelRecords.Format(k.PreviousBestTenths)})"
                : "First finish: a best time to beat";
            best.Color = k.NewBest ? UiKit.Accent : UiKit.Soft;
        }
        if (why != null)
            why.Value = r.Stars == StarRule.Most ? "Three stars: no hit, within par" : $"{r.Stars} star{(r.Stars == 1 ? "" : "s")}: {r.Why}";
    }
}
