using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.frame;

namespace Velmora.level.hud;

/// <summary>
/// The run timer at the top of the HUD with the level's par under it, and, at the start of the level, a banner
/// that tells the par (and the best so far) until the bus has been in play for <see cref="BannerSeconds"/>. The time
/// turns red once it is over par. Reads the level's <see cref="RunClock"/>; without one it shows nothing.
/// </summary>
public sealed class RunTimerDisplay : Component
{
    public GameObject? chip;
    public Text? time;
    public Text? par;
    public GameObject? banner;
    public Text? bannerPar;
    public Text? bannerNote;
    public const float BannerSeconds = 4f;

    int shownTenths = -1, shownPar = -1;
    bool noted;

    protected override void LateUpdate()
    {
        var clock = LevelManager.instance?.GameObject.GetComponent<RunClock>();
        bool show = clock != null && clock.ParTenths > 0;
        chip?.SetActive(show);
        banner?.SetActive(show && clock!.seconds < BannerSeconds && clock.Result == null);
        if (!show) return;
        int tenths = clock!.Tenths, parTenths = clock.ParTenths;
        if (time != null && tenths != shownTenths)
        {
            shownTenths = tenths;
            time.Value = LevelRecords.Format(tenths);
            time.Color = tenths > parTenths ? new Color(1f, 0.55f, 0.5f, 1f) : Color.White;
        }
        if (parTenths != shownPar)
        {
            shownPar = parTenths;
            string text = "PAR " + LevelRecords.Format(parTenths, tenthsShown: false);
            if (par != null) par.Value = text;
            if (bannerPar != null) bannerPar.Value = text;
        }
        if (!noted && bannerNote != null)
        {
            noted = true;
            int level = LevelManager.instance!.levelNumber;
            int best = LevelRecords.BestTenths(Prefs, level), stars = LevelRecords.Stars(Prefs, level);
            bannerNote.Value = best > 0
                ? $"Your best {LevelRecords.Format(best)} · {stars} of 3 stars"
                : "No hit and within par: three stars";
        }
    }
}
