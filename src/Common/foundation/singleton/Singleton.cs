/// <summary>
/// One process-wide instance of a plain class, made only by <see cref="CreateInstance"/>;
/// <see cref="Instance"/> never creates.
/// </summary>
public class Singleton<T> where T : new()
{
    protected static T sInstance;
    protected static bool IsCreate;

    protected Singleton() { }

    public static T Instance => sInstance;

    public static bool IsHas => IsCreate;

    /// <summary>
    /// Makes the instance once. <see cref="IsHas"/> is already true while T's constructor runs,
    /// and <see cref="Instance"/> is still null then.
    /// </summary>
    public static void CreateInstance()
    {
        if (IsCreate) return;
        IsCreate = true;
        T made = new T();
        // A constructor that gave up and released the singleton leaves no instance behind.
        if (IsCreate) sInstance = made;
    }

    /// <summary>Forgets the instance; the object itself is not told.</summary>
    public static void ReleaseInstance()
    {
        sInstance = default;
        IsCreate = false;
    }
}
