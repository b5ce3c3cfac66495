/*
 * Nests three attribute classes in a plain class, so code applies them under the outer name, as in
 * Enum2Type.EnumValue; the constructors discard their arguments, so a tool must read these from
 * the attribute metadata, not from an attribute instance.
 */
namespace GUIEditor;

/// <summary>Marker attributes for editor tooling; their arguments matter only as declarations in the metadata.</summary>
public class Enum2Type
{
    [AttributeUsage(AttributeTargets.All, AllowMultiple = true)]
    public class EnumExpel : Attribute
    {
    }

    [AttributeUsage(AttributeTargets.All, AllowMultiple = true)]
    public class EnumValue : Attribute
    {
        public EnumValue(string name) { }

        public EnumValue(string name, int priority) { }
    }

    [AttributeUsage(AttributeTargets.All, AllowMultiple = true)]
    public class ParamValue : Attribute
    {
        public ParamValue(string key, string tx, int type, string initValue, float text_width, float value_width, string st) { }

        /// <summary>
        /// Takes a typeof expression where the other overload takes an int.
        /// </summary>
        public ParamValue(string key, string tx, Type type, string initValue, float text_width, float value_width, string st) { }
    }
}
