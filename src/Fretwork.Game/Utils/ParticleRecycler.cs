using System.Collections;
using Fretwork.Engine;

namespace Utils;

/// <summary>Gives a particle effect back to the object pool once it and its child systems have no live particles.</summary>
public sealed class ParticleRecycler : Behaviour
{
    /// <summary>Seconds between checks.</summary>
    public static readonly float waitTime = 0.2f;

    private ParticleSystem system;

    protected override void OnEnable()
    {
        system = GetComponent<ParticleSystem>();
        if (system == null) return;
        StartRoutine(RecycleWhenDone());
    }

    private IEnumerator RecycleWhenDone()
    {
        var check = Wait.Seconds(waitTime);
        while (true)
        {
            yield return check;
            if (!Component.IsAlive(system)) yield break;
            if (!system.IsAlive(withChildren: true))
            {
                ObjectPool.Recycle(Node);
                yield break;
            }
        }
    }
}
