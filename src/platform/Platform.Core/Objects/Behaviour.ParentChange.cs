namespace Engine;

public partial class Behaviour
{
    /// <summary>
    /// A transform at or above this behaviour's object got a new parent (<see cref="Transform.SetParent(Transform?, bool)"/>).
    /// Called, after the move and the activation changes it caused, on every created behaviour of the moved object
    /// and its descendants that is active in the hierarchy, enabled or not.
    /// </summary>
    protected internal virtual void OnTransformParentChanged() { }

    /// <summary>
    /// A transform at or above this behaviour's object is about to get a new parent: called before the move, on
    /// the same behaviours that will hear <see cref="OnTransformParentChanged"/> if they stay active.
    /// </summary>
    protected internal virtual void OnBeforeTransformParentChanged() { }
}
