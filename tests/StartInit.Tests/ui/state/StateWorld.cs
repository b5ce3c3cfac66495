using Engine;
using Kp.UI.State;
using Platform.Headless;
using StartInit.Tests.Infrastructure;
using XTools;

namespace StartInit.Tests.UI.State;

/// <summary>
/// A headless world for state roots: frames step the engine and then the frame timer's update list. Installs a
/// recording agent in the empty <see cref="Kp.UI.State.Type.ImageModel"/> slot while it lives.
/// </summary>
public sealed class StateWorld : IDisposable
{
    public readonly HeadlessEngine Engine = new();
    public readonly LogCapture Log = new();
    public readonly SpyAgent Spy = new();

    public StateWorld()
    {
        if (TimerMgrObj.Instance == null) TimerMgrObj.CreateInstance();
        Factory.factorys[(int)Kp.UI.State.Type.ImageModel] = Spy;
    }

    public void Dispose()
    {
        Factory.factorys[(int)Kp.UI.State.Type.ImageModel] = null;
        // Runs left over by a test must not reach the next one.
        TimerMgrObj.ReleaseInstance();
        TimerMgrObj.CreateInstance();
        Log.Dispose();
        Engine.Dispose();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step();
            TimerMgrObj.Instance.Update();
        }
    }

    /// <summary>A root on a new object with the named states (no elements).</summary>
    public StateRoot Root(params string[] names)
    {
        var go = new SceneObject("root");
        var root = go.AddComponent<StateRoot>();
        root.States = names.Select(n => new StateConfig { Name = n }).ToArray();
        root.elements = new List<Element>();
        return root;
    }

    /// <summary>An element of the recording kind on a target named <paramref name="name"/>, with <paramref name="entries"/> data entries.</summary>
    public static Element SpyElement(string name, int entries)
        => new Element
        {
            type_key = nameof(Kp.UI.State.Type.ImageModel),
            target = new SceneObject(name),
            stateData = Enumerable.Range(0, entries).Select(_ => new ElementStateData()).ToArray(),
        };

    public static Element Make(Kp.UI.State.Type kind, EngineObject target, params ElementStateData[] entries)
        => new Element { type_key = kind.ToString(), target = target, stateData = entries };
}

/// <summary>Records every call as "target:index" (Set) or "init:target".</summary>
public sealed class SpyAgent : ElementAgent
{
    public readonly List<string> Calls = new();

    public override void Init(StateRoot self, Element element, ElementStateData sd) => Calls.Add("init:" + element.target.Name);

    public override void Set(StateRoot self, Element element, int index) => Calls.Add(element.target.Name + ":" + index);
}
