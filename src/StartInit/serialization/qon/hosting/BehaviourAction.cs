using Engine;

namespace qon;

/// <summary>
/// A component with one callback per engine message, for script code that cannot derive from components: each
/// message calls its field, when set, with this component first and then the message's arguments. Messages this
/// engine does not raise (physics, rendering, pointer-on-collider, audio, focus) keep their fields for script
/// code and tools; their engine-specific arguments are passed as object. A failing callback is not caught here.
/// </summary>
public partial class BehaviourAction : Behaviour
{
    /// <summary>When the animation system's inverse-kinematics pass; the layer index.</summary>
    public Action<BehaviourAction, int> IKPassAction;

    /// <summary>When the animation system applies root motion.</summary>
    public Action<BehaviourAction> RootMotionAction;

    /// <summary>When the application gains or loses focus; whether it has focus.</summary>
    public Action<BehaviourAction, bool> AppFocusAction;

    /// <summary>When the application is paused or resumed; whether it is paused.</summary>
    public Action<BehaviourAction, bool> AppPauseAction;

    /// <summary>When the application quits.</summary>
    public Action<BehaviourAction> AppQuitAction;

    /// <summary>When an audio buffer passes the object's audio filter; the samples and the channel count.</summary>
    public Action<BehaviourAction, float[], int> AudioFilterAction;

    /// <summary>When the object's renderer stops being visible to any camera.</summary>
    public Action<BehaviourAction> HiddenAction;

    /// <summary>When the renderer becomes visible.</summary>
    public Action<BehaviourAction> ShownAction;

    /// <summary>When the object's parent is about to change.</summary>
    public Action<BehaviourAction> BeforeParentChangeAction;

    /// <summary>When a UI group setting above the object changes.</summary>
    public Action<BehaviourAction> UIGroupChangeAction;

    /// <summary>When a 3D collision begins; the collision.</summary>
    public Action<BehaviourAction, object> ContactBeginAction;

    /// <summary>When a 3D collision ends; the collision.</summary>
    public Action<BehaviourAction, object> ContactEndAction;

    /// <summary>When a 3D collision continues; the collision.</summary>
    public Action<BehaviourAction, object> ContactHoldAction;

    /// <summary>When a 2D collision begins; the collision.</summary>
    public Action<BehaviourAction, object> ContactBegin2DAction;

    /// <summary>When a 2D collision ends; the collision.</summary>
    public Action<BehaviourAction, object> ContactEnd2DAction;

    /// <summary>When a 2D collision continues; the collision.</summary>
    public Action<BehaviourAction, object> ContactHold2DAction;

    /// <summary>When the engine's network client has connected.</summary>
    public Action<BehaviourAction> ServerConnectedAction;

    /// <summary>When the character controller hits a collider; the hit.</summary>
    public Action<BehaviourAction, object> CharacterHitAction;

    /// <summary>When the component is destroyed.</summary>
    public Action<BehaviourAction> DestroyedAction;

    /// <summary>When the component is disabled.</summary>
    public Action<BehaviourAction> DisabledAction;

    /// <summary>When the component is enabled.</summary>
    public Action<BehaviourAction> EnabledAction;

    /// <summary>When a 3D joint breaks; the break force.</summary>
    public Action<BehaviourAction, float> JointBrokenAction;

    /// <summary>When a 2D joint breaks; the joint.</summary>
    public Action<BehaviourAction, object> JointBroken2DAction;

    /// <summary>When the mouse pointer is pressed on the object's collider.</summary>
    public Action<BehaviourAction> PointerPressAction;

    /// <summary>When the pointer is dragged on the collider.</summary>
    public Action<BehaviourAction> PointerDragAction;

    /// <summary>When the pointer enters the collider.</summary>
    public Action<BehaviourAction> PointerEnterAction;

    /// <summary>When the pointer leaves the collider.</summary>
    public Action<BehaviourAction> PointerLeaveAction;

    /// <summary>When the pointer stays over the collider.</summary>
    public Action<BehaviourAction> PointerHoverAction;

    /// <summary>When the pointer is released from the collider.</summary>
    public Action<BehaviourAction> PointerReleaseAction;

    /// <summary>When the pointer is pressed and released on the collider.</summary>
    public Action<BehaviourAction> PointerClickAction;

    /// <summary>When a particle hits the object; the other scene object.</summary>
    public Action<BehaviourAction, SceneObject> ParticleHitAction;

    /// <summary>When particles meet a trigger zone of the particle system.</summary>
    public Action<BehaviourAction> ParticleZoneAction;

    /// <summary>When a camera on the object has rendered.</summary>
    public Action<BehaviourAction> AfterRenderAction;

    /// <summary>When a camera on the object is about to cull.</summary>
    public Action<BehaviourAction> BeforeCullAction;

    /// <summary>When a camera on the object is about to render.</summary>
    public Action<BehaviourAction> BeforeRenderAction;

    /// <summary>When the object's UI rectangle changes size.</summary>
    public Action<BehaviourAction> RectResizeAction;

    /// <summary>When the object's UI rectangle is removed.</summary>
    public Action<BehaviourAction> RectRemovedAction;

    /// <summary>When a camera's image passes through the object; source and destination.</summary>
    public Action<BehaviourAction, Texture, Texture> ImageEffectAction;

    /// <summary>When after a camera has rendered the scene.</summary>
    public Action<BehaviourAction> ObjectRenderAction;

    /// <summary>When the object's children change.</summary>
    public Action<BehaviourAction> ChildrenChangeAction;

    /// <summary>When the object's parent has changed.</summary>
    public Action<BehaviourAction> ParentChangeAction;

    /// <summary>When another 3D collider enters a trigger zone of the object; that collider.</summary>
    public Action<BehaviourAction, object> ZoneEnterAction;

    /// <summary>When another 3D collider leaves the zone; that collider.</summary>
    public Action<BehaviourAction, object> ZoneExitAction;

    /// <summary>When another 3D collider stays in the zone; that collider.</summary>
    public Action<BehaviourAction, object> ZoneHoldAction;

    /// <summary>When another 2D collider enters a trigger zone; that collider.</summary>
    public Action<BehaviourAction, object> ZoneEnter2DAction;

    /// <summary>When another 2D collider leaves the zone; that collider.</summary>
    public Action<BehaviourAction, object> ZoneExit2DAction;

    /// <summary>When another 2D collider stays in the zone; that collider.</summary>
    public Action<BehaviourAction, object> ZoneHold2DAction;

    /// <summary>When the editor validates the component's stored values.</summary>
    public Action<BehaviourAction> EditorCheckAction;

    /// <summary>When the object is about to be rendered by a camera.</summary>
    public Action<BehaviourAction> BeforeObjectRenderAction;

    /// <summary>When the frame before the component's first per-frame update.</summary>
    public Action<BehaviourAction> FirstFrameAction;

    /// <summary>When the component is created.</summary>
    public Action<BehaviourAction> CreatedAction;

    /// <summary>When each fixed physics step.</summary>
    public Action<BehaviourAction> PhysicsStepAction;

    /// <summary>When each frame, after all per-frame updates.</summary>
    public Action<BehaviourAction> AfterFrameAction;

    /// <summary>When each frame.</summary>
    public Action<BehaviourAction> FrameAction;
}
