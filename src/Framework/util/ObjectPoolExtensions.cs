/*
 * Forwards each call unchanged to the static ObjectPool method of the same name, so
 * template.Spawn() and ObjectPool.Spawn(template) share the same pools, null checks and
 * main-thread rule; Recycle is called on the spawned copy, the other operations on the template.
 */
using System.Numerics;
using Engine;

/// <summary>The <see cref="ObjectPool"/> operations as extension calls on the template or the copy.</summary>
public static class ObjectPoolExtensions
{
    public static void CreatePool<T>(this T template) where T : Component => ObjectPool.CreatePool(template);

    public static T Spawn<T>(this T template) where T : Component => ObjectPool.Spawn(template);

    public static T Spawn<T>(this T template, Vector3 position) where T : Component => ObjectPool.Spawn(template, position);

    public static T Spawn<T>(this T template, Vector3 position, Quaternion rotation) where T : Component =>
        ObjectPool.Spawn(template, position, rotation);

    public static void Recycle<T>(this T copy) where T : Component => ObjectPool.Recycle(copy);

    public static int Count<T>(this T template) where T : Component => ObjectPool.Count(template);
}
