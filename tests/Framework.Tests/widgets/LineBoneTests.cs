/*
 * Tests LineBone, which draws a jagged bolt between two transforms by splitting the line at
 * randomly shifted midpoints. Each host step rebuilds the point list and hands it to the
 * LineRenderer on the same object. As the shifts are random, tests check exact values only at the
 * ends and ranges in between.
 */
using System.Numerics;
using Engine;

namespace Framework.Tests.Widgets;

[Collection("Host")]
public sealed class LineBoneTests
{
    private static (LineBone Bone, LineRenderer Line) Make(Vector3 from, Vector3 to)
    {
        var s = new SceneObject("s");
        s.Transform.Position = from;
        var d = new SceneObject("d");
        d.Transform.Position = to;
        var go = new SceneObject("bolt");
        var line = go.AddComponent<LineRenderer>();
        var bone = go.AddComponent<LineBone>();
        bone.start = s.Transform;
        bone.target = d.Transform;
        return (bone, line);
    }

    [Fact]
    public void Defaults_give_five_points_each_frame_with_midpoints_displaced_within_bounds()
    {
        using var host = new TestHost();
        var (bone, line) = Make(new Vector3(0, 0, 0), new Vector3(100, 0, 0));
        host.Step();
        Assert.Equal(5, line.PositionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Equal(new Vector3(100, 0, 0), line.GetPosition(4));
        var mid = line.GetPosition(2);
        // The first split moves the midpoint by up to 7.5 on each axis, so the farthest it can
        // land is the diagonal, 7.5 * sqrt(3).
        Assert.InRange(Vector3.Distance(mid, new Vector3(50, 0, 0)), 0, 7.5f * MathF.Sqrt(3));
        var quarter = line.GetPosition(1);
        // The second split lies halfway between the start at zero and mid, hence mid / 2, and its
        // shift is ten times smaller.
        Assert.InRange(Vector3.Distance(quarter, mid / 2), 0, 0.75f * MathF.Sqrt(3));
        Assert.Equal(5, bone._linePosList.Count);

        var before = line.GetPosition(2);
        host.Step();
        // The shifts are drawn again each frame, which makes the bolt flicker.
        Assert.NotEqual(before, line.GetPosition(2));
    }

    [Fact]
    public void Offsets_shift_every_midpoint_and_a_small_displacement_gives_a_straight_segment()
    {
        using var host = new TestHost();
        var (bone, line) = Make(Vector3.Zero, new Vector3(10, 0, 0));
        bone.displacement = 0.5f;
        host.Step();
        // At 0.5 the displacement is too small for a split and just the two ends remain. At 1,
        // below, there is one split and so three points.
        Assert.Equal([Vector3.Zero, new Vector3(10, 0, 0)], bone._linePosList);
        Assert.Equal(2, line.PositionCount);

        bone.displacement = 1;
        bone.yOffset = 5;
        host.Step();
        Assert.Equal(3, line.PositionCount);
        // The offset of 5 is added to a random shift of at most 0.5 either way.
        Assert.InRange(line.GetPosition(1).Y, 4.5f, 5.5f);

        // Missing ends count as the origin. The middle point is not checked, because it is still
        // shifted.
        bone.start = null;
        bone.target = null;
        host.Step();
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
    }

    [Fact]
    public void While_time_is_stopped_the_line_keeps_its_points()
    {
        using var host = new TestHost();
        var (_, line) = Make(Vector3.Zero, new Vector3(100, 0, 0));
        host.Step();
        // ToArray copies the points now. A lazy query would read the line again during the
        // comparison and match itself.
        var points = Enumerable.Range(0, line.PositionCount).Select(line.GetPosition).ToArray();
        Time.TimeScale = 0;
        host.Step(3);
        Assert.Equal(points, Enumerable.Range(0, line.PositionCount).Select(line.GetPosition));
    }
}
