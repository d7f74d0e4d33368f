/*
 * Checks what renderers share and own, how their world boxes are computed, and the order in which
 * Drawer components paint. The material and bounds tests read properties directly, without
 * stepping the host. The ordering test steps several frames and reads the recorded commands.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Host")]
public sealed class RendererTests
{
    [Fact]
    public void Own_material_is_a_private_copy_made_once_and_copies_of_the_object_make_their_own()
    {
        using var host = new HeadlessHost();
        var shared = new Material(new Shader("S")) { RenderQueue = 2000 };
        var go = new SceneObject("a");
        var r = go.AddComponent<MeshRenderer>();
        r.Materials = [shared];
        // Reading Material hands out the shared one; only InstanceMaterial makes a copy.
        Assert.Same(shared, r.Material);
        var own = r.InstanceMaterial!;
        own.RenderQueue = 2900;
        Assert.NotSame(shared, own);
        Assert.Same(own, r.InstanceMaterial);
        // The copy takes the shared material's place in the renderer, so SharedMaterial now
        // returns it too.
        Assert.Same(own, r.SharedMaterial);
        Assert.Equal(2000, shared.RenderQueue);

        var copy = SceneObject.Instantiate(go).GetComponent<MeshRenderer>()!;
        Assert.NotSame(own, copy.InstanceMaterial);
        // The clone's material is copied from the changed one, so it starts at 2900, not 2000.
        Assert.Equal(2900, copy.InstanceMaterial!.RenderQueue);
        // With no material there is nothing to copy, and the result is null.
        Assert.Null(new SceneObject("b").AddComponent<MeshRenderer>().InstanceMaterial);
    }

    [Fact]
    public void World_boxes_follow_the_transform_and_the_points()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("m");
        go.Transform.LocalPosition = new Vector3(10, 0, 0);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        go.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = [new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f)] };
        var box = go.AddComponent<MeshRenderer>().Bounds;
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), box.Center) < 1e-4f);
        // The 2-wide local x axis now lies along world z.
        Assert.True(Vector3.Distance(new Vector3(1, 1, 2), box.Size) < 1e-4f, box.Size.ToString());
        // Without a mesh the box has no size and sits at the object's position.
        Assert.Equal(new Bounds(new Vector3(10, 0, 0), Vector3.Zero), new SceneObject("e") { Transform = { LocalPosition = new Vector3(10, 0, 0) } }.AddComponent<MeshRenderer>().Bounds);

        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions([Vector3.Zero, new Vector3(1, 0, 0)]);
        var world = line.GetWorldPositions();
        // The local point (1, 0, 0) is scaled to 2, turned to (0, 0, -2) and then moved by 10
        // along x.
        Assert.True(Vector3.Distance(new Vector3(10, 0, -2), world[1]) < 1e-4f, world[1].ToString());
        Assert.Equal(2, line.PositionCount);
        var a = Bounds.FromMinMax(Vector3.Zero, Vector3.One);
        // The second argument acts as a half size: the added box spans 1 to 2 in x and 0 to 1 in y
        // and z. The union is 2 by 1 by 1.
        Assert.Equal(2f, a.Encapsulate(new Bounds(new Vector3(1.5f, 0.5f, 0.5f), new Vector3(0.5f))).Volume, 5);
    }
    [Fact]
    public void Drawers_draw_by_order_and_equal_orders_keep_the_order_they_were_added_in_every_frame()
    {
        using var host = new HeadlessHost();
        // Enough drawers that a general-purpose sort would stop keeping ties in place.
        int[] orders = [.. Enumerable.Range(0, 60).Select(i => i % 3 == 0 ? 5 : i % 3 == 1 ? -5 : 0)];
        for (int i = 0; i < orders.Length; i++)
        {
            var d = new SceneObject("d" + i).AddComponent<RectDrawer>();
            d.DrawOrder = orders[i];
            d.X = i;
        }

        // OrderBy is stable, so equal orders stay in adding order: 1, 4, 7... for -5, then 2, 5,
        // 8... for 0, then 0, 3, 6... for 5.
        float[] expected = [.. Enumerable.Range(0, orders.Length).OrderBy(i => orders[i]).Select(i => (float)i)];
        // Repeated frames catch a sort that reshuffles ties when run on its own earlier result.
        for (int frame = 0; frame < 3; frame++)
        {
            host.Step();
            Assert.Equal(expected, host.DrawList.Items.ToArray().Select(c => c.Destination.X));
        }
    }

    /// <summary>
    /// Paints one rectangle whose x is the drawer's index, so the recorded commands reveal who drew
    /// when.
    /// </summary>
    private sealed class RectDrawer : Drawer
    {
        public float X;

        protected override void Draw(DrawList list) => list.FillRect(new Rect(X, 0, 1, 1), Color.Red);
    }
}
