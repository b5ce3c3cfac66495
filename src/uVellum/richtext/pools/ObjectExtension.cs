/*
 * Gives lists stack-style access at their end, which PoolData uses to reuse its newest idle
 * object, and appends formatted builder lines in the invariant culture.
 */
using System.Text;

namespace QON;

/// <summary>List and builder helpers used with the pools.</summary>
public static class ObjectExtension
{
    public static T back<T>(this List<T> list) => list[list.Count - 1];

    public static T pop_back<T>(this List<T> list)
    {
        // An empty list throws at the read, before anything is removed.
        int last = list.Count - 1;
        T value = list[last];
        list.RemoveAt(last);
        return value;
    }

    public static StringBuilder AppendLine(this StringBuilder builder, string format, params object[] args)
    {
        builder.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, format, args);
        return builder.AppendLine();
    }
}
