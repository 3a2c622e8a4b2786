/*
 * Exercises the node pool through its template extension methods: creating pools, spawning,
 * recycling, listing and destroying instances, and pools built at startup. Each test opens a
 * HeadlessHost before touching ObjectPool, because the pool is reached through static members but
 * lives as a node in the host's active scene. CountingTemplate supplies the templates, and its
 * Builds counter tells a reused instance from a newly built one. A template takes part in pooling
 * once CreatePool or a startup pool has named it; instances spawned without that are destroyed by
 * Recycle.
 */
using System.Numerics;
using Fretwork.Engine;
using Utils;

namespace Fretwork.Game.Tests.Utils;

public class ObjectPoolTests
{
    /// <summary>A template that counts how many instances it has built.</summary>
    private sealed class CountingTemplate
    {
        /// <summary>
        /// Goes up inside the factory, so it counts real constructions; a spawn served from the
        /// pool leaves it unchanged.
        /// </summary>
        public int Builds;
        public readonly Template Template;

        public CountingTemplate(string name = "Spark")
        {
            Template = new Template(name, () =>
            {
                Builds++;
                var node = new Node(name);
                // Gives the instance a component that a spawn by component type can return.
                node.AddComponent<SpriteRenderer>();
                return node;
            });
        }
    }

    [Fact]
    public void RecycledInstanceIsReusedByTheNextSpawn()
    {
        using var host = new HeadlessHost();
        var spark = new CountingTemplate();
        var parent = new Node("Parent").Transform;
        // Without a size this registers the template but builds nothing, which is why Builds is
        // still 1 after the first spawn.
        spark.Template.CreatePool();

        var first = spark.Template.Spawn(parent, new Vector3(1, 2, 0), 45f);
        Assert.Same(parent, first.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), first.Transform.LocalPosition);
        Assert.Equal(45f, first.Transform.LocalRotation);
        Assert.True(first.IsSpawned());

        first.Recycle();
        Assert.False(first.ActiveSelf);
        // Recycling switches the instance off and moves it under the pool's own node, away from
        // the parent it was spawned with.
        Assert.Same(ObjectPool.Instance.Transform, first.Transform.Parent);
        Assert.False(first.IsSpawned());
        Assert.Equal(1, spark.Template.CountPooled());

        // This overload takes only a position, so the earlier parent and the 45 degree rotation
        // must be reset rather than carried over.
        var second = spark.Template.Spawn(new Vector3(5, 0, 0));
        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.Null(second.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 0), second.Transform.LocalPosition);
        Assert.Equal(0f, second.Transform.LocalRotation);
        Assert.Equal(1, spark.Builds);
        Assert.Equal(0, spark.Template.CountPooled());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RecyclingAnObjectThePoolDidNotHandOutDestroysIt(bool spawnedWithoutPool)
    {
        using var host = new HeadlessHost();
        var spark = new CountingTemplate();
        // The true case comes from a template that never had CreatePool, the false case from no
        // template at all; the pool has no record of either.
        var obj = spawnedWithoutPool ? spark.Template.Spawn() : new Node("Loose");

        obj.Recycle();

        Assert.True(obj.IsDestroyed);
        Assert.Equal(0, ObjectPool.CountAllPooled());
    }

    [Fact]
    public void PooledInstancesDestroyedElsewhereAreSkipped()
    {
        using var host = new HeadlessHost();
        var spark = new CountingTemplate();
        // Both instances are built at once and kept inactive until they are spawned.
        ObjectPool.CreatePool(spark.Template, 2);
        var pooled = spark.Template.GetPooled();
        Assert.Equal(2, spark.Builds);
        Assert.All(pooled, n => Assert.False(n.ActiveSelf));

        // The destroyed node is still in the pool's list, so Spawn has to pass over it and take
        // the second one.
        Node.Destroy(pooled[0]);
        Assert.Same(pooled[1], spark.Template.Spawn());

        // The pool is now empty, so this spawn makes the third build.
        var fresh = spark.Template.Spawn();
        Assert.Equal(3, spark.Builds);
        Assert.True(fresh.IsSpawned());

        // A handed-out instance destroyed meanwhile is simply forgotten.
        Node.Destroy(fresh);
        fresh.Recycle();
        Assert.Equal(0, spark.Template.CountPooled());
        // The one still counted is pooled[1], which was spawned above and never recycled.
        Assert.Equal(1, spark.Template.CountSpawned());
    }

    [Fact]
    public void ManagementOperationsWorkPerTemplate()
    {
        using var host = new HeadlessHost();
        var spark = new CountingTemplate("Spark");
        var icon = new CountingTemplate("Icon");
        spark.Template.CreatePool(1);
        icon.Template.CreatePool(2);
        // The pool holds one spark, so the first spawn takes it and the other two build new
        // instances.
        var sparks = new[] { spark.Template.Spawn(), spark.Template.Spawn(), spark.Template.Spawn() };
        var iconNode = icon.Template.Spawn();

        Assert.Equal(3, spark.Template.CountSpawned());
        Assert.Equal(1, icon.Template.CountSpawned());
        // No spark is left in the pool, and one of the two icons is.
        Assert.Equal(1, ObjectPool.CountAllPooled());
        Assert.Equal(sparks.ToHashSet(), spark.Template.GetSpawned().ToHashSet());

        spark.Template.RecycleAll();
        Assert.Equal(3, spark.Template.CountPooled());
        Assert.True(iconNode.IsSpawned());

        var list = new List<Node> { iconNode };
        spark.Template.GetPooled(list, appendList: true);
        icon.Template.GetPooled(list, appendList: true);
        // The icon already in the list, three recycled sparks and the one icon still pooled.
        Assert.Equal(1 + 3 + 1, list.Count);
        Assert.Equal(3, spark.Template.GetPooled(list).Count); // without appending, the list is refilled

        // All three sparks were recycled above, so destroying the pooled ones reaches each of
        // them.
        spark.Template.DestroyPooled();
        Assert.All(sparks, n => Assert.True(n.IsDestroyed));
        Assert.Equal(0, spark.Template.CountPooled());

        // Unlike DestroyPooled, this also destroys instances that are handed out, here iconNode.
        icon.Template.DestroyAll();
        Assert.True(iconNode.IsDestroyed);
        Assert.Equal(0, ObjectPool.CountAllPooled());

        // The template stays pooled: the next instance is recorded and recycled, not destroyed.
        var again = spark.Template.Spawn();
        again.Recycle();
        Assert.False(again.IsDestroyed);
        Assert.Equal(1, spark.Template.CountPooled());
    }

    [Fact]
    public void RecycleAllTakesBackEveryTemplate()
    {
        using var host = new HeadlessHost();
        var spark = new CountingTemplate("Spark");
        var icon = new CountingTemplate("Icon");
        spark.Template.CreatePool();
        icon.Template.CreatePool();
        spark.Template.Spawn();
        icon.Template.Spawn();

        ObjectPool.RecycleAll();

        Assert.Equal(2, ObjectPool.CountAllPooled());
        Assert.Equal(0, spark.Template.CountSpawned() + icon.Template.CountSpawned());
    }

    /// <summary>
    /// The numbers are the pooled count right after the component is added, after one frame and
    /// after the manual calls.
    /// </summary>
    [Theory]
    [InlineData(ObjectPool.StartupPoolMode.Awake, 3, 3, 3)]
    [InlineData(ObjectPool.StartupPoolMode.Start, 0, 3, 3)]
    [InlineData(ObjectPool.StartupPoolMode.CallManually, 0, 0, 3)]
    public void StartupPoolsAreBuiltWhenTheModeSays(ObjectPool.StartupPoolMode mode, int afterCreate, int afterFirstFrame, int afterManualCall)
    {
        using var host = new HeadlessHost();
        var spark = new CountingTemplate();
        // The callback sets the fields before the component wakes; otherwise the Awake case could
        // not have three instances as soon as AddComponent returns.
        new Node("Pool").AddComponent<ObjectPool>(p =>
        {
            p.startupPoolMode = mode;
            p.startupPools = new[] { new ObjectPool.StartupPool(spark.Template, 3) };
        });
        Assert.Equal(afterCreate, spark.Template.CountPooled());
        host.Step();
        Assert.Equal(afterFirstFrame, spark.Template.CountPooled());
        ObjectPool.CreateStartupPools();
        // The second call must add nothing: the count and Builds both stay at 3 in each mode.
        ObjectPool.CreateStartupPools();
        Assert.Equal(afterManualCall, spark.Template.CountPooled());
        Assert.Equal(3, spark.Builds);
    }

    [Fact]
    public void EachSceneGetsItsOwnPool()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register("Next", _ => { });
        var spark = new CountingTemplate();

        // No pool was added to the scene, so the first access creates one and later accesses
        // return the same one.
        var first = ObjectPool.Instance;
        Assert.Same(first, ObjectPool.Instance);
        Assert.Equal("ObjectPool", first.Name);
        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);
        spark.Template.CreatePool(2);

        host.Runtime.Scenes.LoadScene("Next");
        host.Step();

        Assert.True(first.IsDestroyed);
        var second = ObjectPool.Instance;
        Assert.NotSame(first, second);
        // The two instances pooled in the first scene do not carry over; the new pool starts empty
        // for this template.
        Assert.Equal(0, spark.Template.CountPooled());
        Assert.Same(host.Runtime.Scenes.ActiveScene, second.Node.Scene);
    }

    [Fact]
    public void SpawnByComponentTypeReturnsTheInstancesComponent()
    {
        using var host = new HeadlessHost();
        var spark = new CountingTemplate();
        spark.Template.CreatePool();

        var sprite = spark.Template.Spawn<SpriteRenderer>(null, Vector3.Zero, 0f);
        // Recycling through a component sends its whole node back to the pool.
        sprite.Recycle();

        Assert.Equal(1, spark.Template.CountPooled());
        Assert.False(sprite.Node.ActiveSelf);
    }
}
