using System.Text;

/// <summary>The compact writer of <see cref="JSONObject"/> and <see cref="JSONArray"/>.</summary>
/// <remarks>Keys are written escaped, stored texts as they are stored (they keep their escaped form); numbers and
/// other values use their default text form in the current culture.</remarks>
internal static class JSONWriter
{
    public static void WriteObject(StringBuilder sb, JSONObject jo)
    {
        sb.Append('{');
        bool any = false;
        foreach (KeyValuePair<string, object> pair in jo.map)
        {
            // Keys are held unescaped: escape them as put escapes texts, so the text parses back to the same keys.
            sb.Append('"').Append(JSONObject.quote(pair.Key)).Append("\": ");
            if (pair.Value is bool b)
                sb.Append(b ? '1' : '0');
            else
                WriteValue(sb, pair.Value);
            sb.Append(',');
            any = true;
        }
        if (any)
            sb.Length--;
        sb.Append('}');
    }

    public static void WriteArray(StringBuilder sb, JSONArray ja)
    {
        sb.Append('[');
        List<object> list = ja.arrayList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is bool b)
                sb.Append(b ? "true" : "false");
            else
                WriteValue(sb, list[i]);
            sb.Append(',');
        }
        if (list.Count > 0)
            sb.Length--;
        sb.Append(']');
    }

    private static void WriteValue(StringBuilder sb, object value)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                break;
            case string text:
                sb.Append('"').Append(text).Append('"');
                break;
            case JSONObject jo:
                WriteObject(sb, jo);
                break;
            case JSONArray ja:
                WriteArray(sb, ja);
                break;
            default:
                sb.Append(value.ToString());
                break;
        }
    }
}
