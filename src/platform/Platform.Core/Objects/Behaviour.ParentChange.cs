namespace Engine;

public partial class Behaviour
{
    /// <summary>
    /// A transform at or above this behaviour's object got a new parent (<see cref="Transform.SetParent(Transform?, bool)"/>).
    /// Called, after the move and the activation changes it caused, on every created behaviour of the moved object
    /// and its descendants that is active in the hierarchy, enabled or not.
    /// </summary>
    protected internal virtual void OnTransformParentChanged() { }
}
