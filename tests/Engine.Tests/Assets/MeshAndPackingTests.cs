/*
 * Covers two ways of joining assets: combining meshes, with or without keeping submeshes apart,
 * and packing textures into one atlas. The mesh tests build small triangles and follow how indices
 * are shifted when vertex lists are appended. The packing test compares returned rectangles, which
 * count from the bottom left, with atlas pixels, which count from the top.
 */
using System.Numerics;

namespace Engine.Tests.Assets;

public sealed class MeshAndPackingTests
{
    /// <summary>
    /// One triangle whose submeshes all use the same three vertices, so the submesh count can vary
    /// without changing the vertex count.
    /// </summary>
    private static Mesh Tri(float x, int subMeshes = 1)
    {
        var m = new Mesh { Vertices = [new(x, 0, 0), new(x + 1, 0, 0), new(x, 1, 0)], Uv = [new(0, 0), new(1, 0), new(0, 1)] };
        for (int s = 0; s < subMeshes; s++) m.SetTriangles([0, 1, 2], s);
        return m;
    }

    [Fact]
    public void Submeshes_keep_their_own_indices_and_combine_separately_or_merged()
    {
        var a = Tri(0, subMeshes: 2);
        Assert.Equal(2, a.SubMeshCount);
        Assert.Equal([0, 1, 2, 0, 1, 2], a.Triangles);
        // With three vertices the highest valid index is 2.
        Assert.Throws<ArgumentException>(() => a.SetTriangles([0, 1, 3], 0));
        var b = Tri(5);
        b.Colors = [Color.Red, Color.Red, Color.Red];

        var separate = new Mesh();
        // The second mesh's vertices follow the first one's three, so its indices 0, 1, 2 become
        // 3, 4, 5.
        separate.CombineMeshes([new CombineInstance(a, 1), new CombineInstance(b, 0)], mergeSubMeshes: false);
        Assert.Equal(2, separate.SubMeshCount);
        Assert.Equal([3, 4, 5], separate.GetTriangles(1));
        Assert.Equal(new Vector3(5, 0, 0), separate.Vertices[3]);
        // Only b has colours; a's vertices are filled with white so the array still matches the
        // vertex count.
        Assert.Equal([Color.White, Color.White, Color.White, Color.Red, Color.Red, Color.Red], separate.Colors);
        Assert.Equal(6, separate.Uv.Length);

        var merged = new Mesh();
        merged.CombineMeshes([new CombineInstance(a, 0), new CombineInstance(b, 0)], mergeSubMeshes: true);
        Assert.Equal(1, merged.SubMeshCount);
        Assert.Equal([0, 1, 2, 3, 4, 5], merged.Triangles);

        // Assigning the whole index list replaces both submeshes with a single one.
        a.Triangles = [2, 1, 0];
        Assert.Equal(1, a.SubMeshCount);
    }

    [Fact]
    public void A_mesh_file_may_list_one_index_list_per_submesh()
    {
        var json = "{\"kind\":\"mesh\",\"vertices\":[[0,0,0],[1,0,0],[0,1,0],[1,1,0]],\"submeshes\":[[0,1,2],[1,3,2]]}"u8.ToArray();
        var mesh = (Mesh)ContentKinds.Decode("mesh", "quad", json, null);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal([1, 3, 2], mesh.GetTriangles(1));
    }

    [Fact]
    public void Packing_places_textures_without_overlap_in_bottom_left_coordinates_and_shrinks_what_does_not_fit()
    {
        var red = new Texture2D(300, 200, "red");
        // Pixels are four bytes in RGBA order, so this sets red and alpha; the loop for blue
        // starts at byte 2.
        for (int i = 0; i < red.Pixels.Length; i += 4) (red.Pixels[i], red.Pixels[i + 3]) = (255, 255);
        var blue = new Texture2D(100, 100, "blue");
        for (int i = 2; i < blue.Pixels.Length; i += 4) blue.Pixels[i] = 255;
        var rects = TexturePacker.Pack([red, null, blue], 0, 512, out var atlas);
        // Red lies in the top 200 rows of a 512-pixel atlas, so its lower edge measured from the
        // bottom is 1 - 200/512.
        Assert.Equal(new Rect(0, 1 - 200 / 512f, 300 / 512f, 200 / 512f), rects[0]);
        // A null texture keeps its place in the result, so rectangles still match inputs by index.
        Assert.Equal(default, rects[1]);
        Assert.Equal(new Rect(300 / 512f, 1 - 100 / 512f, 100 / 512f, 100 / 512f), rects[2]);
        Assert.Equal(1f, atlas.GetPixel(10, 10).R);
        Assert.Equal(1f, atlas.GetPixel(350, 50).B);
        Assert.Equal(0f, atlas.GetPixel(350, 150).B);

        // Two 400-pixel squares cannot fit side by side or stacked in 512, so both are halved to
        // 200 and the second starts at x = 200.
        var big = TexturePacker.Pack([new Texture2D(400, 400), new Texture2D(400, 400)], 0, 512, out _);
        Assert.Equal(200 / 512f, big[0].Width);
        Assert.Equal(200 / 512f, big[1].X);
    }
}
