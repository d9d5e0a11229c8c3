using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The scene-wide single instance of a manager. The instance found in a scene goes with that scene;
/// one the lookup had to create survives scene loads. No check against a second instance.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour, new()
{
    private static T? _instance;

    /// <summary>The instance: the cached one, else the first active one in the loaded scenes, else a new one.</summary>
    public static T Instance
    {
        get
        {
            var world = World.Current;
            // Several worlds share the static slot (one per test); another world's instance counts as empty.
            var cached = _instance;
            if (cached is not null && cached.IsAlive && cached.World == world) return cached;

            cached = world.FindObjectOfType<T>();
            if (cached is null)
            {
                var go = new GameObject(world, typeof(T).FullName + " (Singleton)");
                // An Awake that asks for Instance finds this component by the scene search above.
                cached = go.AddComponent<T>();
                world.DontDestroyOnLoad(go);
            }
            _instance = cached;
            return cached;
        }
    }
}
