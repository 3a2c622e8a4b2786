using System.Numerics;
using Fretwork.Engine;

namespace Utils;

/// <summary>
/// Reuses instances of object templates instead of building and destroying them during play. There is
/// one pool object per scene: it is found in the scene, or created at the origin, on first use, and a
/// scene change takes it (and everything pooled under it) away. Only templates with a pool (made by
/// <see cref="CreatePool(Template, int)"/> or the startup pools) are pooled; other instances are plain
/// objects that <see cref="Recycle(Node)"/> destroys.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    public enum StartupPoolMode { Awake, Start, CallManually }

    /// <summary>A template to prefill and how many instances to make.</summary>
    [Serializable]
    public sealed class StartupPool
    {
        public int size;
        public Template template;

        public StartupPool() { }

        public StartupPool(Template template, int size)
        {
            this.template = template;
            this.size = size;
        }
    }

    private static readonly RuntimeLocal<ObjectPool> instance = new();

    private readonly Dictionary<Template, List<Node>> pooledObjects = new();
    private readonly Dictionary<Node, Template> spawnedObjects = new();
    private readonly List<Node> tempList = new();

    public StartupPoolMode startupPoolMode;
    public StartupPool[] startupPools;
    private bool startupPoolsCreated;

    /// <summary>The pool of the current scene, found or created on demand.</summary>
    public static ObjectPool Instance
    {
        get
        {
            if (Component.IsAlive(instance.Value)) return instance.Value;
            var found = Runtime.Current.Scenes.FindObjectOfType<ObjectPool>(includeInactive: true);
            if (Component.IsAlive(found)) return instance.Value = found;
            var node = new Node("ObjectPool");
            node.Transform.LocalPosition = Vector3.Zero;
            node.Transform.LocalScale = Vector3.One;
            return instance.Value = node.AddComponent<ObjectPool>();
        }
    }

    protected override void Awake()
    {
        instance.Value = this;
        if (startupPoolMode == StartupPoolMode.Awake) CreateStartupPools();
    }

    protected override void Start()
    {
        if (startupPoolMode == StartupPoolMode.Start) CreateStartupPools();
    }

    public static void CreateStartupPools()
    {
        var pool = Instance;
        if (pool.startupPoolsCreated) return;
        pool.startupPoolsCreated = true;
        if (pool.startupPools == null) return;
        foreach (var startup in pool.startupPools)
            if (startup?.template != null) CreatePool(startup.template, startup.size);
    }

    /// <summary>Starts pooling a template, prefilled with <paramref name="initialPoolSize"/> inactive instances.</summary>
    public static void CreatePool(Template template, int initialPoolSize)
    {
        if (template == null) return;
        var pool = Instance;
        if (pool.pooledObjects.ContainsKey(template)) return;
        var list = new List<Node>(Math.Max(0, initialPoolSize));
        pool.pooledObjects.Add(template, list);
        for (var i = 0; i < initialPoolSize; i++)
        {
            var node = template.Instantiate(pool.Transform);
            node.SetActive(false);
            list.Add(node);
        }
    }

    public static Node Spawn(Template template) => Spawn(template, null, Vector3.Zero, 0f);
    public static Node Spawn(Template template, Transform parent) => Spawn(template, parent, Vector3.Zero, 0f);
    public static Node Spawn(Template template, Vector3 position) => Spawn(template, null, position, 0f);
    public static Node Spawn(Template template, Vector3 position, float rotation) => Spawn(template, null, position, rotation);
    public static Node Spawn(Template template, Transform parent, Vector3 position) => Spawn(template, parent, position, 0f);

    /// <summary>
    /// An instance of the template under <paramref name="parent"/> at the local position and rotation
    /// (degrees): a pooled one when there is one, a new one otherwise.
    /// </summary>
    public static Node Spawn(Template template, Transform parent, Vector3 position, float rotation)
    {
        if (template == null) return null;
        var pool = Instance;
        if (!pool.pooledObjects.TryGetValue(template, out var list))
            return Place(template.Instantiate(parent), parent, position, rotation);

        Node node = null;
        while (node == null && list.Count > 0)
        {
            var candidate = list[0];
            list.RemoveAt(0);
            if (Node.IsAlive(candidate)) node = candidate;
        }

        if (node != null)
        {
            Place(node, parent, position, rotation);
            node.SetActive(true);
        }
        else
        {
            node = Place(template.Instantiate(parent), parent, position, rotation);
        }
        pool.spawnedObjects[node] = template;
        return node;
    }

    /// <summary>The instance's component of type <typeparamref name="T"/>, for pools kept by component.</summary>
    public static T Spawn<T>(Template template, Transform parent, Vector3 position, float rotation) where T : class =>
        Spawn(template, parent, position, rotation)?.GetComponent<T>();

    public static T Spawn<T>(Template template, Transform parent = null) where T : class =>
        Spawn<T>(template, parent, Vector3.Zero, 0f);

    private static Node Place(Node node, Transform parent, Vector3 position, float rotation)
    {
        node.Transform.SetParent(parent, false);
        node.Transform.LocalPosition = position;
        node.Transform.LocalRotation = rotation;
        return node;
    }

    /// <summary>Gives an instance back to its pool; an instance the pool did not hand out is destroyed.</summary>
    public static void Recycle(Node obj)
    {
        if (obj == null) return;
        var pool = Instance;
        if (pool.spawnedObjects.TryGetValue(obj, out var template))
        {
            if (obj.IsDestroyed) pool.spawnedObjects.Remove(obj);
            else Recycle(obj, template);
        }
        else
        {
            Node.Destroy(obj);
        }
    }

    public static void Recycle(Component component)
    {
        if (component != null) Recycle(component.Node);
    }

    private static void Recycle(Node obj, Template template)
    {
        var pool = Instance;
        if (!pool.pooledObjects.TryGetValue(template, out var list))
        {
            list = new List<Node>();
            pool.pooledObjects.Add(template, list);
        }
        list.Add(obj);
        pool.spawnedObjects.Remove(obj);
        obj.Transform.SetParent(pool.Transform, false);
        obj.SetActive(false);
    }

    public static void RecycleAll(Template template)
    {
        var pool = Instance;
        pool.tempList.Clear();
        foreach (var pair in pool.spawnedObjects)
            if (pair.Value == template) pool.tempList.Add(pair.Key);
        foreach (var obj in pool.tempList) Recycle(obj);
        pool.tempList.Clear();
    }

    public static void RecycleAll()
    {
        var pool = Instance;
        pool.tempList.Clear();
        pool.tempList.AddRange(pool.spawnedObjects.Keys);
        foreach (var obj in pool.tempList) Recycle(obj);
        pool.tempList.Clear();
    }

    public static bool IsSpawned(Node obj) => obj != null && Instance.spawnedObjects.ContainsKey(obj);

    public static int CountPooled(Template template) =>
        template != null && Instance.pooledObjects.TryGetValue(template, out var list) ? list.Count : 0;

    public static int CountSpawned(Template template)
    {
        var count = 0;
        foreach (var owner in Instance.spawnedObjects.Values)
            if (owner == template) count++;
        return count;
    }

    public static int CountAllPooled()
    {
        var count = 0;
        foreach (var list in Instance.pooledObjects.Values) count += list.Count;
        return count;
    }

    /// <summary>The pooled (inactive) instances of a template, added to <paramref name="list"/> (or a new list).</summary>
    public static List<Node> GetPooled(Template template, List<Node> list = null, bool appendList = false)
    {
        list ??= new List<Node>();
        if (!appendList) list.Clear();
        if (template != null && Instance.pooledObjects.TryGetValue(template, out var pooled)) list.AddRange(pooled);
        return list;
    }

    /// <summary>The instances of a template currently handed out, added to <paramref name="list"/> (or a new list).</summary>
    public static List<Node> GetSpawned(Template template, List<Node> list = null, bool appendList = false)
    {
        list ??= new List<Node>();
        if (!appendList) list.Clear();
        foreach (var pair in Instance.spawnedObjects)
            if (pair.Value == template) list.Add(pair.Key);
        return list;
    }

    /// <summary>Destroys the pooled instances of a template; the template stays pooled.</summary>
    public static void DestroyPooled(Template template)
    {
        if (template == null || !Instance.pooledObjects.TryGetValue(template, out var pooled)) return;
        foreach (var obj in pooled) Node.Destroy(obj);
        pooled.Clear();
    }

    /// <summary>Takes back every handed-out instance of a template and destroys them all.</summary>
    public static void DestroyAll(Template template)
    {
        RecycleAll(template);
        DestroyPooled(template);
    }
}
