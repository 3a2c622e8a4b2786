using Fretwork.Engine;

namespace GuitarGame.Game;

/// <summary>
/// Reserves of note display objects, one per kind (0 single, 1 long, 2 jump start, 3 jump end). Objects
/// are made when the pool starts, handed out most recently returned first and never destroyed during a
/// song; a reserve that runs dry grows by one object at a time while <see cref="canGrow"/> is set.
/// </summary>
public sealed class NotesPool : Behaviour
{
    public const int SingleNoteKind = 0;
    public const int LongNoteKind = 1;
    public const int JumpStartKind = 2;
    public const int JumpEndKind = 3;

    public NotePoolElement[] pooledObjects = Array.Empty<NotePoolElement>();
    public bool canGrow = true;
    public List<Node>[] pooledLists = Array.Empty<List<Node>>();
    public int[] pooledCount = Array.Empty<int>();
    public List<Node>[] spawnedLists = Array.Empty<List<Node>>();
    public int[] spawnedCount = Array.Empty<int>();

    private bool initialized;

    protected override void Awake()
    {
        if (!initialized) InitPool();
    }

    public void InitPool()
    {
        initialized = true;
        var kinds = pooledObjects.Length;
        pooledLists = new List<Node>[kinds];
        spawnedLists = new List<Node>[kinds];
        pooledCount = new int[kinds];
        spawnedCount = new int[kinds];
        for (var i = 0; i < kinds; i++)
        {
            pooledLists[i] = new List<Node>();
            spawnedLists[i] = new List<Node>();
            for (var k = 0; k < pooledObjects[i].initPoolSize; k++) CreateObject(i);
        }
    }

    public Node CreateObject(int index)
    {
        var obj = pooledObjects[index].prefab.Instantiate(Transform);
        obj.Transform.SetAsFirstSibling();
        obj.SetActive(false);
        pooledLists[index].Add(obj);
        pooledCount[index]++;
        return obj;
    }

    public Node SpawnObject(int index)
    {
        while (pooledCount[index] < 1)
        {
            if (!canGrow) return null;
            CreateObject(index);
        }
        var obj = pooledLists[index][pooledCount[index] - 1];
        pooledLists[index].RemoveAt(pooledCount[index] - 1);
        pooledCount[index]--;
        spawnedLists[index].Add(obj);
        spawnedCount[index]++;
        obj.SetActive(true);
        return obj;
    }

    public void Recycle(Node obj, int index)
    {
        pooledLists[index].Add(obj);
        pooledCount[index]++;
        if (spawnedLists[index].Remove(obj)) spawnedCount[index]--;
        // Back under the pool, so that the string it fell on no longer carries it.
        obj.Transform.SetParent(Transform, false);
        obj.SetActive(false);
    }

    public void RecycleAll()
    {
        for (var i = 0; i < spawnedLists.Length; i++)
        {
            for (var k = spawnedLists[i].Count - 1; k >= 0; k--) Recycle(spawnedLists[i][k], i);
            pooledCount[i] = pooledLists[i].Count;
            spawnedCount[i] = spawnedLists[i].Count;
        }
    }
}
