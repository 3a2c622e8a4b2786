namespace Utils;

/// <summary>
/// A plain pool of data objects. <see cref="SpawnObject"/> hands out the last pooled object, or a new
/// one when none is left; a new object is counted as pooled rather than spawned until
/// <see cref="RecycleAll"/> recounts both lists from their contents.
/// </summary>
public sealed class SimpleObjectPool<T> where T : new()
{
    private readonly List<T> pooledList;
    private readonly List<T> spawnedList;
    private int pooledCount;
    private int spawnedCount;
    private T tmpObj;

    public SimpleObjectPool(int initPoolSize)
    {
        pooledList = new List<T>(Math.Max(0, initPoolSize));
        spawnedList = new List<T>(Math.Max(0, initPoolSize));
        for (var i = 0; i < initPoolSize; i++) pooledList.Add(new T());
        pooledCount = pooledList.Count;
    }

    public int PooledCount => pooledCount;
    public int SpawnedCount => spawnedCount;

    public T SpawnObject()
    {
        if (pooledList.Count > 0)
        {
            tmpObj = pooledList[^1];
            pooledList.RemoveAt(pooledList.Count - 1);
            spawnedList.Add(tmpObj);
            pooledCount--;
            spawnedCount++;
        }
        else
        {
            tmpObj = new T();
            spawnedList.Add(tmpObj);
            pooledCount++;
        }
        return tmpObj;
    }

    public void Recycle(T obj)
    {
        if (!spawnedList.Remove(obj)) return;
        pooledList.Add(obj);
        pooledCount++;
        spawnedCount--;
    }

    public void RecycleAll()
    {
        pooledList.AddRange(spawnedList);
        spawnedList.Clear();
        pooledCount = pooledList.Count;
        spawnedCount = spawnedList.Count;
    }
}
