using Engine;

namespace Kp.UI.State;

/// <summary>Base of the agents whose target is a <typeparamref name="T"/> (a component class or the scene-object class).</summary>
public abstract class TTTEA<T> : ElementAgent where T : EngineObject
{
    /// <summary>
    /// The element's target as a <typeparamref name="T"/>, or none when it is absent or destroyed. A scene object
    /// stands for its <typeparamref name="T"/> component, a component for its scene object.
    /// </summary>
    protected static T TargetOf(Element element)
    {
        var target = element.target;
        if (!target) return null;
        if (target is T t) return t;
        if (target is SceneObject so && typeof(Component).IsAssignableFrom(typeof(T)))
            return so.GetComponent(typeof(T)) as T;
        if (target is Component c && typeof(T) == typeof(SceneObject))
            return c.SceneObject as T;
        return null;
    }

    /// <summary>The target and entry <paramref name="index"/>, or false when either is missing.</summary>
    protected static bool TryGet(Element element, int index, out T target, out ElementStateData sd)
    {
        sd = null;
        target = TargetOf(element);
        if (target == null) return false;
        sd = element.GetStateData(index);
        return sd != null;
    }
}
