using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Makes entities from templates before play and hands them out by entity type. A request walks
/// every copy made so far, then the rows; there is no index by type.
/// </summary>
public sealed class ObjectPooler : Singleton<ObjectPooler>
{
    private GameObject? _dynamicParentObject;
    private List<ObjectPoolItem> _itemsToPool = new();
    private List<Entity> _pooledEntities = new();

    /// <summary>The parent of every pooled copy (level data).</summary>
    public GameObject? DynamicParentObject
    {
        get => _dynamicParentObject;
        set => _dynamicParentObject = value;
    }

    /// <summary>The rows, in configured order (level data).</summary>
    public List<ObjectPoolItem> ItemsToPool
    {
        get => _itemsToPool;
        set => _itemsToPool = value ?? new List<ObjectPoolItem>();
    }

    /// <summary>Every live copy made so far, in order of making.</summary>
    public IReadOnlyList<Entity> PooledEntities => _pooledEntities;

    private bool _prefilled;

    /// <summary>Pre-fills the pool.</summary>
    protected override void Start() => Prefill();

    // A level asks for its home base while its managers are being created, before any Start: the pool
    // fills itself at that first request instead, so no copy is made outside its list or lost from it.
    private void Prefill()
    {
        if (_prefilled) return;
        _prefilled = true;
        _pooledEntities = new List<Entity>();
        foreach (var item in _itemsToPool)
        {
            for (int i = 0; i < item.AmountToPool; i++) _pooledEntities.Add(MakeCopy(item));
        }
    }

    /// <summary>A free entity of the type (inactive, marked pooled), or null after logging an error.</summary>
    public Entity? GetEntity(string entityType)
    {
        Prefill();
        return GetPooledEntity(entityType) ?? CreateNewEntity(entityType);
    }

    private Entity? GetPooledEntity(string entityType)
    {
        for (int i = 0; i < _pooledEntities.Count; i++)
        {
            var entity = _pooledEntities[i];
            // A one-shot sound destroys itself instead of coming back; forget it.
            if (!entity.IsAlive)
            {
                _pooledEntities.RemoveAt(i--);
                continue;
            }
            if (!entity.Pooled && string.Equals(entity.EntityType, entityType, StringComparison.Ordinal))
            {
                entity.Pooled = true;
                return entity;
            }
        }
        return null;
    }

    private Entity? CreateNewEntity(string entityType)
    {
        foreach (var item in _itemsToPool)
        {
            if (!item.ShouldExpand || item.EntityToPool is null) continue;
            if (!string.Equals(item.EntityToPool.Peek<Entity>(World)?.EntityType, entityType, StringComparison.Ordinal)) continue;
            var entity = MakeCopy(item);
            entity.Pooled = true;
            _pooledEntities.Add(entity);
            return entity;
        }
        Log.Error("No entity of type in objectpooler: " + entityType);
        return null;
    }

    private Entity MakeCopy(ObjectPoolItem item)
    {
        var template = item.EntityToPool
            ?? throw new InvalidOperationException($"A row of the pool on '{Name}' has no template");
        var copy = template.Instantiate(World, _dynamicParentObject?.Transform, worldPositionStays: true);
        copy.SetActive(false);
        return copy.GetComponent<Entity>()
            ?? throw new InvalidOperationException($"Template '{template.Name}' has no entity on its root");
    }
}
