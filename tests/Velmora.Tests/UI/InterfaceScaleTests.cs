/*
 * Tests how the UI lays out boxes when the player's interface scale shrinks the canvas, and how a
 * scroll area hides, scrolls and arranges its children. Each test builds its own UiFixture, whose
 * callback creates the controls and fills the captured variables, then changes the scale or queues
 * input, runs frames and reads boxes, focus or hit tests. Positions are in canvas units until
 * ReferenceToWindow turns them into the window positions that HitTest takes. The scroll tests
 * share the Rows helper, and their expected numbers depend on its row pitch and area size.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Tests.UI;

/// <summary>The player's interface scale, boxes drawn smaller to fit, and areas whose rows scroll.</summary>
public class InterfaceScaleTests
{
    /// <summary>
    /// The expected scale is the canvas's own scale times the player's, and the reference size is
    /// the window divided by that product. For 1920×1080 the canvas scale is 1.5, so 1.5 × 1.25 =
    /// 1.875 and 1920 / 1.875 = 1024. NaN counts as 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.5f, 1.5f, 853.333f, 480)]
    [InlineData(1920, 1080, 1.25f, 1.875f, 1024, 576)]
    [InlineData(1280, 720, 9f, 3f, 426.667f, 240)]      // out of range: 300 % at most
    [InlineData(1280, 720, float.NaN, 1f, 1280, 720)]
    public void The_interface_scale_multiplies_the_canvas_scale(int w, int h, float ui, float scale, float refW, float refH)
    {
        var screen = new Vector2(w, h);
        var u = new UiFixture(_ => { }, screen: screen);
        u.Ui.InterfaceScale = ui;
        Assert.Equal(scale, u.Ui.Scale, 3);
        Assert.Equal(refW, u.Ui.ReferenceSize.X, 2);
        Assert.Equal(refH, u.Ui.ReferenceSize.Y, 2);
        // The static calculation gets the raw setting, so it must apply the same limit and NaN
        // handling as the live property.
        Assert.Equal(scale, Canvas.ScaleFor(screen, ui), 3);
    }

    // A screen laid out for the whole 1280×720 canvas keeps at least that room: at 150 % it is drawn at two thirds,
    // so it looks and takes the pointer exactly as at 100 %; a dialog without that need is drawn half as large again.
    [Fact]
    public void A_screen_that_keeps_its_room_is_drawn_as_large_as_it_fits_and_a_small_dialog_grows()
    {
        Button corner = null!, ok = null!;
        var u = new UiFixture(root =>
        {
            var screen = UiFixture.Add(root, "Screen", UiPlace.Fill(), new Panel { BlocksPointer = false });
            screen.Rect!.FitsParent = true;
            screen.Rect.MinSize = new Vector2(1280, 720);
            corner = UiFixture.Add(screen.GameObject, "Corner", UiPlace.BottomRight(48, 48, 320, 100), new Button());
            var dialog = UiFixture.Add(root, "Dialog", UiPlace.Center(400, 200), new Panel());
            dialog.Rect!.FitsParent = true;
            ok = UiFixture.Add(dialog.GameObject, "Ok", UiPlace.Bottom(20, 160, 60), new Button());
        });
        var cornerAt100 = u.Ui.ReferenceToWindow(corner.Box.Center);
        // A size is passed where a point is expected; this measures correctly because the canvas
        // starts at the window's origin, leaving only the scaling.
        var okAt100 = u.Ui.ReferenceToWindow(ok.Box.Size);
        u.Ui.InterfaceScale = 1.5f;
        // Boxes are compared only after a frame has run with the new scale.
        u.F.Frames(1);
        Assert.Equal(cornerAt100.X, u.Ui.ReferenceToWindow(corner.Box.Center).X, 1);
        Assert.Equal(cornerAt100.Y, u.Ui.ReferenceToWindow(corner.Box.Center).Y, 1);
        Assert.Same(corner, u.Ui.HitTest(cornerAt100));
        var node = u.Ui.Layout().Single(n => n.Object == corner.GameObject);
        Assert.Equal(2f / 3f, node.Scale, 3);                       // fonts and corners are drawn at this too
        Assert.Equal(okAt100.X * 1.5f, u.Ui.ReferenceToWindow(ok.Box.Size).X, 1);
        Assert.Equal(1f, u.Ui.Layout().Single(n => n.Object == ok.GameObject).Scale);
    }

    [Fact]
    public void A_box_too_big_for_its_parent_shrinks_as_a_whole_and_stays_inside_it()
    {
        Panel big = null!;
        Button inside = null!;
        var u = new UiFixture(root =>
        {
            // The box starts far to the right and would reach x 1600, so shrinking alone cannot
            // bring it inside: it must also be moved. Height is the tighter limit, (480 - 2 × 20)
            // / 600 = 0.733 against 813 / 1000 for the width.
            big = UiFixture.Add(root, "Big", UiPlace.TopLeft(600, 40, 1000, 600), new Panel());
            big.Rect!.FitsParent = true;
            big.Rect.FitMargin = 20;
            inside = UiFixture.Add(big.GameObject, "Inside", UiPlace.TopLeft(500, 300, 100, 100), new Button());
        });
        u.Ui.InterfaceScale = 1.5f;                                 // the canvas is 853 × 480
        u.F.Frames(1);
        var canvas = u.Ui.ReferenceSize;
        var box = big.Box;
        // The 0.1 of slack below the margin of 20 absorbs float rounding.
        Assert.True(box.Min.X >= 19.9f && box.Min.Y >= 19.9f && box.Max.X <= canvas.X - 19.9f && box.Max.Y <= canvas.Y - 19.9f, $"{box} inside {canvas}");
        float k = box.Size.X / 1000f;
        Assert.Equal(box.Size.Y / 600f, k, 3);                      // one factor: the layout inside keeps its shape
        // The button's unscaled centre is 500 + 50 across and 300 + 50 down from the parent's
        // corner, and both distances shrink by the parent's factor.
        var expected = box.Min + new Vector2(550, 350) * k;
        Assert.Equal(expected.X, inside.Box.Center.X, 2);
        Assert.Equal(expected.Y, inside.Box.Center.Y, 2);
        Assert.Equal(inside.Box, inside.Rect!.ComputeBox());        // the component's own box agrees with the layout
        Assert.Same(inside, u.Ui.HitTest(u.Ui.ReferenceToWindow(expected)));
    }

    // A dialog whose title ribbon hangs over its top edge keeps its margin free even where the box alone would fit:
    // at 150 % (a canvas 480 high) a 460-high dialog is drawn at 400/460 so that the ribbon stays on the screen.
    [Fact]
    public void A_box_that_fits_only_into_its_margin_is_drawn_smaller_to_keep_the_margin_free()
    {
        Panel dialog = null!;
        var u = new UiFixture(root =>
        {
            dialog = UiFixture.Add(root, "Dialog", UiPlace.Center(540, 460), new Panel());
            dialog.Rect!.FitsParent = true;
            dialog.Rect.FitMargin = 40;
        });
        Assert.Equal(new Vector2(540, 460), dialog.Box.Size);        // at 100 % it has room
        u.Ui.InterfaceScale = 1.5f;
        u.F.Frames(1);
        var box = u.Ui.Layout().Single(n => n.Object == dialog.GameObject).Box;
        Assert.Equal(40, box.Min.Y, 1);
        Assert.Equal(440, box.Max.Y, 1);
        // Only the height lacks room, yet the width shrinks by the same factor, from 540 to about
        // 469.6.
        Assert.Equal(540 * 400f / 460f, box.Size.X, 1);
    }

    /// <summary>
    /// Builds a 600×300 area at (100, 100) with rows 64 high at a pitch of 76, leaving gaps of 12,
    /// and a button 40 below the area's bottom edge. Row i is at index i of the list.
    /// </summary>
    static (UiFixture u, ScrollArea area, List<Button> rows, Button below) Rows(int count)
    {
        ScrollArea area = null!;
        var rows = new List<Button>();
        Button below = null!;
        var u = new UiFixture(root =>
        {
            var go = root.CreateChild("List");
            go.AddComponent<UiRect>().Apply(UiPlace.TopLeft(100, 100, 600, 300));
            // The step equals the row pitch, so one wheel notch moves exactly one row.
            area = go.AddComponent(new ScrollArea { Step = 76 });
            for (int i = 0; i < count; i++)
            {
                float y = i * 76;
                rows.Add(UiFixture.Add(go, "Row" + i, new UiPlace(new(0, 0), new(1, 0), new(0, y), new(0, y + 64)), new Button()));
            }
            below = UiFixture.Add(root, "Below", UiPlace.TopLeft(100, 440, 600, 60), new Button());
        });
        return (u, area, rows, below);
    }

    /// <summary>
    /// Picks rows by name prefix and keeps layout order, so no other control in these fixtures may
    /// have a name starting with "Row".
    /// </summary>
    static List<string> Shown(UiFixture u) => u.Ui.Layout().Select(n => n.Object.Name).Where(n => n.StartsWith("Row")).ToList();

    [Fact]
    public void A_scrolled_area_shows_only_whole_rows_and_the_wheel_scrolls_it_by_rows()
    {
        var (u, area, rows, _) = Rows(8);
        Assert.Equal(new[] { "Row0", "Row1", "Row2", "Row3" }, Shown(u));   // 4 × 76 - 12 fit in 300; Row4 would be cut
        // The content is 596 high, so the furthest offset is 296, which is not a whole number of
        // steps. There Row7 spans 236 to 300 and just fits.
        Assert.Equal(8 * 76 - 12 - 300, area.MaxOffset, 1);
        u.MoveTo(new Vector2(400, 200));
        u.Engine.Input.MouseWheel = -1;                                      // one notch toward the user
        u.F.Frames(1);
        Assert.Equal(76, area.Offset);
        Assert.Equal(new[] { "Row1", "Row2", "Row3", "Row4" }, Shown(u));
        Assert.DoesNotContain("Row0", Shown(u));
        var row4 = rows[4];
        Assert.Same(row4, u.Ui.HitTest(u.Ui.ReferenceToWindow(row4.Box.Center)));   // hit where it is drawn
        // Area top 100, plus row top 304, less the scrolled 76, plus half a row, gives 360.
        Assert.Equal(100 + 4 * 76 - 76 + 32, row4.Box.Center.Y, 1);
        // Ten more notches ask for far more than the remaining 220, so the offset must stop at its
        // maximum.
        for (int i = 0; i < 10; i++) { u.Engine.Input.MouseWheel = -1; u.F.Frames(1); }
        Assert.Equal(area.MaxOffset, area.Offset);
        Assert.Contains("Row7", Shown(u));
        u.Engine.Input.MouseWheel = 3;
        u.F.Frames(1);
        Assert.Equal(area.MaxOffset - 3 * 76, area.Offset, 1);
    }

    [Fact]
    public void The_arrows_scroll_the_area_to_the_rows_beyond_before_they_leave_it()
    {
        var (u, area, rows, below) = Rows(8);
        // Row3 is the last whole row at offset 0, so the next Down has to reach a row that is not
        // yet drawn.
        u.Ui.SetFocus(rows[3]);
        void Tap(Key k) { u.Engine.Input.QueueKey(k, true); u.Engine.Input.QueueKey(k, false); u.F.Frames(2); }
        Tap(Key.Down);
        Assert.Same(rows[4], u.Ui.Focused);
        Assert.True(area.Offset > 0);
        for (int i = 0; i < 3; i++) Tap(Key.Down);
        Assert.Same(rows[7], u.Ui.Focused);
        Tap(Key.Down);
        Assert.Same(below, u.Ui.Focused);                                    // past the last row: out of the area
        Tap(Key.Up);
        Assert.Same(rows[7], u.Ui.Focused);
        for (int i = 0; i < 7; i++) Tap(Key.Up);
        Assert.Same(rows[0], u.Ui.Focused);
        // Row0 starts at the content's top, so it is whole only at offset 0.
        Assert.Equal(0, area.Offset);
    }

    /// <summary>
    /// Two columns need 500 + 8 + 500 = 1008. The area is 80 narrower than the given width: 1200
    /// holds two, 620 only one.
    /// </summary>
    [Theory]
    [InlineData(1280, 2)]
    [InlineData(700, 1)]
    public void A_grid_area_takes_as_many_columns_as_its_width_holds(float width, int columns)
    {
        ScrollArea area = null!;
        var cells = new List<Panel>();
        var u = new UiFixture(root =>
        {
            var go = root.CreateChild("Grid");
            go.AddComponent<UiRect>().Apply(UiPlace.TopLeft(0, 0, width - 80, 600));
            area = go.AddComponent(new ScrollArea { CellHeight = 52, CellMinWidth = 500, CellGap = 8 });
            // The cells ask to fill their parent, but the area's grid decides their boxes.
            for (int i = 0; i < 5; i++) cells.Add(UiFixture.Add(go, "Cell" + i, UiPlace.Fill(), new Panel()));
        });
        Assert.Equal(columns, area.Columns(width - 80));
        Assert.Equal(columns == 2 ? cells[0].Box.Min.Y : cells[0].Box.Max.Y + 8, cells[1].Box.Min.Y, 1);
        // Rounds the row count up and takes the last row's top at a pitch of 52 + 8: two columns
        // give (3 - 1) × 60 = 120, one gives 240.
        Assert.Equal(((5 + columns - 1) / columns - 1) * 60, cells[4].Box.Min.Y, 1);
        Assert.True(cells.All(c => c.Box.Size.X >= 500 || columns == 1));
    }
}
