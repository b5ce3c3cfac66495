/*
 * Tells World.Call which lifecycle hook to run on a behaviour.
 */
namespace Engine;

internal enum HookKind
{
    Created,
    Enabled,
    FirstRun,
    Update,
    LateUpdate,
    Disabled,
    Destroyed,
    Quit,
    Gui,
    ParentChanged,
    ParentChanging,
}
