/*
 * Checks that a skinned mesh follows its bones, first through GetSkinnedVertices and then in the
 * recorded draw. Each vertex is taken through the bone's bind pose and current world matrix, and
 * the results are blended by weight.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Host")]
public sealed class SkinningTests
{
    [Fact]
    public void Vertices_follow_their_bones_from_the_bind_pose_by_weight()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("rig");
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform, false);
        var b = new SceneObject("b");
        b.Transform.SetParent(root.Transform, false);
        b.Transform.LocalPosition = new Vector3(0, 1, 0);
        var mesh = new Mesh("m")
        {
            Vertices = [new(0, 0, 0), new(0, 1, 0), new(0, 2, 0)],
            Triangles = [0, 1, 2],
            BoneWeights = [BoneWeight.Single(0), new BoneWeight(0, 0.5f, 1, 0.5f), BoneWeight.Single(1)],
        };
        // A bind pose is the inverse of the bone's world matrix at rest, so it must be taken
        // before any bone moves.
        Matrix4x4.Invert(a.Transform.LocalToWorldMatrix, out var ia);
        Matrix4x4.Invert(b.Transform.LocalToWorldMatrix, out var ib);
        mesh.BindPoses = [ia, ib];
        var r = root.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        r.Bones = [a.Transform, b.Transform];
        Assert.Equal(mesh.Vertices, r.GetSkinnedVertices()); // in the bind pose nothing moves

        b.Transform.LocalPosition = new Vector3(2, 1, 0); // bone b moves 2 along x
        // Both bones are children of the root, so this shifts every vertex by 5 along z.
        root.Transform.Position = new Vector3(0, 0, 5);
        var v = r.GetSkinnedVertices();
        Assert.Equal(new Vector3(0, 0, 5), v[0]);
        // Half of (0, 1, 5) from bone a plus half of (2, 1, 5) from bone b.
        Assert.Equal(new Vector3(1, 1, 5), v[1]); // half way
        Assert.Equal(new Vector3(2, 2, 5), v[2]);
        // Without a camera the step would record no pass to hold the draw.
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        host.Step();
        var draw = Assert.Single(host.DrawList.MeshDraws.ToArray());
        Assert.Equal(v, host.DrawList.VerticesOf(draw).ToArray().Select(x => x.Position));
        Assert.NotNull(cam);
    }
}
