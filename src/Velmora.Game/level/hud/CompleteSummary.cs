using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.frame;
using Velmora.ui;

namespace Velmora.level.hud;

/// <summary>The complete screen's stars (three, one less per hit taken) and the coin balance.</summary>
public sealed class CompleteSummary : Component
{
    public List<Panel> stars = new();
    public Text? balance;
    int hits = -1;

    protected override void OnEnable() => hits = -1;

    protected override void LateUpdate()
    {
        if (hits < 0) hits = Math.Clamp(LevelManager.instance?.collisionCount ?? 0, 0, 2);
        for (int n = 0; n < stars.Count; n++)
            stars[n].IconColor = n < 3 - hits ? UiKit.Accent : new Color(1, 1, 1, 0.2f);
        if (balance != null) balance.Value = "Balance " + Coins.Balance(Prefs).ToString("N0", CultureInfo.InvariantCulture);
    }
}
