using Engine;

namespace Kp.UI.State;

/// <summary>
/// One target (a scene object or a component) driven by a state root: its kind and one data entry per state
/// (root elements) or two entries, enter and leave (a state's own elements).
/// </summary>
[Serializable]
public class Element
{
    /// <summary>The kind, stored as the member name of <see cref="State.Type"/> ("UImage", ...).</summary>
    public string type_key;

    /// <summary>Every member name of <see cref="State.Type"/> (with "Max") and its value.</summary>
    public static readonly Dictionary<string, Type> types = BuildTypes();

    public EngineObject target;

    public ElementStateData[] stateData;

    [NonSerialized]
    bool m_isSmoothing;

    // Set once this element was logged for having no agent.
    [NonSerialized]
    bool m_reported;

    // The last key looked up and its kind: a switch reads the kind of every element.
    [NonSerialized]
    string m_typeKey;
    [NonSerialized]
    Type m_type;

    static Dictionary<string, Type> BuildTypes()
    {
        var names = Enum.GetNames<Type>();
        var map = new Dictionary<string, Type>(names.Length, StringComparer.Ordinal);
        foreach (var name in names)
            map[name] = Enum.Parse<Type>(name);
        return map;
    }

    /// <summary>The kind named by <see cref="type_key"/>; an unknown name is logged and read as <see cref="Type.Go"/>.</summary>
    public Type type
    {
        get
        {
            var key = type_key;
            if (key != null && ReferenceEquals(key, m_typeKey))
                return m_type;
            if (key != null && types.TryGetValue(key, out var t))
            {
                m_typeKey = key;
                m_type = t;
                return t;
            }
            Log.Error("type_key:{0} is error!", type_key);
            return Type.Go;
        }
        set => type_key = value.ToString();
    }

    /// <summary>True the first time only: whether this element still has to be reported as having no agent.</summary>
    internal bool MarkReported()
    {
        if (m_reported) return false;
        m_reported = true;
        return true;
    }

    /// <summary>The shared agent of this element's kind; none for a kind without one.</summary>
    public ElementAgent Agent => Factory.GetAgent(this);

    /// <summary>True while a smoothing run started for this element is going.</summary>
    public bool isSmoothing
    {
        get => m_isSmoothing;
        set => m_isSmoothing = value;
    }

    /// <summary><see cref="target"/> when it is a <typeparamref name="T"/> (or derives from it), else none.</summary>
    public T GetTarget<T>() where T : class => target as T;

    /// <summary>Entry <paramref name="index"/> of <see cref="stateData"/>; a missing entry is logged and answers none.</summary>
    internal ElementStateData GetStateData(int index)
    {
        if (stateData != null && (uint)index < (uint)stateData.Length && stateData[index] != null)
            return stateData[index];
        Log.Error("element:{0} index:{1} has no state data!", type_key, index);
        return null;
    }

    /// <summary>Ends the smoothing runs of every entry but <paramref name="keep"/>.</summary>
    internal void CancelRunsExcept(ElementStateData keep)
    {
        if (stateData == null) return;
        foreach (var sd in stateData)
        {
            if (sd != null && sd != keep)
                sd.CancelFrameUpdate();
        }
    }
}
