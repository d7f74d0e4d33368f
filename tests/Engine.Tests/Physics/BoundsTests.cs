using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class BoundsTests
{
    private static readonly Bounds Unit = new(Vector3.Zero, Vector3.One); // -1..1 on every axis

    [Theory]
    [InlineData(-5, 0, 0, 1, 0, 0, true, 4)]        // straight in through a face
    [InlineData(0, 0, 0, 0, 0, 1, true, 0)]         // from inside: at once
    [InlineData(-5, 0, 0, -1, 0, 0, false, 0)]      // pointing away
    [InlineData(-5, 2, 0, 1, 0, 0, false, 0)]       // parallel to a face, outside it
    [InlineData(-5, 1, 0, 1, 0, 0, true, 4)]        // grazing along a face counts
    [InlineData(-3, -3, -3, 1, 1, 1, true, 3.4641)] // through the corner diagonal
    [InlineData(-3, 0, 3, 1, 0, 0, false, 0)]       // passes beside it
    public void A_ray_meets_the_box_where_it_enters(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        Assert.Equal(hits, Unit.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float d));
        Assert.Equal(distance, d, 3);
    }

    [Fact]
    public void Containment_overlap_and_growth_include_the_faces()
    {
        Assert.True(Unit.Contains(new Vector3(1, -1, 0)));
        Assert.False(Unit.Contains(new Vector3(1.001f, 0, 0)));
        Assert.True(Unit.Intersects(Bounds.FromMinMax(new Vector3(1), new Vector3(2))));
        Assert.False(Unit.Intersects(Bounds.FromMinMax(new Vector3(1.1f, 0, 0), new Vector3(2))));
        var grown = Unit.Encapsulate(new Vector3(3, 0, -2));
        Assert.Equal((new Vector3(-1, -1, -2), new Vector3(3, 1, 1)), (grown.Min, grown.Max));
        Assert.Equal(Unit, Unit.Encapsulate(Vector3.Zero));
    }
}
