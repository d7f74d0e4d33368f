/*
 * Drives a component pool from outside: a template component is built on a scene object, copies of
 * it are spawned, recycled and counted, and a separate id registry is checked at the end. The pool
 * is reached through statics, so each test opens a host before touching it. Destruction shows only
 * after the host has stepped, so tests step before reading IsDestroyed.
 */
using System.Numerics;
using Engine;

namespace Framework.Tests.util;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps classes in "Host" from
/// using the static pool at the same time.
/// </summary>
[Collection("Host")]
public class ObjectPoolTests
{
    public sealed class Marker : Behaviour
    {
        public int Value;
    }

    /// <summary>
    /// Puts two Markers on the object and returns the second. Only that one holds 7, so a spawn
    /// that returned the copy's first Marker would be caught by both its value and its index.
    /// </summary>
    private static Marker MakeTemplate()
    {
        var go = new SceneObject("Bullet");
        go.AddComponent<Marker>();
        var m = go.AddComponent<Marker>();
        m.Value = 7;
        return m;
    }

    [Fact]
    public void Pooled_copies_are_reused_active_at_the_new_position()
    {
        using var host = new TestHost();
        var template = MakeTemplate();
        template.CreatePool();

        var first = template.Spawn(new Vector3(1, 2, 3));
        Assert.NotSame(template, first);
        Assert.Equal(7, first.Value);
        Assert.Same(first.SceneObject.GetComponents<Marker>()[1], first);
        // Recycling parks the copy: inactive, parented under the pool object and counted as free.
        // The next spawn has to undo the first two and bring the count back to 0.
        first.Recycle();
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(ObjectPool.instance.Transform, first.Transform.Parent);
        Assert.Equal(1, template.Count());

        var second = ObjectPool.Spawn(template, new Vector3(4, 5, 6), Quaternion.CreateFromYawPitchRoll(1, 0, 0));
        Assert.Same(first, second);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Null(second.Transform.Parent);
        Assert.Equal(new Vector3(4, 5, 6), second.Transform.LocalPosition);
        Assert.Equal(0, template.Count());
        Assert.Equal("_CSceneObjectPool", ObjectPool.instance.SceneObject.Name);
    }

    [Fact]
    public void Recycling_twice_destroys_and_the_next_spawn_skips_the_dead_copy()
    {
        using var host = new TestHost();
        var template = MakeTemplate();
        ObjectPool.CreatePool(template);
        var copy = ObjectPool.Spawn(template);
        ObjectPool.Recycle(copy);
        // The first call parks the copy, the second destroys it. Its entry stays in the free list,
        // so Count is still 1 after the step, and the next spawn must drop that entry and make a
        // new copy.
        ObjectPool.Recycle(copy);
        host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Equal(1, ObjectPool.Count(template));

        var fresh = ObjectPool.Spawn(template);
        Assert.NotSame(copy, fresh);
        Assert.False(fresh.IsDestroyed);
        Assert.Equal(0, ObjectPool.Count(template));
    }

    [Fact]
    public void A_spawn_in_the_frame_of_a_second_recycle_does_not_hand_out_the_copy_being_destroyed()
    {
        using var host = new TestHost();
        var template = MakeTemplate();
        ObjectPool.CreatePool(template);
        var copy = ObjectPool.Spawn(template);
        ObjectPool.Recycle(copy);
        ObjectPool.Recycle(copy);
        // No step runs between the second recycle and this spawn, so the copy is doomed but not
        // yet gone.
        var next = ObjectPool.Spawn(template);
        Assert.NotSame(copy, next);
        host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(next.IsDestroyed);
        Assert.True(next.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Templates_without_a_pool_are_cloned_and_destroyed_on_recycle()
    {
        using var host = new TestHost();
        var template = MakeTemplate();
        Assert.Equal(0, ObjectPool.Count(template));
        var a = ObjectPool.Spawn(template);
        var b = ObjectPool.Spawn(template);
        Assert.NotSame(a, b);
        ObjectPool.Recycle(a);
        host.Step();
        Assert.True(a.IsDestroyed);
        Assert.Equal(0, ObjectPool.Count(template));
    }

    [Fact]
    public void Clear_forgets_pools_and_spawned_copies()
    {
        using var host = new TestHost();
        var template = MakeTemplate();
        ObjectPool.CreatePool(template);
        var copy = ObjectPool.Spawn(template);
        ObjectPool.Clear();
        Assert.Equal(0, ObjectPool.Count(template));
        // With its origin forgotten, the copy is destroyed like one from a template without a
        // pool.
        ObjectPool.Recycle(copy);
        host.Step();
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void Object_ids_start_at_100_and_never_repeat()
    {
        using var host = new TestHost();
        Assert.Equal(100, CObjectPool.GetObjectId());
        var list = CObjectPool.CreateObject<List<int>>(out var id);
        Assert.Equal(101, id);
        Assert.Same(list, CObjectPool.Objects[id]);
        CObjectPool.SetObject(500, "x");
        CObjectPool.RemoveObject(500);
        Assert.False(CObjectPool.Objects.ContainsKey(500));
        var ids = Enumerable.Range(0, 100).Select(_ => CObjectPool.GetObjectId()).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // 100 and 101 were used above, so later ids must be higher.
        Assert.All(ids, i => Assert.True(i > 101));
    }
}
