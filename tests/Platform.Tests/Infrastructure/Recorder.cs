#nullable enable

using Engine;

namespace Platform.Tests.Infrastructure;

/// <summary>A behaviour that writes every hook it receives into a shared log as "Tag.hook".</summary>
public class Recorder : Behaviour
{
    private static string? s_nextTag;

    public List<string> Log = null!;
    public string Tag = "?";
    public Action<Recorder>? OnUpdateAction;

    public static Recorder Add(SceneObject so, string tag, List<string> log) => Add<Recorder>(so, tag, log);

    public static T Add<T>(SceneObject so, string tag, List<string> log) where T : Recorder
    {
        s_nextTag = tag;
        s_pendingLog = log;
        try
        {
            return so.AddComponent<T>();
        }
        finally
        {
            s_nextTag = null;
            s_pendingLog = null;
        }
    }

    [ThreadStatic] private static List<string>? s_pendingLog;

    public Recorder()
    {
        // The created hook may run inside AddComponent, before the caller could set anything.
        if (s_nextTag is not null)
        {
            Tag = s_nextTag;
            Log = s_pendingLog!;
        }
        else
        {
            Log = new List<string>();
        }
    }

    // Clones write into the original's log (the field copy would give them a list of their own).
    protected override void OnCloned(Component original) => Log = ((Recorder)original).Log;

    protected override void OnCreated() => Log.Add(Tag + ".created");
    protected override void OnEnabled() => Log.Add(Tag + ".enabled");
    protected override void OnFirstRun() => Log.Add(Tag + ".first");

    protected override void OnUpdate()
    {
        Log.Add(Tag + ".update");
        Action<Recorder>? a = OnUpdateAction;
        OnUpdateAction = null;
        a?.Invoke(this);
    }

    protected override void OnLateUpdate() => Log.Add(Tag + ".late");
    protected override void OnDisabled() => Log.Add(Tag + ".disabled");
    protected override void OnDestroyed() => Log.Add(Tag + ".destroyed");
    protected override void OnQuit() => Log.Add(Tag + ".quit");
}
