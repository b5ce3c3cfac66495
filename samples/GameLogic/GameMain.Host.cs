using System.Collections;
using Engine;
using qon;

namespace GameLogic;

/// <summary>
/// The entry object's hosting: the main scene holds an <see cref="ILComponent"/> whose stored data names this
/// type; restoring the scene creates the object, fills its stored fields and sets <see cref="hostObj"/>, which
/// hooks the engine's messages of the host's scene object to the game logic.
/// </summary>
public sealed partial class GameMain
{
    /// <summary>Stored with the scene: the main screen's title.</summary>
    public string title;

    /// <summary>Stored with the scene: the main scene's background picture.</summary>
    public Texture2D background;

    private ILComponent _host;

    /// <summary>The host component; set when the scene is restored.</summary>
    public ILComponent hostObj
    {
        get => _host;
        set
        {
            if (_host == value || value == null) return;
            _host = value;
            var actions = value.SceneObject.GetOrAddComponent<BehaviourAction>();
            actions.CreatedAction = _ => OnCreated();
            actions.FrameAction = _ => OnUpdate();
            actions.AfterFrameAction = _ => OnLateUpdate();
            actions.DestroyedAction = _ => OnDestroyed();
        }
    }

    /// <summary>The host's scene object.</summary>
    public SceneObject SceneObject => _host?.SceneObject;

    /// <summary>Runs a routine on the host component.</summary>
    public Routine StartRoutine(IEnumerator routine) => _host.StartRoutine(routine);
}
