using Engine;
using qon;

namespace StartInit.Tests.Serialization.Hosting;

/// <summary>A script object as the game logic writes one: stored fields and a host that forwards messages to it.</summary>
public class Script
{
    public static int Made;
    public static readonly List<string> Calls = new();

    public int count;
    public string label;
    public SceneObject target;
    public Texture2D picture;

    public Script() => Made++;

    public ILComponent hostObj { get; set; }
}

/// <summary>A script object that takes the engine's messages through a message component it adds.</summary>
public class Listener
{
    public readonly List<string> Calls = new();

    public ILComponent hostObj
    {
        set
        {
            var a = value.SceneObject.AddComponent<BehaviourAction>();
            a.CreatedAction = _ => Calls.Add("created");
            a.EnabledAction = _ => Calls.Add("enabled");
            a.FirstFrameAction = _ => Calls.Add("first");
            a.FrameAction = _ => Calls.Add("frame");
            a.AfterFrameAction = _ => Calls.Add("after");
            a.DisabledAction = _ => Calls.Add("disabled");
            a.DestroyedAction = _ => Calls.Add("destroyed");
            if (value is ILFrameAndAfterComponent both)
            {
                both.onFrame = () => Calls.Add("onFrame");
                both.onAfterFrame = () => Calls.Add("onAfterFrame");
            }
        }
    }
}
