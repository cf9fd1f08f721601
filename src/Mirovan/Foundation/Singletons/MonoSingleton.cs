using Mirovan.Engine.Core;
using VLCore.Utils;

namespace Mirovan.Foundation;

/// <summary>
/// Base of the manager components that exist once per process. <see cref="Instance"/> finds or creates the
/// single component of type T; <see cref="Init"/> runs exactly once per T, and the instance survives scene
/// loads. A later duplicate removes itself.
/// </summary>
public abstract class MonoSingleton<T> : BaseBehaviour
    where T : MonoSingleton<T>
{
    private static T? s_instance;
    private static bool s_isInitialized;
    private static ApplicationQuitting s_isQuitting = ApplicationQuitting.Shared;

    static MonoSingleton()
    {
        StaticState.Register(() =>
        {
            s_instance = null;
            s_isInitialized = false;
            s_isQuitting = ApplicationQuitting.Shared;
            isTemporaryInstance = false;
        });
    }

    /// <summary>True when the instance had to be created because none existed in the scene.</summary>
    public static bool isTemporaryInstance { get; private set; }

    /// <summary>The single instance; none during quit when none was made before.</summary>
    public static T? Instance
    {
        get
        {
            if (s_instance != null || s_isQuitting.quitting)
            {
                return s_instance;
            }

            T? found = FindInstance(out bool created);
            isTemporaryInstance |= created;
            s_instance ??= found;
            if (!s_isInitialized && s_instance != null)
            {
                s_instance.gameObject.MarkPersistent();
                s_isInitialized = true;
                s_instance.Init();
            }

            return s_instance;
        }
    }

    public static bool Exist => s_instance != null && s_instance.IsAlive;

    public virtual bool PerisistBetweenScenes => false;

    /// <summary>Like <see cref="Instance"/>, but without marking the object to survive scene loads.</summary>
    public static TU? GetTypedInstance<TU>()
        where TU : class
    {
        if (s_instance == null && !s_isQuitting.quitting)
        {
            T? found = FindInstance(out bool created);
            isTemporaryInstance |= created;
            s_instance ??= found;
            if (!s_isInitialized && s_instance != null)
            {
                s_isInitialized = true;
                s_instance.Init();
            }
        }

        return s_instance as TU;
    }

    /// <summary>Does nothing; <c>Instance.Touch()</c> makes sure the instance exists.</summary>
    public void Touch()
    {
    }

    protected abstract void Init();

    protected override void Awake()
    {
        base.Awake();
        if (s_instance == null)
        {
            s_instance = (T)this;
        }
        else if (!ReferenceEquals(s_instance, this))
        {
            Destroy(this);
            return;
        }

        if (!s_isInitialized)
        {
            gameObject.MarkPersistent();
            s_isInitialized = true;
            Init();
        }
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        s_isQuitting.quitting = true;
    }

    private static T? FindInstance(out bool created)
    {
        created = false;
        T? found = FindObjectOfType<T>();
        if (found != null)
        {
            return found;
        }

        created = true;
        var host = new GameObject(typeof(T).Name);
        return host.AddComponent(typeof(T)) as T;
    }
}
