/*
 * Checks the ShareUtils helpers for grids, child walks, object creation, angles, Unix times and
 * deep copies. Tests that need scene objects start a TestHost first and build a small hierarchy;
 * the pure calculations run without one. Grid and State work as a pair: one builds children with a
 * recognisable scale, the other turns the result into a short string to compare.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Framework.Tests.Native;

[Collection("Host")]
public sealed class ShareUtilsTests
{
    /// <summary>
    /// Carries the Serializable mark that Clone insists on; NotMarked below lacks it and must be
    /// refused.
    /// </summary>
    [Serializable]
    public sealed class Seat
    {
        public string Name = "";
        public List<int> Tiles = [];
        public Seat? Next;
    }

    public sealed class NotMarked
    {
        public int Value;
    }

    /// <summary>
    /// Makes one child per flag, each with scale 7. The tests ask for scale 2, so the scale tells
    /// which children the call has touched.
    /// </summary>
    private static (UIGrid Grid, SceneObject Item) Grid(params bool[] active)
    {
        var grid = new SceneObject("grid").AddComponent<UIGrid>();
        grid.CellWidth = 10;
        for (int i = 0; i < active.Length; i++)
        {
            var c = new SceneObject("c" + i);
            c.Transform.SetParent(grid.Transform, false);
            c.Transform.LocalScale = new Vector3(7, 7, 7);
            c.SetActive(active[i]);
        }

        var item = new SceneObject("item");
        item.SetActive(true);
        return (grid, item);
    }

    /// <summary>
    /// Writes each child in order as + or - for its own active flag, followed by its X scale.
    /// </summary>
    private static string State(UIGrid grid) => string.Join(" ", grid.Transform.Children.Select(c =>
        (c.SceneObject.ActiveSelf ? "+" : "-") + c.LocalScale.X.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// With four children and two wanted, the first keeps 7, the second is switched on with 2 and
    /// the rest go off with their scale unchanged. When the number wanted equals the child count,
    /// the child already shown is rescaled too. Zero and negative numbers hide everything, and
    /// missing children are made from the item.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, false, true, false }, 2, "+7 +2 -7 -7")]
    [InlineData(new[] { true, false, true }, 0, "-7 -7 -7")]
    [InlineData(new[] { true, false, true }, -1, "-7 -7 -7")]
    [InlineData(new[] { true, false }, 2, "+2 +2")]
    [InlineData(new[] { true, false }, 4, "+7 +2 +2 +2")]
    [InlineData(new bool[0], 3, "+2 +2 +2")]
    public void A_grid_shows_exactly_the_number_asked_for(bool[] active, int needNum, string expected)
    {
        using var t = new TestHost();
        var (grid, item) = Grid(active);
        ShareUtils.SetGridShowNum(grid, item, needNum, 2);
        Assert.Equal(expected, State(grid));
        // Laid out again: the shown children sit in consecutive cells.
        var shown = grid.Transform.Children.Where(c => c.SceneObject.ActiveSelf).ToList();
        // 10 is the cell width set in Grid.
        for (int i = 1; i < shown.Count; i++) Assert.Equal(10, shown[i].LocalPosition.X - shown[i - 1].LocalPosition.X);
        // Skipping the original children leaves the newly made ones, which must sit on the first
        // row.
        Assert.All(grid.Transform.Children.Skip(active.Length), c => Assert.Equal(0, c.LocalPosition.Y));
    }

    [Fact]
    public void Child_walks_go_depth_first_over_every_descendant()
    {
        using var t = new TestHost();
        var root = new SceneObject("root");
        SceneObject Child(string name, SceneObject parent)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform, false);
            return o;
        }

        var a = Child("a", root);
        Child("a1", a);
        Child("a2", a);
        var b = Child("b", root);
        // An inactive child is included to show that the walk does not pass over it.
        Child("b1", b).SetActive(false);
        var seen = new List<string>();
        ShareUtils.SetAllChild(root.Transform, o => seen.Add(o.Name));
        Assert.Equal(["a", "a1", "a2", "b", "b1"], seen);
        // A null root is accepted and visits nothing, so the list is not checked again.
        ShareUtils.SetAllChild(null, o => seen.Add(o.Name));

        ShareUtils.SetAllChildScale(root, new Vector3(3, 3, 1));
        ShareUtils.SetAllChildActive(root, false);
        ShareUtils.SetAllChild(root.Transform, o => Assert.Equal((3f, false), (o.Transform.LocalScale.X, o.ActiveSelf)));
        // The root keeps its scale and stays active: the bulk setters reach descendants only.
        Assert.Equal(Vector3.One, root.Transform.LocalScale);
        Assert.True(root.ActiveSelf);
        ShareUtils.SetAllChildScale(null, Vector3.One);
        ShareUtils.SetAllChildActive(null, true);
    }

    [Fact]
    public void A_new_object_gets_its_components_under_the_parent_and_nothing_without_one()
    {
        using var t = new TestHost();
        var parent = new SceneObject("keep");
        var made = ShareUtils.NewDontDestroyObject("sdk", parent.Transform, typeof(ComSdkObservers), typeof(UIGrid))!;
        Assert.Same(parent.Transform, made.Transform.Parent);
        Assert.NotNull(made.GetComponent<ComSdkObservers>());
        Assert.NotNull(made.GetComponent<UIGrid>());
        Assert.Null(ShareUtils.NewDontDestroyObject("none", null, typeof(UIGrid)));
        Assert.Throws<ArgumentException>(() => ShareUtils.NewDontDestroyObject("bad", parent.Transform, typeof(string)));
        // Neither the call without a parent nor the one with a type that is no component may leave
        // an object behind.
        Assert.Single(parent.Transform.Children);
    }

    /// <summary>
    /// One turn at most is added or removed before clamping: -370 becomes -10, but -730 becomes
    /// -370 and stays there because the limits are wide. 200 is within one turn, so it is only
    /// clamped to 90.
    /// </summary>
    [Theory]
    [InlineData(-370f, -90f, 90f, -10f)]
    [InlineData(370f, -90f, 90f, 10f)]
    [InlineData(-730f, -1000f, 1000f, -370f)]
    [InlineData(200f, -90f, 90f, 90f)]
    [InlineData(-100f, -90f, 90f, -90f)]
    [InlineData(45f, -90f, 90f, 45f)]
    public void Angles_wrap_once_then_clamp(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, ShareUtils.ClampAngle(angle, min, max));

    [Fact]
    public void Unix_times_become_local_times_with_the_offset_of_their_date()
    {
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(0).LocalDateTime, ShareUtils.UnixTimeToWindowsTime(0));
        Assert.Equal(DateTimeKind.Local, ShareUtils.UnixTimeToWindowsTime(0).Kind);
        // Passing a zone makes the expected values independent of the machine's own setting.
        var berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        // 2024-07-01 12:00 UTC is 14:00 summer time; the epoch was at +01:00.
        Assert.Equal(new DateTime(2024, 7, 1, 14, 0, 0), ShareUtils.UnixTimeToWindowsTime(1719835200, berlin));
        // The epoch gets one hour and the July date two; using the epoch's offset for both would
        // give 13:00 above.
        Assert.Equal(new DateTime(1970, 1, 1, 1, 0, 0), ShareUtils.UnixTimeToWindowsTime(0, berlin));
    }

    [Fact]
    public void A_clone_is_a_deep_copy_that_keeps_shared_references()
    {
        var a = new Seat { Name = "east", Tiles = [0x11, 0x12] };
        // The two seats point at each other, so a copy that simply followed references would never
        // end.
        a.Next = new Seat { Name = "south", Next = a };
        var copy = ShareUtils.Clone(a);
        Assert.NotSame(a, copy);
        Assert.NotSame(a.Tiles, copy.Tiles);
        Assert.Equal([0x11, 0x12], copy.Tiles);
        Assert.Equal("south", copy.Next!.Name);
        // The cycle must close on the copy itself, not lead back to the source object.
        Assert.Same(copy, copy.Next.Next);
        Assert.Throws<ArgumentException>(() => ShareUtils.Clone(new NotMarked()));
    }
}
