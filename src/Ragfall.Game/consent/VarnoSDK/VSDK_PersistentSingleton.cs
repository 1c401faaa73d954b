using Ragfall.Engine;

namespace Ragfall.Game.VarnoSDK.Singleton;

/// <summary>
/// A component of which one instance lives for the whole run, kept across scene loads. A later
/// copy (from a reloaded scene) destroys its own object at the end of the frame and does nothing
/// more: a subclass's <see cref="Awake"/> calls this one first and stops when <see cref="IsDuplicate"/>.
/// </summary>
public abstract class VSDK_PersistentSingleton<T> : Behaviour where T : VSDK_PersistentSingleton<T>, new()
{
    private static T? _instance;

    /// <summary>The live instance; null until one has been created or found.</summary>
    public static T? Instance => IsLive(_instance) ? _instance : null;

    /// <summary>The instance in this runtime: the one kept, else any in the scene, else a new one on a new object.</summary>
    public static T GetInstance(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (IsLive(_instance) && _instance!.Runtime == runtime) return _instance;
        var found = runtime.FindObjectOfType<T>();
        if (found is not null && IsLive(found))
        {
            _instance = found;
            return found;
        }
        var created = new SceneObject(runtime, "").AddComponent<T>();
        _instance = created;
        return created;
    }

    /// <summary>Set when this component found another instance already kept and is being removed.</summary>
    protected bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        // An instance from an earlier runtime (a test that started the game again) counts as none.
        if (!IsLive(_instance) || _instance!.Runtime != Runtime)
        {
            _instance = (T)this;
            SceneObject.KeepAcrossLoads();
        }
        else if (_instance != this)
        {
            IsDuplicate = true;
            Destroy(SceneObject);
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    private static bool IsLive(T? component) => component is not null && !component.IsDestroyed && !component.SceneObject.IsDestroyed;

    /// <summary>Forgets the instance, for tests that start the game again in one process.</summary>
    internal static void ResetStatics() => _instance = null;
}
