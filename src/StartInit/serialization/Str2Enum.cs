using System.Globalization;

/// <summary>Turns texts from configuration files, tables and stored data into enumeration values.</summary>
public static class Str2Enum
{
    static bool StartsWithDigit(string s) => s[0] >= '0' && s[0] <= '9';

    /// <summary>
    /// A number text (first character a digit) becomes the value of that number, any other text
    /// a member by its exact name. Empty gives the integer 0; a failure is logged and gives the integer 0.
    /// </summary>
    public static object To(string str, Type type)
    {
        if (string.IsNullOrEmpty(str))
            return 0;
        try
        {
            if (StartsWithDigit(str))
                return Enum.ToObject(type, int.Parse(str, NumberStyles.Integer, CultureInfo.InvariantCulture));
            return Enum.Parse(type, str, false);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error("type:{0} not find {1}!", type?.Name, str);
            return 0;
        }
    }

    /// <summary>As <see cref="To(string, Type)"/> into T, but names ignore case; a failure logs and gives the default.</summary>
    public static T To<T>(string str) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(str))
            return default;
        try
        {
            if (StartsWithDigit(str))
                return (T)Enum.ToObject(typeof(T), int.Parse(str, NumberStyles.Integer, CultureInfo.InvariantCulture));
            if (Enum.TryParse(str, true, out T v))
                return v;
        }
        catch (Exception)
        {
            // reported below like a name that is no member
        }
        Log.Error("{0} not to {1}!", str, typeof(T).FullName);
        return default;
    }

    /// <summary>By name ignoring case (numbers taken too); def when empty or on failure.</summary>
    public static Enum To(string str, Enum def, Type type)
    {
        if (string.IsNullOrEmpty(str))
            return def;
        try
        {
            return (Enum)Enum.Parse(type, str, true);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return def;
        }
    }

    public static T To<T>(string str, T def) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(str))
            return def;
        try
        {
            return Enum.Parse<T>(str, true);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return def;
        }
    }

    public static bool To(string str, out Enum v, Type type)
    {
        v = null;
        if (string.IsNullOrEmpty(str))
            return false;
        try
        {
            if (Enum.TryParse(type, str, true, out object o))
            {
                v = (Enum)o;
                return true;
            }
        }
        catch (Exception)
        {
            // no log on this form
        }
        return false;
    }

    public static bool To<T>(string str, out T v) where T : struct, Enum
    {
        v = default;
        if (string.IsNullOrEmpty(str))
            return false;
        return Enum.TryParse(str, true, out v);
    }
}
