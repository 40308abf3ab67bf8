using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Balls, big balls and explosions are made ahead and reused: an object is free exactly when it is inactive,
/// a pool grows by its own step when nothing is free, and nothing is ever freed during the scene. Each object
/// tells its pool when it is freed or taken, so a request finds the first free one without scanning.
/// </summary>
[ExecutionOrder(-700)]
public sealed class ObjectPooler : Component, IOnCreate, IOnStart
{
    public static ObjectPooler? instance;

    public GameObject? HierarchyPoolObjects;
    public List<GameObject> pooledObjects = new();
    public Template? objectToPool;
    public int amountToPool;
    public List<GameObject> BigBallPooledObjects = new();
    public Template? BigBallObjectToPool;
    public int BigBallAmountToPool;
    public List<GameObject> particleExplosionsPool = new();
    public Template? objectParticleToPool;
    public int amountParticleObjectsToPool;

    private readonly Dictionary<List<GameObject>, FreeSlots> slots = new(ReferenceEqualityComparer.Instance);

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    public void OnStart()
    {
        pooledObjects = new List<GameObject>(amountToPool);
        AddBallsToPool(amountToPool);
        BigBallPooledObjects = new List<GameObject>(BigBallAmountToPool);
        AddBigBallsToPool(BigBallAmountToPool);
        particleExplosionsPool = new List<GameObject>(amountParticleObjectsToPool);
        AddParticlesExplosionsToPool(amountParticleObjectsToPool);
    }

    public void AddBallsToPool(int count) => Grow(pooledObjects, objectToPool, count);
    public void AddBigBallsToPool(int count) => Grow(BigBallPooledObjects, BigBallObjectToPool, count);
    public void AddParticlesExplosionsToPool(int count) => Grow(particleExplosionsPool, objectParticleToPool, count);

    private void Grow(List<GameObject> pool, Template? template, int count)
    {
        if (template is null) return;
        var parent = HierarchyPoolObjects?.Transform;
        var free = SlotsOf(pool);
        free.EnsureCapacity(pool.Count + count);
        for (int i = 0; i < count; i++)
        {
            var obj = GameObject.Instantiate(template, parent);
            var marker = obj.AddComponent<PooledObject>();
            marker.Slots = free;
            marker.Index = pool.Count;
            obj.SetActive(false);
            pool.Add(obj);
            free.Set(marker.Index, !obj.ActiveInHierarchy);
        }
    }

    private FreeSlots SlotsOf(List<GameObject> pool)
    {
        if (!slots.TryGetValue(pool, out var free))
        {
            free = new FreeSlots();
            slots.Add(pool, free);
        }
        return free;
    }

    public GameObject GetBallObject() => Take(pooledObjects, objectToPool, amountToPool);

    public GameObject GetBigBallObject()
    {
        var obj = Take(BigBallPooledObjects, BigBallObjectToPool, BigBallAmountToPool);
        // Hits shrink a big ball; it comes back at full size.
        if (BigBallObjectToPool is not null) obj.Transform.LocalScale = BigBallObjectToPool.LocalScale;
        return obj;
    }

    public GameObject GetParticleExplosionObject(Fractions fraction)
    {
        var obj = Take(particleExplosionsPool, objectParticleToPool, amountParticleObjectsToPool);
        var ps = obj.GetComponent<ParticleSystem>();
        if (ps is not null)
        {
            ColorsFraction.instance?.ChangeColorObject(ps, fraction);
            ps.Clear();
            ps.Play();
        }
        return obj;
    }

    /// <summary>The first free object from the start; when none is free the pool grows and the first new one is taken.</summary>
    private GameObject Take(List<GameObject> pool, Template? template, int growth)
    {
        int first = SlotsOf(pool).First();
        if (first >= 0 && first < pool.Count && !pool[first].ActiveInHierarchy) return pool[first];
        // Only objects put into the list from outside the pool are unknown to it: scan for them as before.
        for (int i = 0; i < pool.Count; i++)
            if (!pool[i].ActiveInHierarchy) return pool[i];
        if (template is null) throw new InvalidOperationException("The pool has no template to grow from.");
        int before = pool.Count;
        Grow(pool, template, Math.Max(1, growth));
        return pool[before];
    }
}
