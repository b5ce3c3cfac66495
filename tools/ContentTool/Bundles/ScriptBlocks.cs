/*
 * Rewrites the script blocks of template text into serialized component data. Expand copies
 * ordinary lines through, gathers the field lines below each script line and resolves the type
 * with the caller's lookup. Write then serializes the fields by reflection, using Parse for plain
 * values and Reference for engine objects. Faults in the source are reported as
 * InvalidDataException with the path and line.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;
using qon;
using qon.IL;

namespace ContentTool;

/// <summary>
/// Writes the stored data of script-hosting components into template text. In a source template, a
/// <c>script TYPE</c> line under an <see cref="ILComponent"/> (or a component deriving from it), followed by deeper
/// <c>FIELD VALUE</c> lines, becomes the component's <c>customizeData</c> block: the type name, the fields
/// serialized as the client reads them (base64), and the object list of the engine objects they reference
/// (<c>@PATH</c> assets or <c>$PATH</c> objects of the template). Values are plain: numbers, <c>true</c>/<c>false</c>,
/// enum names, 2 to 4 numbers for vectors, text for strings. Fields not given keep their defaults.
/// </summary>
internal static class ScriptBlocks
{
    private const string ScriptWord = "script";

    /// <summary>The text with every script block written out; text without one comes back unchanged.</summary>
    public static string Expand(string text, Func<string, Type> findType, string path)
    {
        // This exit keeps the text exactly as it is. Past it, line ends become "\n" and trailing
        // newlines shrink to one.
        if (!text.Contains(ScriptWord + " ", StringComparison.Ordinal)) return text;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var output = new StringBuilder();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int indent = Indent(line);
            string trimmed = line.Trim();
            if (!trimmed.StartsWith(ScriptWord + " ", StringComparison.Ordinal) || trimmed.StartsWith('#'))
            {
                output.Append(line).Append('\n');
                continue;
            }
            string typeName = trimmed[(ScriptWord.Length + 1)..].Trim();
            var members = new List<(string Name, string Value, int Line)>();
            // Takes blank lines and all deeper lines, moving i along so that the outer loop
            // resumes after the block. Fields sit exactly two spaces deeper: under a script line
            // indented by 4 they need 6, and 8 is an error.
            while (i + 1 < lines.Length && (lines[i + 1].Trim().Length == 0 || Indent(lines[i + 1]) > indent))
            {
                i++;
                string m = lines[i].Trim();
                if (m.Length == 0 || m[0] == '#') continue;
                if (Indent(lines[i]) != indent + 2) throw Error(path, i, "script fields take plain values, not blocks");
                int sp = m.IndexOf(' ');
                // Only the first space splits, so "offset 1 2" gives the value "1 2". A name alone
                // has an empty value.
                members.Add(sp < 0 ? (m, "", i) : (m[..sp], m[(sp + 1)..], i));
            }
            var type = findType?.Invoke(typeName)
                ?? throw Error(path, i, $"script type {typeName} is in none of the game-logic modules (give them with --modules)");
            Write(output, new string(' ', indent), typeName, type, members, path);
        }
        return output.ToString().TrimEnd('\n') + "\n";
    }

    /// <summary>
    /// Writes one customizeData block with the pad of the script line. The object list comes after
    /// the bytes and is left out when no field references an object.
    /// </summary>
    private static void Write(StringBuilder output, string pad, string typeName, Type type,
        List<(string Name, string Value, int Line)> members, string path)
    {
        var fields = Help.GetSerializeField(type);
        var refs = new List<string>();
        var s = new WRStream(256);
        // The leading byte tells a block without fields (2) from one with fields (1). Each field
        // follows as type flag, name and value, in source order.
        s.WriteByte(members.Count == 0 ? (byte)2 : (byte)1);
        foreach (var (name, value, line) in members)
        {
            var field = fields.FirstOrDefault(f => f.Name == name)
                ?? throw Error(path, line, $"{type.Name} has no stored field {name}");
            var serialize = BinarySerializable.GetByFieldInfo(field);
            s.WriteByte(serialize.typeFlag);
            s.WriteString(name);
            using (new RLStream(s))
            {
                // An engine object is stored as its number in the object list, not as a value.
                if (serialize.typeFlag == (byte)TypeFlags.engineObjectType)
                    s.WriteVarInt32(Reference(refs, value, path, line));
                else
                    serialize.WriteTo(Parse(field, value, path, line), s);
            }
        }
        output.Append(pad).Append("customizeData\n");
        output.Append(pad).Append("  typeName ").Append(typeName).Append('\n');
        output.Append(pad).Append("  bytes ").Append(Convert.ToBase64String(s.GetBytes())).Append('\n');
        if (refs.Count == 0) return;
        output.Append(pad).Append("  objs\n");
        foreach (var r in refs) output.Append(pad).Append("    item ").Append(r).Append('\n');
    }

    private static int Reference(List<string> refs, string value, string path, int line)
    {
        if (value.Length == 0 || (value[0] != '@' && value[0] != '$'))
            throw Error(path, line, "an engine object is written @PATH or $PATH");
        int i = refs.IndexOf(value);
        if (i >= 0) return i + 1;
        refs.Add(value);
        return refs.Count;
    }

    /// <summary>
    /// Converts a value by the field's type, in the invariant culture, so "1.5" reads the same on
    /// every machine. Types not handled here end in the error at the bottom.
    /// </summary>
    private static object Parse(FieldInfo field, string value, string path, int line)
    {
        var t = field.FieldType;
        var inv = CultureInfo.InvariantCulture;
        try
        {
            if (t == typeof(string)) return value;
            if (t.IsEnum) return Enum.Parse(t, value);
            if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4))
            {
                var n = value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => float.Parse(p, inv)).ToArray();
                // Missing components become 0 and surplus ones are ignored: "1 2" for a Vector3
                // gives (1, 2, 0).
                float At(int k) => k < n.Length ? n[k] : 0f;
                if (t == typeof(Vector2)) return new Vector2(At(0), At(1));
                if (t == typeof(Vector3)) return new Vector3(At(0), At(1), At(2));
                return new Vector4(At(0), At(1), At(2), At(3));
            }
            if (t.IsPrimitive) return Convert.ChangeType(value, t, inv);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            throw Error(path, line, $"bad value {value} for {field.Name} ({t.Name})");
        }
        throw Error(path, line, $"script field {field.Name} of type {t.Name} cannot be written in a template");
    }

    /// <summary>
    /// Takes a zero-based line index and reports it counted from 1.
    /// </summary>
    private static Exception Error(string path, int index, string message) => new InvalidDataException($"{path}: line {index + 1}: {message}");

    /// <summary>
    /// Counts leading spaces only; a tab ends the count, so a line indented by tabs has indent 0.
    /// </summary>
    private static int Indent(string line)
    {
        int n = 0;
        while (n < line.Length && line[n] == ' ') n++;
        return n;
    }
}
