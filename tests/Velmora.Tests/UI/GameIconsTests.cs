/*
 * Checks the numbering of the game's icons and that each one paints something, using a painter
 * that counts calls instead of drawing. GameIcons.Set supplies the real icons; a small separate
 * IconSet is used for the cases where nothing may be painted.
 */
using Velmora.art;
using Velmora.Engine.UI;

namespace Velmora.Tests.UI;

public class GameIconsTests
{
    /// <summary>Counts the shapes an icon draws.</summary>
    sealed class CountingPainter : IIconPainter
    {
        /// <summary>
        /// Erasing is counted apart from shapes, so an icon that only erases still counts as
        /// drawing nothing.
        /// </summary>
        public int Shapes, Erases;
        public void Circle(float x, float y, float r) => Shapes++;
        public void Ring(float x, float y, float r0, float r1, float a0 = 0, float a1 = 360) => Shapes++;
        public void Rect(float x, float y, float w, float h) => Shapes++;
        public void RRect(float x, float y, float w, float h, float r) => Shapes++;
        public void Tri(float ax, float ay, float bx, float by, float cx, float cy) => Shapes++;
        public void Poly(params float[] xy) => Shapes++;
        public void Line(float ax, float ay, float bx, float by, float w) => Shapes++;
        public void TurnedRect(float x, float y, float w, float h, float deg) => Shapes++;
        public void Star(float x, float y, float r0, float r1, int points = 5) => Shapes++;
        public void Erase(float a = 0f) => Erases++;
        public void EndErase() { }
    }

    [Fact]
    public void Every_game_icon_has_its_own_place_in_the_set_and_draws_shapes()
    {
        var all = GameIcons.Set.All;
        // Places run from 1 upwards without gaps, in the order of the list.
        Assert.Equal(Enumerable.Range(1, all.Count), all.Select(i => i.Id));
        Assert.Equal(all.Count, all.Select(i => i.Name).Distinct().Count());
        // The atlas keeps the places the icons always had: the first is the coin, the hourglass the 37th; the signs of
        // the level map and the run timer came after it.
        Assert.Equal((1, "Coin"), (GameIcons.Coin.Id, GameIcons.Coin.Name));
        Assert.Equal((37, "Hourglass"), (GameIcons.Hourglass.Id, GameIcons.Hourglass.Name));
        // The last place is pinned too: an icon appended after the stopwatch fails this line, and
        // one inserted before the hourglass shifts its number and fails the line above.
        Assert.Equal(all[^1], GameIcons.Stopwatch);
        foreach (var icon in all)
        {
            // A new painter for each icon keeps the shapes of one from hiding an empty other.
            var p = new CountingPainter();
            GameIcons.Set.Paint(icon, p);
            Assert.True(p.Shapes > 0, $"{icon} draws nothing");
        }
    }

    [Fact]
    public void No_icon_and_an_icon_beyond_the_set_draw_nothing()
    {
        // This set holds a single icon, so the hourglass's place, 37, lies outside it and must be
        // ignored without an exception.
        var set = new IconSet();
        int drawn = 0;
        var one = set.Add("One", _ => drawn++);
        Assert.True(Icon.None.IsNone);
        Assert.Equal("None", default(Icon).ToString());
        Assert.NotEqual(Icon.None, one);
        set.Paint(Icon.None, new CountingPainter());
        set.Paint(GameIcons.Hourglass, new CountingPainter());   // another set's place, beyond this one
        Assert.Equal(0, drawn);
        // Painting the set's own icon raises the count to 1, which shows that the earlier 0 came
        // from the icons passed and not from a callback that never runs.
        set.Paint(one, new CountingPainter());
        Assert.Equal(1, drawn);
        // An empty name is refused; Assert.Throws accepts exactly ArgumentException, not a type
        // derived from it.
        Assert.Throws<ArgumentException>(() => set.Add("", _ => { }));
    }
}
