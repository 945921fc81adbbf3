using System.Globalization;
using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.frame;
using Velmora.ui;

namespace Velmora.menu;

/// <summary>
/// The level map's progress: each tile shows the best stars won on its level and a tick once it is finished (its
/// stars, or a finish counted in "LevelPlayed" before stars were kept), beside its sign of day, evening, night or rain;
/// the line under the map names the level the pointer is over or the focus is on, with its course, its light and the
/// best time. It only shows: which tiles are playable stays the unlock rule's (the locks and the hidden buttons).
/// </summary>
public sealed class LevelMapProgress : Component
{
    /// <summary>The pieces of one level's tile.</summary>
    public sealed class Tile
    {
        public Button? Button;
        public Image? Light;
        public GameObject? Done;
        public readonly Image?[] Stars = new Image?[3];
    }

    public readonly List<Tile> Tiles = new();
    /// <summary>The game's courses (element L − 1 is level L's; null where a course cannot be used).</summary>
    public Course?[] Courses = Array.Empty<Course?>();
    public Text? Info;

    static readonly Color Unwon = new(1, 1, 1, 0.25f);
    UiElement? described;

    protected override void OnEnable() => Refresh();

    /// <summary>Shows each tile's stars and tick from the saved progress.</summary>
    public void Refresh()
    {
        int played = Prefs.GetInt(PrefKeys.LevelPlayed);
        for (int i = 0; i < Tiles.Count; i++)
        {
            var t = Tiles[i];
            int level = i + 1, stars = LevelRecords.Stars(Prefs, level);
            t.Done?.SetActive(stars > 0 || level <= played);
            for (int s = 0; s < t.Stars.Length; s++)
                if (t.Stars[s] is { } img) img.IconColor = s < stars ? UiKit.Theme.Gold : Unwon;
        }
        described = null;
    }

    protected override void Update()
    {
        if (Info == null) return;
        var ui = Engine.Ui;
        var over = ui?.HoveredControl ?? ui?.Focused;
        if (over == described) return;
        described = over;
        int index = Tiles.FindIndex(t => t.Button != null && t.Button == over);
        Info.Value = index < 0 ? "" : Describe(index + 1);
    }

    /// <summary>"Level 7 · Castle Hill · rainy night · best 0:41.2".</summary>
    public string Describe(int level)
    {
        var parts = new List<string> { "Level " + level.ToString(CultureInfo.InvariantCulture) };
        if (level - 1 < Courses.Length && Courses[level - 1] is { Name.Length: > 0 } c) parts.Add(c.Name);
        parts.Add(LevelLights.Of(level) switch
        {
            LevelLight.Evening => "evening",
            LevelLight.Night => "night",
            LevelLight.RainyNight => "rainy night",
            _ => "day",
        });
        int best = LevelRecords.BestTenths(Prefs, level);
        if (best > 0) parts.Add("best " + LevelRecords.Format(best));
        return string.Join(" · ", parts);
    }
}
