/*
 * Checks a pool of plain objects that hands out its stored objects before making new ones and
 * brings its counts up to date in RecycleAll.
 */
using Utils;

namespace Fretwork.Game.Tests.Utils;

public class SimpleObjectPoolTests
{
    private sealed class Item { }

    [Fact]
    public void SpawnsPooledObjectsFirstAndRecountsOnRecycleAll()
    {
        var pool = new SimpleObjectPool<Item>(2);
        var a = pool.SpawnObject();
        var b = pool.SpawnObject();
        Assert.NotSame(a, b);
        Assert.Equal((0, 2), (pool.PooledCount, pool.SpawnedCount));

        var c = pool.SpawnObject(); // made new: counted as pooled until recounted
        Assert.Equal((1, 2), (pool.PooledCount, pool.SpawnedCount));

        pool.Recycle(a);
        Assert.Same(a, pool.SpawnObject());

        pool.RecycleAll();
        // All three objects were out at this point, including the one made beyond the initial two.
        Assert.Equal((3, 0), (pool.PooledCount, pool.SpawnedCount));
        var reused = new[] { pool.SpawnObject(), pool.SpawnObject(), pool.SpawnObject() };
        Assert.Equal(new HashSet<Item> { a, b, c }, reused.ToHashSet());
    }
}
