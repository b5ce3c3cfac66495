using Engine;

/// <summary>
/// A process-wide component on a scene object kept across scene loads. <see cref="CreateInstance"/>
/// adopts the one live instance, or makes a new scene object named after the class; a component created
/// while none is stored adopts itself. <see cref="Instance"/> never creates. Only the stored component
/// clears the singleton when it goes: a destroyed duplicate leaves it as it is. A component released in this
/// frame (its object is destroyed at the frame's end) is never adopted again.
/// </summary>
public class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    protected static T sInstance;
    protected static bool IsCreate;

    // Set on a component whose object was destroyed by this class; it is on its way out until the frame ends.
    private bool _released;

    public static T Instance => sInstance;

    public static bool isCreate => IsCreate;

    public static void CreateInstance()
    {
        if (IsCreate) return;
        IsCreate = true;

        var found = Array.FindAll(FindObjectsOfType<T>(), t => !t._released);
        if (found.Length == 1)
        {
            sInstance = found[0];
            sInstance.SceneObject.Name = typeof(T).Name;
            DontDestroyOnLoad();
            return;
        }

        if (found.Length > 1)
        {
            foreach (var t in found) Release(t);
            // Those are on their way out: the new one must adopt itself (and run Init).
            sInstance = null;
        }

        var go = new SceneObject(typeof(T).Name);
        var comp = go.GetComponent<T>();
        if (comp == null) comp = go.AddComponent<T>();
        sInstance = comp;
        DontDestroyOnLoad();
    }

    /// <summary>Destroys the stored instance's scene object and forgets it; nothing without one.</summary>
    public static void ReleaseInstance()
    {
        if (sInstance == null) return;
        Release(sInstance);
        sInstance = null;
        IsCreate = false;
    }

    private static void Release(T t)
    {
        t._released = true;
        Destroy(t.SceneObject);
    }

    private static void DontDestroyOnLoad() => KeepAcrossLoads(sInstance.SceneObject);

    protected override void OnCreated()
    {
        if (sInstance != null || _released) return;
        sInstance = (T)this;
        IsCreate = true;
        DontDestroyOnLoad();
        Init();
    }

    /// <summary>Called once when this instance adopts itself as the singleton.</summary>
    protected virtual void Init() { }

    protected override void OnDestroyed() => Forget();

    protected override void OnQuit() => Forget();

    private void Forget()
    {
        if (!ReferenceEquals(sInstance, this)) return;
        sInstance = null;
        IsCreate = false;
    }
}
