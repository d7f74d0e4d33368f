/*
 * Checks where grids put their children, how labels break, align and fit their text, and how text
 * is measured. The layout tests build a scene in a UIFixture, set the properties, run one Step to
 * let the layout happen, and then read positions, lines and sizes. The font test needs no scene
 * and calls TextMetrics directly. Expected numbers follow from glyph widths in em times the font
 * size, so changing the fallback widths changes the results here.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Host")]
public sealed class WidgetLayoutTests
{
    /// <summary>
    /// The expected values are x, y pairs of the first five children. For the centred case the
    /// cells span x 0 to 100 and y 0 to -100, so everything shifts by (-50, +50) and the first
    /// child lands at (-50, 50).
    /// </summary>
    [Theory]
    [InlineData(UIGrid.ArrangementType.Horizontal, UIWidget.Pivot.TopLeft, new float[] { 0, 0, 100, 0, 0, -50, 100, -50, 0, -100 })]
    [InlineData(UIGrid.ArrangementType.Vertical, UIWidget.Pivot.TopLeft, new float[] { 0, 0, 0, -50, 100, 0, 100, -50, 200, 0 })]
    [InlineData(UIGrid.ArrangementType.Horizontal, UIWidget.Pivot.Center, new float[] { -50, 50, 50, 50, -50, 0, 50, 0, -50, -50 })]
    public void Grid_places_children_in_cells(UIGrid.ArrangementType arrangement, UIWidget.Pivot pivot, float[] expected)
    {
        using var ui = new UIFixture();
        var panel = ui.Panel("P", 0);
        var gridObj = new SceneObject("Grid");
        gridObj.Transform.SetParent(panel.Transform, false);
        var grid = gridObj.AddComponent<UIGrid>();
        grid.Arrangement = arrangement;
        grid.PivotPoint = pivot;
        grid.MaxPerLine = 2;
        grid.CellWidth = 100;
        grid.CellHeight = 50;
        for (int i = 0; i < 6; i++) ui.Sprite("c" + i, gridObj.Transform, "a", 0);
        gridObj.Transform.GetChild(5).SceneObject.SetActive(false); // left out
        ui.Host.Step();

        var got = Enumerable.Range(0, 5).SelectMany(i => new[] { gridObj.Transform.GetChild(i).LocalPosition.X, gridObj.Transform.GetChild(i).LocalPosition.Y });
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Label_wraps_at_spaces_and_between_chinese_characters_and_aligns_lines()
    {
        using var ui = new UIFixture();
        var panel = ui.Panel("P", 0);
        // With the fallback measure a Latin letter is 0.55 em, a space 0.3 em and a Chinese character one em.
        var label = ui.Label("L", panel.Transform, "hello world 你好世界欢迎", 0, w: 50, h: 200);
        label.FontSize = 10;
        label.OverflowMethod = UILabel.Overflow.ClampContent;
        label.TextAlignment = UILabel.Alignment.Right;
        label.SpacingY = 4;
        ui.Host.Step();

        // At size 10 "hello" is 27.5 wide and "hello world" 58, over the 50 allowed. "world 你" is
        // 40.5, and one more character would make 50.5. The last five characters fill exactly 50,
        // which still fits.
        Assert.Equal(["hello", "world 你", "好世界欢迎"], label.Lines);
        var texts = ui.Host.DrawList.Items.ToArray().Where(c => c.Kind == DrawKind.Text).ToArray();
        Assert.Equal(3, texts.Length);
        // Line distance is font size 10 plus SpacingY 4.
        Assert.Equal(14, texts[1].Destination.Y - texts[0].Destination.Y, 3);
        // Right-aligned: each line ends at the label's right edge (x = 25 in units, 665 on screen).
        Assert.Equal(665 - 50, texts[2].Destination.X, 3);
        Assert.Equal(665 - 27.5f, texts[0].Destination.X, 3);
        Assert.Equal(50, texts[2].Destination.Width, 3);
    }

    /// <summary>
    /// Six characters at size 11 are 66 wide in one line. At width 40 three fit per line (33), so
    /// two lines need 11 + 5 + 11 = 27 in height. Clamping to 20 leaves room for one line, while
    /// shrinking keeps the 40 by 20 box and lowers the font size until both fit.
    /// </summary>
    [Theory]
    [InlineData(UILabel.Overflow.ResizeFreely, 66, 11, 1)]
    [InlineData(UILabel.Overflow.ResizeHeight, 40, 27, 2)]
    [InlineData(UILabel.Overflow.ShrinkContent, 40, 20, 2)]
    [InlineData(UILabel.Overflow.ClampContent, 40, 20, 1)]
    public void Label_overflow_rules(UILabel.Overflow overflow, int width, int height, int lines)
    {
        using var ui = new UIFixture();
        var panel = ui.Panel("P", 0);
        var label = ui.Label("L", panel.Transform, "一二三四五六", 0, w: 40, h: 20);
        label.FontSize = 11;
        label.SpacingY = 5;
        label.OverflowMethod = overflow;
        ui.Host.Step();

        Assert.Equal(lines, label.Lines.Count);
        Assert.Equal(width, label.Width);
        Assert.Equal(height, label.Height);
        if (overflow == UILabel.Overflow.ShrinkContent) Assert.True(label.FinalFontSize < 11);
    }

    [Fact]
    public void Baked_font_measures_from_its_glyph_advances()
    {
        var glyphs = new Dictionary<int, Font.Glyph> { ['A'] = new(new Rect(0, 0, 8, 8), 0, 0, 10), ['中'] = new(new Rect(8, 0, 16, 16), 0, 0, 20) };
        var font = new Font("baked", new Texture2D(32, 32), glyphs, 20, 24);
        // The advances 10 and 20 belong to the baked size 20, so at size 10 they halve: 5 + 10 =
        // 15.
        Assert.Equal(15f, TextMetrics.Measure(font, "A中", 10));
        Assert.Equal(10f + 20f + 11f, TextMetrics.Measure(font, "A中b", 20), 3); // "b" is not baked: half an em and a bit
    }
}
