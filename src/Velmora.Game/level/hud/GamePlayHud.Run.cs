/*
 * Builds the run timer, the par banner and the course map in a group of their own under the HUD
 * root. RunTimerDisplay and CourseMap sit on that group and are given the objects they work on,
 * and Build passes both components on in HudParts. The group is a plain fill without KeepRoom, so
 * the minimum room set for the information group does not apply to it.
 */
using System.Numerics;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using static Velmora.ui.UiKit;

namespace Velmora.level.hud;

public static partial class GamePlayHud
{
    /// <summary>The run's own pieces: the timer with the par at the top, the par banner of the start, and the course
    /// map under the level and hits badges.</summary>
    sealed record RunParts(RunTimerDisplay Timer, CourseMap Map);

    static RunParts BuildRun(GameObject root)
    {
        var run = Fill(root, "HudRun");
        var chip = Box(run, "RunTimer", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(230, 64));
        Chip(chip, 16f).BlocksPointer = false;
        var icon = Box(chip, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(38, 38));
        var ii = icon.AddComponent<Image>(); ii.Color = Color.Clear; ii.Icon = GameIcons.Stopwatch; ii.IconScale = 1f; ii.IconColor = Soft; ii.BlocksPointer = false;
        var time = Caption(chip, "Time", "0:00.0", 32f);
        time.VerticalAlign = 0.2f;
        // Starts the time's area 44 units in, to make way for the stopwatch on the left; the par
        // below uses the same inset so that the two stay in line.
        time.GameObject.GetComponent<UiRect>()!.OffsetMin = new Vector2(44, 0);
        var par = Caption(chip, "Par", "PAR", 17f, color: Soft);
        par.VerticalAlign = 0.92f;
        par.GameObject.GetComponent<UiRect>()!.OffsetMin = new Vector2(44, 0);

        var banner = Box(run, "ParBanner", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 112), new Vector2(520, 104));
        Chip(banner, 24f).BlocksPointer = false;
        var bannerPar = Caption(banner, "Par", "PAR", 44f, color: Accent);
        bannerPar.VerticalAlign = 0.22f;
        var note = Caption(banner, "Note", "", 21f, color: Soft);
        note.VerticalAlign = 0.86f;
        note.Bold = false;
        // The banner starts hidden, while the timer component is put on the run group, which stays
        // active.
        banner.SetActive(false);
        var timer = run.AddComponent(new RunTimerDisplay { chip = chip, time = time, par = par, banner = banner, bannerPar = bannerPar, bannerNote = note });

        // Shares the level badge's left edge at 20 and starts at 96, 14 units below the badges,
        // which end at 82.
        var mapCard = Box(run, "CourseMap", TL, TL, new Vector2(20, 96), new Vector2(200, 200));
        Chip(mapCard, 18f).BlocksPointer = false;
        var area = Box(mapCard, "Area", Mid, Mid, Vector2.Zero, new Vector2(180, 180));
        var key = Caption(mapCard, "Key", "M", 15f, color: Soft);
        key.GameObject.GetComponent<UiRect>()!.Pin(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-8, -4), new Vector2(24, 20));
        // The size must match the area's 180-unit side; the card is 200, which leaves a margin of
        // 10 all round.
        var map = run.AddComponent(new CourseMap { card = mapCard, area = area, size = 180f });
        return new RunParts(timer, map);
    }
}
