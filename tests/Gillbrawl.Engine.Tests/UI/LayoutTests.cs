/*
 * Checks that layout groups, size fitters and scroll content settle within one frame, and that
 * idle frames do no layout. ScrollList builds the shared scene, a padded vertical group inside a
 * masked viewport, and AddRow appends rows of a set preferred height. Tests change something, step
 * the host and compare screen rectangles or sizes with sums of padding, rows and gaps.
 * LastLayoutCount tells how much layout the latest frame did, so it must be read before another
 * step.
 */
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Engine.Tests.UI;

using Text = Gillbrawl.Engine.UI.Text;

public class LayoutTests
{
    /// <summary>A scroll view of 400×300 at (100, 100) whose content is a vertical group with a size fitter.</summary>
    private static (ScrollRect Scroll, RectTransform Content, VerticalLayoutGroup Group) ScrollList(HeadlessHost host, int rows, float rowHeight = 40)
    {
        var canvas = UIFixture.Canvas(host);
        var view = UIFixture.Rect(canvas, "scroll", 100, 100, 400, 300);
        view.With<Image>();
        var scroll = view.With<ScrollRect>();
        var viewport = UIFixture.Rect(view, "viewport", 0, 0, 0, 0);
        viewport.Stretch();
        viewport.With<RectMask>();
        var content = UIFixture.Rect(viewport, "content", 0, 0, 0, 0);
        // Both anchors lie on the viewport's top edge and the pivot is at the top, so the content
        // takes the viewport's width and grows downwards when the fitter changes its height.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var group = content.With<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 10, 10, 10);
        group.Spacing = 5;
        // Without this the group could stretch rows to fill spare height, and the sums in the
        // tests would no longer hold.
        group.ChildForceExpandHeight = false;
        content.With<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Viewport = viewport;
        scroll.Content = content;
        for (int i = 0; i < rows; i++) AddRow(content, i, rowHeight);
        return (scroll, content, group);
    }

    private static RectTransform AddRow(RectTransform content, int i, float height)
    {
        var row = UIFixture.Rect(content, "row " + i, 0, 0, 10, 10);
        row.With<Image>();
        // The group takes the row's height from here; the 10×10 given at creation is just a
        // starting size that layout replaces.
        row.With<LayoutElement>().PreferredHeight = height;
        return row;
    }

    [Fact]
    public void A_vertical_group_with_a_fitter_in_a_scroll_view_is_laid_out_after_one_frame()
    {
        using var host = new HeadlessHost();
        var (_, content, _) = ScrollList(host, 5);
        host.Step();
        // 10 + 5 × 40 + 4 × 5 + 10 = 240 high, hanging from the viewport's top (canvas y 400, screen y 320).
        UIFixture.AssertRect(new RectF(100, 320, 400, 240), content.ScreenRect);
        // The first row starts 10 below the content's top at 330, the next ones follow every 40 +
        // 5, and the width is 400 less the two side paddings.
        for (int i = 0; i < 5; i++)
            UIFixture.AssertRect(new RectF(110, 330 + 45 * i, 380, 40), content.Transform.GetChild(i).Object.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void Layout_runs_only_when_something_changed()
    {
        using var host = new HeadlessHost();
        var (_, content, _) = ScrollList(host, 3);
        host.Step();
        // The first step did the pending layout, so these two frames have nothing left to do.
        host.Step(2);
        Assert.Equal(0, host.Host.UI.LastLayoutCount);

        var label = content.Transform.GetChild(1).Object;
        label.GetComponent<LayoutElement>()!.PreferredHeight = 70;
        host.Step();
        Assert.Equal(1, host.Host.UI.LastLayoutCount);
        // 20 of padding, rows of 40, 70 and 40, and two gaps of 5 make 180.
        Assert.Equal(20 + 40 + 70 + 40 + 10, content.Height, 3);

        content.Transform.GetChild(0).Object.SetActive(false);
        host.Step();
        // An inactive row gives up its gap as well as its height: two rows and one gap remain, 135
        // in all.
        Assert.Equal(20 + 70 + 40 + 5, content.Height, 3);
        host.Step();
        Assert.Equal(0, host.Host.UI.LastLayoutCount);
    }

    [Fact]
    public void A_text_that_grows_pushes_the_rows_below_it_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var (_, content, _) = ScrollList(host, 2);
        var textRow = UIFixture.Rect(content, "text row", 0, 0, 10, 10);
        // Moved to the top so that a change in its height shows in the position of the row below.
        // It has no LayoutElement, so its height comes from the text itself, 30 for each line.
        textRow.Transform.SetSiblingIndex(0);
        var text = textRow.With<Text>();
        text.Size = 30;
        text.LineSpacing = 1;
        text.Content = "one line";
        host.Step();
        var below = content.Transform.GetChild(1).Object.GetComponent<RectTransform>()!;
        Assert.Equal(330 + 30 + 5, below.ScreenRect.Y, 3);
        text.Content = "two\nlines";
        host.Step();
        // One step covers both the new text height and the shift of the row below; a layout that
        // lagged a frame would still read 365.
        Assert.Equal(330 + 60 + 5, below.ScreenRect.Y, 3);
        Assert.Equal(60, textRow.Height, 3);
    }

    [Fact]
    public void Nested_groups_with_fitters_converge_within_the_frame()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var outer = UIFixture.Rect(canvas, "outer", 0, 0, 0, 0);
        outer.Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        var og = outer.With<VerticalLayoutGroup>();
        og.ChildForceExpandHeight = false;
        og.ChildForceExpandWidth = false;
        var of = outer.With<ContentSizeFitter>();
        of.HorizontalFit = FitMode.PreferredSize;
        of.VerticalFit = FitMode.PreferredSize;
        var inner = UIFixture.Rect(outer, "inner", 0, 0, 0, 0);
        var ig = inner.With<HorizontalLayoutGroup>();
        ig.Spacing = 10;
        ig.ChildForceExpandWidth = false;
        for (int i = 0; i < 3; i++)
        {
            var cell = UIFixture.Rect(inner, "cell " + i, 0, 0, 0, 0);
            var e = cell.With<LayoutElement>();
            e.PreferredWidth = 50;
            e.PreferredHeight = 20 + 10 * i;
        }
        host.Step();
        // The inner row needs 3 × 50 + 2 × 10 = 170 by its tallest cell, 20 + 10 × 2 = 40. The
        // outer group has no padding, so it ends up the same size.
        Assert.Equal(new Vector2(170, 40), outer.Size);
        Assert.Equal(new Vector2(170, 40), inner.Size);
        // Inner and outer group must settle in a single counted layout, not one for each.
        Assert.Equal(1, host.Host.UI.LastLayoutCount);
    }

    [Fact]
    public void A_grid_places_cells_row_by_row()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var grid = UIFixture.Rect(canvas, "grid", 0, 0, 330, 400);
        var g = grid.With<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 5);
        for (int i = 0; i < 5; i++) UIFixture.Rect(grid, "c" + i, 0, 0, 1, 1);
        host.Step();
        // Three cells and two gaps take 320 of the 330; a fourth would need 430. Index 4 is
        // therefore column 1 of row 1, at 100 + 10 across and 50 + 5 down.
        var c4 = grid.Transform.GetChild(4).Object.GetComponent<RectTransform>()!;
        // Three columns fit 330; the fifth cell is the second of row two (canvas top 400 - 55).
        UIFixture.AssertRect(new RectF(110, 720 - 400 + 55, 100, 50), c4.ScreenRect);
    }

    /// <summary>The game's layout refresh: at the end of a frame disable the group, recalculate, rebuild now, re-enable at the end of the next frame.</summary>
    private sealed class LayoutRefresh : Component
    {
        public LayoutGroup? Group;
        public bool Done;

        public void Begin() => StartRoutine(Run());

        private IEnumerator<Wait> Run()
        {
            yield return Wait.EndOfFrame;
            if (Group.IsAlive())
            {
                Group.Enabled = false;
                Group.CalculateLayoutInputVertical();
                // The rebuild runs while the group is disabled, so it must leave the rows where
                // they are.
                LayoutRebuilder.ForceRebuild(Group.RectTransform);
            }
            yield return Wait.EndOfFrame;
            // Checked again because a frame has passed and the group may have been destroyed
            // meanwhile.
            if (Group.IsAlive()) Group.Enabled = true;
            Done = true;
        }
    }

    [Fact]
    public void Disable_rebuild_and_re_enable_next_frame_is_harmless()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        var (_, content, group) = ScrollList(host, 4);
        host.Step();
        var rows = new List<RectTransform>();
        content.GetComponentsInChildren(rows);
        // The search includes the object it starts from, so the content itself is taken out to
        // leave the rows.
        rows.Remove(content);
        var before = rows.ConvertAll(r => r.ScreenRect);

        var refresh = content.With<LayoutRefresh>();
        refresh.Group = group;
        refresh.Begin();
        // A row added while the group is off is placed once it is back.
        host.Step();
        var late = AddRow(content, 4, 40);
        int frames = 0;
        // The frame limit turns a routine that never finishes into a failed assertion instead of
        // an endless loop. The old rows are compared on each pass, since they must not jump even
        // for one frame.
        while (!refresh.Done && frames++ < 5)
        {
            for (int i = 0; i < before.Count; i++) UIFixture.AssertRect(before[i], rows[i].ScreenRect);
            host.Step();
        }
        Assert.True(refresh.Done);
        // The group comes back at the end of a frame, so one more frame is needed to place the
        // late row.
        host.Step();
        for (int i = 0; i < before.Count; i++) UIFixture.AssertRect(before[i], rows[i].ScreenRect);
        UIFixture.AssertRect(new RectF(110, 330 + 45 * 4, 380, 40), late.ScreenRect);
        Assert.Equal(20 + 5 * 40 + 4 * 5, content.Height, 3);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Force_rebuild_lays_out_at_once()
    {
        using var host = new HeadlessHost();
        var (_, content, _) = ScrollList(host, 3);
        host.Step();
        AddRow(content, 3, 40);
        LayoutRebuilder.ForceRebuild(content);
        // No step lies between adding the row and this check, so the height of 195 can come only
        // from the forced rebuild.
        Assert.Equal(20 + 4 * 40 + 3 * 5, content.Height, 3);
    }
}
