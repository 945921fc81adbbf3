using System.Globalization;
using Velmora.buses;
using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.frame;

namespace Velmora.menu;

/// <summary>Fills the main panel's depot card from the saved progress whenever it shows: routes done, stars won (of
/// three a level), buses owned and the price of the next bus to buy. It writes nothing and changes no panel.</summary>
public class DepotSummary : Component
{
    public Text? Routes;
    public ProgressBar? RoutesBar;
    public Text? Stars;
    public ProgressBar? StarsBar;
    public Text? OwnedBuses;
    public ProgressBar? OwnedBusesBar;
    public Text? NextBus;

    protected override void OnEnable() => Refresh();
    protected override void Update() { if (Clock.FrameCount % 20 == 0) Refresh(); }

    void Refresh()
    {
        int done = Math.Clamp(Prefs.GetInt(PrefKeys.LevelPlayed), 0, Courses.Count);
        int count = Buses.All.Count, owned = 0, next = -1;
        for (int i = 0; i < count; i++)
        {
            if (i == 0 || Prefs.GetInt(PrefKeys.PlayerOwned(i)) == 1) owned++;
            else if (next < 0) next = i;
        }
        if (Routes != null) Routes.Value = $"{done} / {Courses.Count}";
        if (RoutesBar != null) RoutesBar.Value = Math.Max(0.03f, done / (float)Courses.Count);
        int stars = LevelRecords.TotalStars(Prefs, Courses.Count), most = LevelRecords.MaxStars * Courses.Count;
        if (Stars != null) Stars.Value = $"{stars} / {most}";
        if (StarsBar != null) StarsBar.Value = Math.Max(0.03f, stars / (float)most);
        if (OwnedBuses != null) OwnedBuses.Value = $"{owned} / {count}";
        if (OwnedBusesBar != null) OwnedBusesBar.Value = owned / (float)count;
        if (NextBus != null)
            NextBus.Value = next < 0 ? "Every bus is yours. Enjoy the ride!"
                : $"Next: {Buses.All[next].Name} for {GuiManager.Prices[next].ToString(CultureInfo.InvariantCulture)} coins";
    }
}
