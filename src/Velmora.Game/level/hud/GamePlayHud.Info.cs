/*
 * Builds the driving information at the top of the HUD and the speedometer at its lower right, in
 * one group that shrinks as a whole on a small canvas. BuildInfo makes the badges itself and calls
 * the other builders for the course progress, stop line and dial. It returns the parts that Build
 * hands to GameManager, the level and HudParts. The stop line is not among them: Build finds it by
 * searching the HUD root, then gives it the doors button.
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
    /// <summary>The information strip: level, hits, seat belt, course progress, speed.</summary>
    sealed record InfoParts(Text Level, Text Hits, GameObject SeatBelt, CourseProgressBar Progress, Speedometer Speedometer);

    /// <summary>
    /// Lays the badges in a row from the left with 10-unit gaps: level 20 to 170, hits 180 to 330,
    /// seat belt from 340. A change of width must move the badges after it.
    /// </summary>
    static InfoParts BuildInfo(GameObject root)
    {
        var info = KeepRoom(Fill(root, "HudInfo"), HudRoom);
        var levelBadge = Box(info, "LevelBadge", TL, TL, new Vector2(20, 18), new Vector2(150, 64));
        Chip(levelBadge, 16f);
        var levelCaption = Caption(levelBadge, "Caption", "LEVEL", 18f, color: Soft);
        levelCaption.VerticalAlign = 0.12f;
        var lvlNum = Caption(levelBadge, "Lvl_num", "1", 34f);
        lvlNum.VerticalAlign = 0.8f;

        var hitsBadge = Box(info, "HitsBadge", TL, TL, new Vector2(180, 18), new Vector2(150, 64));
        var hitsChip = Chip(hitsBadge, 16f);
        var hitsCaption = Caption(hitsBadge, "Caption", "HITS", 18f, color: Soft);
        hitsCaption.VerticalAlign = 0.12f;
        var hits = Caption(hitsBadge, "HitsCout", "0", 34f, color: Color.FromHex(0xffd0c8));
        hits.VerticalAlign = 0.8f;
        // Ends the count's area 34 units short of the right edge, leaving room for the "/ 3"
        // beside it.
        hits.GameObject.GetComponent<UiRect>()!.OffsetMax = new Vector2(-34, 0);
        // The limit is fixed text, as is "Three hits" on the fail screen; neither is read from the
        // game's rules.
        var ofThree = Caption(hitsBadge, "OfThree", "/ 3", 22f, TextAlign.Right, Soft);
        ofThree.VerticalAlign = 0.8f;
        ofThree.GameObject.GetComponent<UiRect>()!.OffsetMax = new Vector2(-14, 0);
        // The flash component shares the count text that Build also hands to the level as
        // HitsCout.
        hitsBadge.AddComponent(new HitBadgeFlash { badge = hitsChip, count = hits });

        var seatBelt = Box(info, "SeatBeltOn", TL, TL, new Vector2(340, 18), new Vector2(64, 64));
        var sb = Chip(seatBelt, 16f, GameIcons.Seatbelt);
        sb.IconColor = Good; sb.IconScale = 0.7f; sb.BlocksPointer = false;

        var progress = BuildCourseProgress(info);
        BuildStopLine(info);
        var speedo = BuildSpeedometer(info);
        return new InfoParts(lvlNum, hits, seatBelt, progress, speedo);
    }

    /// <summary>The stop line under the course progress: the next stop and the passengers carried.</summary>
    static StopLine BuildStopLine(GameObject info)
    {
        // Starts at 84, 10 units below the course progress, which covers 26 to 74.
        var box = Box(info, "StopLine", TR, TR, new Vector2(-100, 84), new Vector2(300, 62));
        Chip(box, 18f).BlocksPointer = false;
        var title = Caption(box, "Title", "NEXT STOP", 16f, TextAlign.Left, Soft);
        title.VerticalAlign = 0.14f;
        title.GameObject.GetComponent<UiRect>()!.OffsetMin = new Vector2(16, 0);
        var detail = Caption(box, "Detail", "", 24f, TextAlign.Left);
        detail.VerticalAlign = 0.8f;
        var dr = detail.GameObject.GetComponent<UiRect>()!;
        // The passenger icon covers 70 to 44 units from the right edge, so ending the text at 78
        // keeps long stop names 8 units clear of it.
        dr.OffsetMin = new Vector2(16, 0); dr.OffsetMax = new Vector2(-78, 0);
        var icon = Box(box, "PassengerIcon", TR, TR, new Vector2(-44, 12), new Vector2(26, 38));
        var img = icon.AddComponent<Image>(); img.Color = Color.Clear; img.Icon = GameIcons.Passenger; img.IconScale = 1f;
        var carried = Caption(box, "Carried", "0", 26f, TextAlign.Right);
        var cr = carried.GameObject.GetComponent<UiRect>()!;
        cr.OffsetMax = new Vector2(-14, 0);
        // The component sits on the information group and not on the box it is given as its line,
        // so switching the box off leaves the component's own object active.
        var line = info.AddComponent<StopLine>();
        line.line = box; line.title = title; line.detail = detail; line.carried = carried;
        return line;
    }

    /// <summary>
    /// The marker and the flag are children of the track, so they move with it if the chip is
    /// moved.
    /// </summary>
    static CourseProgressBar BuildCourseProgress(GameObject info)
    {
        var progressBox = Box(info, "CourseProgress", TR, TR, new Vector2(-100, 26), new Vector2(300, 48));
        Chip(progressBox, 24f).BlocksPointer = false;
        // The track covers 16 to 268 of the 300-unit chip; the rest leaves room for the flag,
        // which is centred at 272.
        var courseBar = Bar(progressBox, "Track", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(252, 16));
        var track = courseBar.GameObject;
        var flag = Box(track, "Flag", new Vector2(1, 0.5f), Mid, new Vector2(4, 0), new Vector2(30, 30));
        var flagImg = flag.AddComponent<Image>(); flagImg.Color = Color.Clear; flagImg.Icon = GameIcons.Flag; flagImg.IconScale = 1f;
        var busMark = Box(track, "Bus", new Vector2(0, 0.5f), Mid, new Vector2(4, 0), new Vector2(30, 30));
        var busImg = busMark.AddComponent<Image>(); busImg.Color = Color.Clear; busImg.Icon = GameIcons.Bus; busImg.IconScale = 1f;
        var progress = progressBox.AddComponent<CourseProgressBar>();
        // The width must equal the track's 252 units above; the bar is given it as a number and
        // does not receive the track's size here.
        progress.bar = courseBar; progress.marker = busMark; progress.width = 252f;
        return progress;
    }

    /// <summary>
    /// Builds a round dial: the corner radius of 88 is half of its 176-unit side.
    /// </summary>
    static Speedometer BuildSpeedometer(GameObject parent)
    {
        var dial = Box(parent, "Speedometer", BR, BR, new Vector2(-24, -214), new Vector2(176, 176));
        var face = Chip(dial, 88f);
        face.GradientBottom = new Color(0.02f, 0.03f, 0.06f, 0.85f);
        face.OutlineColor = new Color(1, 1, 1, 0.2f); face.OutlineWidth = 3f; face.BlocksPointer = false;
        var meter = dial.AddComponent<Speedometer>();
        const int count = 24;
        for (int n = 0; n < count; n++)
        {
            // Spreads the 24 segments over 270 degrees, open at the bottom. Dividing by count - 1
            // puts the last one exactly at +135. Zero degrees is the top, since y grows downwards:
            // n = 0 gives -135 degrees and (-49.5, 49.5), lower left; n = 23 gives (49.5, 49.5),
            // lower right.
            float a = (-135f + 270f * n / (count - 1)) * MathF.PI / 180f;
            var seg = Box(dial, "Seg" + n, Mid, Mid, new Vector2(70f * MathF.Sin(a), -70f * MathF.Cos(a)), new Vector2(10, 10));
            var p = Plain(seg, Speedometer.Unlit, 5f);
            p.ShadowSize = 0; p.BlocksPointer = false;
            // The list runs clockwise from the lower left, so an index also gives a place on the
            // scale.
            meter.segments.Add(p);
        }
        meter.figures = Caption(dial, "Speed", "0", 46f);
        var unit = Caption(dial, "Unit", "km/h", 18f, color: Soft);
        unit.VerticalAlign = 0.78f;
        BuildIndicatorLamps(dial);
        return meter;
    }
}
