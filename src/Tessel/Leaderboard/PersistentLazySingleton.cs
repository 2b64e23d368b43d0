using Tessel.Engine;

namespace Tessel.Leaderboard;

/// <summary>
/// A component that lives once, across scene changes, made the first time it is asked for. After
/// it is destroyed at quit it is not made again: asking then logs a warning and gives none.
/// </summary>
public abstract class PersistentLazySingleton<T> : Component where T : PersistentLazySingleton<T>, new()
{
    private static readonly ContextLocal<T?> instance = new();
    private static readonly ContextLocal<bool> singletonDestroyed = new();

    /// <summary>The one instance, made on first use; none once it was destroyed.</summary>
    public static T? Instance
    {
        get
        {
            if (singletonDestroyed.Value)
            {
                Log.Warning("[Singleton] Singleton was already destroyed by quiting game. Returning null");
                return null;
            }

            if (instance.Value is null)
            {
                var go = GameObject.Create(typeof(T).Name, null);
                go.AddComponent<T>();
                GameObject.DontDestroyOnLoad(go);
            }

            return instance.Value;
        }
    }

    protected override void Awake()
    {
        if (instance.Value is null && !singletonDestroyed.Value) instance.Value = (T)this;
        else if (!ReferenceEquals(instance.Value, this)) GameObject.Destroy(GameObject); // a second copy never lives
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance.Value, this)) return;
        singletonDestroyed.Value = true;
        instance.Value = null;
    }
}
