/*
 * Forwards each call to the ObjectPool method of the same name, so the pooled and spawned lists
 * live there and no state is kept here. A null receiver does not throw at the call itself; the
 * pool decides what null means, and Spawn then returns null. Reuse needs the template registered
 * first, through CreatePool or a startup pool.
 */
using System.Numerics;
using Fretwork.Engine;

namespace Utils;

/// <summary>The pool's operations written on the template or the instance: <c>template.Spawn(…)</c>, <c>instance.Recycle()</c>.</summary>
public static class ObjectPoolExtensions
{
    /// <summary>
    /// Size 0 builds no instances but still registers the template, so instances spawned later are
    /// tracked and reused. A repeated call for a registered template returns early and cannot
    /// enlarge its pool.
    /// </summary>
    public static void CreatePool(this Template template, int initialPoolSize = 0) => ObjectPool.CreatePool(template, initialPoolSize);

    public static Node Spawn(this Template template) => ObjectPool.Spawn(template);
    public static Node Spawn(this Template template, Transform parent) => ObjectPool.Spawn(template, parent);
    public static Node Spawn(this Template template, Vector3 position) => ObjectPool.Spawn(template, position);
    public static Node Spawn(this Template template, Vector3 position, float rotation) => ObjectPool.Spawn(template, position, rotation);
    public static Node Spawn(this Template template, Transform parent, Vector3 position) => ObjectPool.Spawn(template, parent, position);
    public static Node Spawn(this Template template, Transform parent, Vector3 position, float rotation) =>
        ObjectPool.Spawn(template, parent, position, rotation);

    /// <summary>
    /// Returns null when the instance has no T, but the instance has been spawned by then and stays
    /// in the scene.
    /// </summary>
    public static T Spawn<T>(this Template template, Transform parent, Vector3 position, float rotation) where T : class =>
        ObjectPool.Spawn<T>(template, parent, position, rotation);

    public static void Recycle(this Node obj) => ObjectPool.Recycle(obj);
    public static void Recycle(this Component component) => ObjectPool.Recycle(component);

    public static void RecycleAll(this Template template) => ObjectPool.RecycleAll(template);
    public static bool IsSpawned(this Node obj) => ObjectPool.IsSpawned(obj);
    public static int CountPooled(this Template template) => ObjectPool.CountPooled(template);
    public static int CountSpawned(this Template template) => ObjectPool.CountSpawned(template);

    /// <summary>
    /// A list passed in is cleared first unless appendList is true.
    /// </summary>
    public static List<Node> GetPooled(this Template template, List<Node> list = null, bool appendList = false) =>
        ObjectPool.GetPooled(template, list, appendList);

    public static List<Node> GetSpawned(this Template template, List<Node> list = null, bool appendList = false) =>
        ObjectPool.GetSpawned(template, list, appendList);

    public static void DestroyPooled(this Template template) => ObjectPool.DestroyPooled(template);
    public static void DestroyAll(this Template template) => ObjectPool.DestroyAll(template);
}
