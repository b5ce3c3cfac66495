/*
 * Forwards engine messages to the callback fields of BehaviourAction, passing this component. A
 * field is read when its message arrives, so script code may set or clear it at any time, and an
 * unset one makes the message do nothing.
 */
namespace qon;

// The messages this engine raises; the other fields have no engine message behind them.
public partial class BehaviourAction
{
    /// <summary>
    /// A callback assigned after this message has passed is not called for it.
    /// </summary>
    protected override void OnCreated() => CreatedAction?.Invoke(this);

    protected override void OnEnabled() => EnabledAction?.Invoke(this);

    protected override void OnFirstRun() => FirstFrameAction?.Invoke(this);

    protected override void OnUpdate() => FrameAction?.Invoke(this);

    protected override void OnLateUpdate() => AfterFrameAction?.Invoke(this);

    protected override void OnDisabled() => DisabledAction?.Invoke(this);

    protected override void OnDestroyed() => DestroyedAction?.Invoke(this);

    protected override void OnQuit() => AppQuitAction?.Invoke(this);

    protected override void OnRectTransformDimensionsChange() => RectResizeAction?.Invoke(this);

    protected override void OnTransformParentChanged() => ParentChangeAction?.Invoke(this);
}
