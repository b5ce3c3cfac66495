using System.Globalization;

namespace qon;

/// <summary>String-to-enumeration conversion of the serializer, reporting through <see cref="L"/>.</summary>
public static class Str2Enum
{
    /// <summary>As the global <c>Str2Enum.To(text, type)</c>, reporting a failure through <see cref="L"/>.</summary>
    public static object To(string str, Type type)
    {
        if (string.IsNullOrEmpty(str))
            return 0;
        try
        {
            if (str[0] >= '0' && str[0] <= '9')
                return Enum.ToObject(type, int.Parse(str, NumberStyles.Integer, CultureInfo.InvariantCulture));
            return Enum.Parse(type, str, false);
        }
        catch (Exception e)
        {
            L.LogException(e);
            L.LogError("type:" + type?.Name + " not find " + str + "!");
            return 0;
        }
    }

    /// <summary>
    /// A digit-first text is parsed as a number (a bad number throws); any other text must equal a
    /// member name exactly.
    /// </summary>
    public static bool TryParse(string value, Type type, out object t)
    {
        t = null;
        if (string.IsNullOrEmpty(value))
            return false;
        if (value[0] >= '0' && value[0] <= '9')
        {
            t = Enum.ToObject(type, int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture));
            return true;
        }
        foreach (string name in Enum.GetNames(type))
        {
            if (name == value)
            {
                t = Enum.Parse(type, name, false);
                return true;
            }
        }
        return false;
    }

    public static System.Array GetEnumValues(Type type) => Enum.GetValues(type);

    /// <summary>Nothing to release; called when the script type registry is emptied.</summary>
    public static void Release()
    {
    }
}
