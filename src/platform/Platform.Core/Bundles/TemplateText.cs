/*
 * Turns template text into Template objects in two passes. ParseNodes first reads the lines into a
 * tree of Node records, checking indentation and statement words without creating any object.
 * Parse then makes one Template per root and Fill walks the nodes recursively, adding components
 * and children and handing each member line to SetMember. Actions gathered in a per-root list run
 * only after that root's tree is complete. Bad input is reported as a BundleFormatException,
 * mostly with a one-based line number. The caches of types and setters are shared by all calls,
 * hence concurrent dictionaries.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;
using Engine.Runtime;

namespace Engine.Bundles;

/// <summary>
/// The readable text form of object templates and scenes (see docs/bundle-format.md): one statement per line,
/// two spaces of indent per level.
/// </summary>
public static partial class TemplateText
{
    /// <summary>
    /// One parsed object statement. The nullable fields tell "not written" from a written value, so
    /// Fill touches only what the text mentions.
    /// </summary>
    private sealed class Node
    {
        public string Name = "";
        public int Line;
        /// <summary>
        /// Known before the object is built, because the constructor is given it; ParseNodes sets
        /// it on meeting a RectTransform component line.
        /// </summary>
        public bool Rect;
        public int? Layer;
        public bool? Active;
        public Vector3? Position, Rotation, Scale;
        /// <summary>
        /// Sets is added empty and filled afterwards by the member lines that follow, through the
        /// same list instance.
        /// </summary>
        public readonly List<(string Type, int Line, List<MemberLine> Sets)> Components = new();
        public readonly List<Node> Children = new();
    }

    /// <summary>Parses every top-level object of <paramref name="text"/> into a template. References written
    /// "@PATH" are looked up through <paramref name="bundle"/> (null: left unset).</summary>
    public static List<Template> Parse(string text, AssetBundle? bundle = null)
    {
        var roots = ParseNodes(text);
        if (roots.Count == 0) throw new BundleFormatException("template has no object");
        var result = new List<Template>(roots.Count);
        foreach (var root in roots)
        {
            var t = new Template(root.Name, root.Rect);
            var refs = new List<Action>();
            Fill(t.Root, root, bundle, refs);
            // References to objects of the tree are set once the whole tree exists.
            foreach (var set in refs) set();
            result.Add(t);
        }
        return result;
    }

    /// <summary>
    /// Builds the node tree by indent alone. A line's level decides whether it belongs to the
    /// current component, to an object still on the stack, or starts a new root.
    /// </summary>
    private static List<Node> ParseNodes(string text)
    {
        var roots = new List<Node>();
        // Stack of (indent, node); a component's member lines sit one level below the component, and the lines of a
        // member block (records and lists) one level below their member.
        var stack = new List<(int Indent, Node Node)>();
        (int Indent, List<MemberLine> Sets)? component = null;
        // Passed to AddMemberLine with each member line of a component and emptied when the
        // component ends, so no block carries over into the next one.
        var open = new List<MemberLine>();
        foreach (TextLine line in ReadLines(text))
        {
            var (i, level, word, rest) = line;
            // Depth is tested before the word, so a member line may begin with a word such as
            // "layer" or "object". With a component at level 1, lines at level 2 or deeper go to
            // it, and a line at level 1 ends it.
            if (component is { } c && level > c.Indent)
            {
                AddMemberLine(line, c.Indent + 1, c.Sets, open);
                continue;
            }
            component = null;
            // Popping every node at this level or deeper leaves the line's parent on top. With
            // levels 0, 1 and 2 stacked, a line at level 1 leaves only the root.
            open.Clear();
            while (stack.Count > 0 && stack[^1].Indent >= level) stack.RemoveAt(stack.Count - 1);

            if (word == "object")
            {
                var node = new Node { Name = rest, Line = i + 1 };
                if (stack.Count == 0)
                {
                    if (level != 0) throw Error(i, "a root object must not be indented");
                    roots.Add(node);
                }
                else
                {
                    // Only one step deeper is allowed: under a root at level 0, an object at level
                    // 2 is rejected.
                    if (level != stack[^1].Indent + 1) throw Error(i, "bad indent");
                    stack[^1].Node.Children.Add(node);
                }
                stack.Add((level, node));
                continue;
            }
            // An object's own statements sit one level below it. They may also follow its
            // children, since the pop above has made it the top again.
            if (stack.Count == 0 || level != stack[^1].Indent + 1) throw Error(i, "statement outside an object");
            var owner = stack[^1].Node;
            switch (word)
            {
                case "layer":
                    owner.Layer = int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out int layer) && layer is >= 0 and < 32
                        ? layer : throw Error(i, "bad layer " + rest);
                    break;
                case "active":
                    owner.Active = bool.TryParse(rest, out bool active) ? active : throw Error(i, "bad active " + rest);
                    break;
                case "position": owner.Position = ParseVector3(rest, i); break;
                case "rotation": owner.Rotation = ParseVector3(rest, i); break;
                case "scale": owner.Scale = ParseVector3(rest, i); break;
                case "component":
                {
                    var sets = new List<MemberLine>();
                    owner.Components.Add((rest, i + 1, sets));
                    if (rest == typeof(RectTransform).FullName) owner.Rect = true;
                    component = (level, sets);
                    break;
                }
                default: throw Error(i, "unknown statement " + word);
            }
        }
        return roots;
    }

    /// <summary>
    /// Applies a node to an object that already exists, then creates and fills its children depth
    /// first.
    /// </summary>
    private static void Fill(SceneObject obj, Node node, AssetBundle? bundle, List<Action> refs)
    {
        if (node.Layer is int layer) obj.Layer = layer;
        if (node.Position is Vector3 p) obj.Transform.LocalPosition = p;
        if (node.Rotation is Vector3 r) obj.Transform.LocalEulerAngles = r;
        if (node.Scale is Vector3 s) obj.Transform.LocalScale = s;
        foreach (var (typeName, line, sets) in node.Components)
        {
            var type = FindType(typeName) ?? throw new BundleFormatException($"line {line}: unknown component type {typeName}");
            if (!typeof(Component).IsAssignableFrom(type)) throw new BundleFormatException($"line {line}: {typeName} is not a component");
            // An object already has its transform, so a transform line looks it up and sets
            // members on it; other component types are added anew for each line.
            var comp = typeof(Transform).IsAssignableFrom(type) ? obj.GetComponent(type) ?? throw new BundleFormatException($"line {line}: {typeName} does not match the object's transform") : obj.AddComponent(type);
            // The child is attached to its parent before it is filled, so Root here is the
            // template's top object at every depth.
            foreach (var member in sets) SetMember(comp, member, new Context(bundle, obj.Transform.Root, refs));
        }
        foreach (var child in node.Children)
        {
            var c = new SceneObject(child.Name, obj.Transform, null, null, child.Rect);
            Fill(c, child, bundle, refs);
        }
        // Comes last, so components and children are in place when the active state changes. The
        // actions in refs have still not run at this point.
        if (node.Active is bool active) obj.SetActive(active);
    }

    /// <summary>
    /// Looks for a public instance field first, then a property, by exact name on the target's
    /// runtime type. AssignValue receives a getter and a setter, so it need not know which was
    /// found.
    /// </summary>
    private static void SetMember(object target, MemberLine m, Context ctx)
    {
        var type = target.GetType();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        if (type.GetField(m.Word, flags) is { IsInitOnly: false } f)
        {
            AssignValue(f.FieldType, m, ctx, () => f.GetValue(target), v => f.SetValue(target, v));
            return;
        }
        // CanWrite is also true for a private setter, hence the separate IsPublic test.
        if (type.GetProperty(m.Word, flags) is { CanWrite: true } pr && pr.SetMethod!.IsPublic)
        {
            var setter = SetterOf(pr);
            AssignValue(pr.PropertyType, m, ctx, () => pr.CanRead ? pr.GetValue(target) : null, v => setter(target, v));
            return;
        }
        throw new BundleFormatException($"line {m.Line}: {type.Name} has no settable member {m.Word}");
    }

    /// <summary>
    /// Converts one line's text to the member type, using the invariant culture for numbers so
    /// "1.5" reads the same on every machine.
    /// </summary>
    private static object? ParseValue(Type t, string v, int line, AssetBundle? bundle)
    {
        var inv = CultureInfo.InvariantCulture;
        try
        {
            if (t == typeof(string)) return v;
            if (t == typeof(bool)) return bool.Parse(v);
            if (t == typeof(int)) return int.Parse(v, inv);
            if (t == typeof(float)) return float.Parse(v, inv);
            if (t == typeof(double)) return double.Parse(v, inv);
            if (t == typeof(long)) return long.Parse(v, inv);
            // Names are case-sensitive; comma-separated names are combined, and a plain number is
            // accepted too.
            if (t.IsEnum) return Enum.Parse(t, v);
            if (t == typeof(byte[])) return Convert.FromBase64String(v);
            if (t == typeof(Color32))
            {
                var n = Numbers(v, line);
                if (n.Length < 3) throw new BundleFormatException($"line {line}: a colour needs 3 or 4 numbers");
                // Alpha defaults to opaque: "255 128 0" gives 255, 128, 0, 255.
                return new Color32(Byte(n[0], line), Byte(n[1], line), Byte(n[2], line), n.Length > 3 ? Byte(n[3], line) : (byte)255);
            }
            if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Color))
            {
                // Numbers guarantees two entries, so only later ones need a length check. "1 2"
                // becomes (1, 2, 0) as a Vector3, while a Color without alpha gets 1.
                var n = Numbers(v, line);
                if (t == typeof(Vector2)) return new Vector2(n[0], n[1]);
                if (t == typeof(Vector3)) return new Vector3(n[0], n[1], n.Length > 2 ? n[2] : 0);
                if (t == typeof(Vector4)) return new Vector4(n[0], n[1], n.Length > 2 ? n[2] : 0, n.Length > 3 ? n[3] : 0);
                if (n.Length < 3) throw new BundleFormatException($"line {line}: a colour needs 3 or 4 numbers");
                return new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1);
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            // Malformed text, an unknown enum name and an out-of-range number such as 3000000000
            // for an int all end here, which adds the line number the parsers lack.
            throw new BundleFormatException($"line {line}: bad value {v} for {t.Name}");
        }
        if (typeof(EngineObject).IsAssignableFrom(t))
        {
            // The @ form is checked even when there is no bundle, in which case the result is
            // null.
            if (v.Length == 0 || v[0] != '@') throw new BundleFormatException($"line {line}: an asset is written @PATH");
            return bundle?.Resolve(v[1..], t);
        }
        throw new BundleFormatException($"line {line}: members of type {t.Name} cannot be set");
    }

    /// <summary>
    /// The range is tested before the cast; 12.5 fails the floor test, and NaN fails the
    /// comparisons.
    /// </summary>
    private static byte Byte(float f, int line)
        => f >= 0 && f <= 255 && f == MathF.Floor(f) ? (byte)f : throw new BundleFormatException($"line {line}: {f} is not a byte");

    private static float[] Numbers(string v, int line)
    {
        var parts = v.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new BundleFormatException($"line {line}: expected 2 to 4 numbers");
        return Array.ConvertAll(parts, p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
            ? f : throw new BundleFormatException($"line {line}: {p} is not a number"));
    }

    /// <summary>
    /// Takes a zero-based line index, unlike Numbers, which expects the one-based number.
    /// </summary>
    private static Vector3 ParseVector3(string v, int i)
    {
        var n = Numbers(v, i + 1);
        return new Vector3(n[0], n[1], n.Length > 2 ? n[2] : 0);
    }

    // Types found in the program's own assemblies. Assemblies loaded later come after them in the search, so a type
    // found once stays the first match; types of hot-update modules are searched every time, among the modules
    // loaded since the last reset only.
    private static readonly ConcurrentDictionary<string, Type> s_types = new(StringComparer.Ordinal);

    // The runtime's core library is searched last, and what it holds is not kept: it references no other module, so
    // it holds no component, and its first search by name costs milliseconds.
    private static Type? FindType(string fullName)
    {
        // Only hits are kept, so a name not found now can still be found once its assembly is
        // loaded.
        if (s_types.TryGetValue(fullName, out var known)) return known;
        var core = typeof(object).Assembly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm == core) continue;
            bool module = AssemblyLoadContext.GetLoadContext(asm) is HotUpdateContext;
            if (module && !HotUpdateRuntime.IsLoaded(asm)) continue;
            var t = asm.GetType(fullName, false);
            if (t is null) continue;
            // A module's type is left out of the cache, which would otherwise go on returning it
            // after IsLoaded turned false.
            if (!module) s_types.TryAdd(fullName, t);
            return t;
        }
        // A name such as System.String is found here and then refused by Fill as not being a
        // component, rather than as unknown.
        return core.GetType(fullName, false);
    }

    private static BundleFormatException Error(int index, string message) => new($"line {index + 1}: {message}");
}
