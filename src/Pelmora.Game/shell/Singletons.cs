/*
 * Offers three bases that keep one instance per type. MonoSingleton registers a component that
 * already exists and gives null when it finds none, MonoSingletonWidthCreate makes the missing
 * object itself, and Singleton constructs a plain class by reflection. Static fields of a generic
 * class are separate for each T, so each type has its own instance, lock and quit flag. Both
 * component bases stop giving out instances once OnQuit has run.
 */
using Pelmora.Engine;

/// <summary>A scene component of which one instance exists, reached through <see cref="Instance"/>.</summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    private static T? instance = SharedState.Start(() => instance, null);
    private static readonly object syncobj = new();

    public static bool AppIsQuitting { get; set; } = SharedState.Start(() => AppIsQuitting, false);

    public static T? Instance
    {
        get
        {
            if (AppIsQuitting)
            {
                Log.Error("[MonoSingleton<" + typeof(T).FullName + ">] : already destroyed on application quit");
                return null;
            }
            lock (syncobj)
            {
                if (instance != null && instance.IsDestroyed) instance = null; // its scene went away
                if (instance == null)
                {
                    // A caller may come before the component has called SetInstance. What is found
                    // is registered here, and its own later SetInstance call still succeeds
                    // because it meets itself, not a rival.
                    var found = Objects.FindActive<T>();
                    if (found != null)
                    {
                        instance = found;
                        found.gameObject.KeepAcrossScenes();
                    }
                    else
                    {
                        Log.Warning(string.Format("[MonoSingleton] Returning null instance for component of type {0}.", typeof(T).FullName));
                    }
                }
                return instance;
            }
        }
    }

    /// <summary>True when an instance is registered and alive; never logs.</summary>
    public static bool HasInstance => !AppIsQuitting && instance != null && !instance.IsDestroyed;

    /// <summary>Call first thing when the component is created; skip the rest of set-up on false.</summary>
    protected bool SetInstance()
    {
        lock (syncobj)
        {
            if (instance != null && instance.IsDestroyed) instance = null;
            // The instance registered first wins. A second one, as when the title scene is loaded
            // again, loses its whole game object, and false tells its OnCreate to stop before it
            // sets anything up.
            if (instance != null && !ReferenceEquals(instance, this))
            {
                Log.Warning("[MonoSingleton] Instance already set for type " + typeof(T).FullName);
                gameObject.Destroy();
                return false;
            }
            instance = (T)this;
            gameObject.KeepAcrossScenes();
            return true;
        }
    }

    /// <summary>
    /// An override must call this base method, or Instance keeps answering during shutdown.
    /// </summary>
    protected override void OnQuit()
    {
        AppIsQuitting = true;
        instance = null;
    }
}

/// <summary>Like <see cref="MonoSingleton{T}"/>, but <see cref="Instance"/> creates the object when there is none.</summary>
public abstract class MonoSingletonWidthCreate<T> : Component where T : MonoSingletonWidthCreate<T>, new()
{
    private static T? instance = SharedState.Start(() => instance, null);
    private static readonly object syncobj = new();

    public static bool AppIsQuitting { get; set; } = SharedState.Start(() => AppIsQuitting, false);

    /// <summary>
    /// Null comes back only after quitting; otherwise an active instance is looked up first and a
    /// new object is made when there is none. Callers such as SequenceHandler therefore still use a
    /// null check.
    /// </summary>
    public static T? Instance
    {
        get
        {
            if (AppIsQuitting)
            {
                Log.Error("[Singleton<" + typeof(T).FullName + ">] : already destroyed on application quit");
                return null;
            }
            lock (syncobj)
            {
                if (instance != null && instance.IsDestroyed) instance = null;
                if (instance == null)
                {
                    instance = Objects.FindActive<T>();
                    if (instance == null)
                    {
                        var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                        instance = obj.AddComponent<T>();
                    }
                }
                // Stands after both branches so that a found object and a created one are both
                // kept when the scene changes.
                instance.gameObject.KeepAcrossScenes();
                return instance;
            }
        }
    }

    protected override void OnQuit()
    {
        AppIsQuitting = true;
        instance = null;
    }
}

/// <summary>A plain class of which one instance exists, made through its non-public constructor.</summary>
public abstract class Singleton<T> where T : class
{
    private static T? instance = SharedState.Start(() => instance, null);
    private static readonly object syncobj = new();

    public static T Instance
    {
        get
        {
            lock (syncobj)
            {
                if (instance == null) instance = Create();
                return instance;
            }
        }
    }

    /// <summary>
    /// Runs inside the lock that Instance already holds; a C# lock can be taken again by the same
    /// thread, so this does not block. If it throws, instance stays null and the next access tries
    /// again.
    /// </summary>
    private static T Create()
    {
        lock (syncobj)
        {
            var t = typeof(T);
            // A public constructor would let other code make a second instance. The check runs at
            // the first use of Instance, not at compile time.
            if (t.GetConstructors(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Length > 0)
                throw new InvalidOperationException(string.Format("{0} has at least one accesible ctor making it impossible to enforce singleton behaviour", t.Name));
            var ctor = t.GetConstructor(System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, Type.EmptyTypes)
                       ?? throw new InvalidOperationException($"{t.Name} has no parameterless constructor");
            // An exception thrown by the constructor itself arrives wrapped in a
            // TargetInvocationException.
            return (T)ctor.Invoke(null);
        }
    }
}
