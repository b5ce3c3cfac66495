using System.Collections;

namespace Engine.Bundles;

public static partial class TemplateText
{
    /// <summary>One member line of a component, with the deeper lines of a nested value (levels relative to it).</summary>
    private sealed class MemberSet
    {
        public readonly string Member;
        public readonly string Value;
        public readonly int Line;
        public readonly List<(int Level, string Word, string Text, int Line)> Nested = new();

        public MemberSet(string member, string value, int line)
        {
            Member = member;
            Value = value;
            Line = line;
        }
    }

    /// <summary>A member written "&amp;PATH" or "&amp;PATH:TYPE", set once the whole template is built.</summary>
    private sealed record Link(string Path, Type MemberType, Action<object?> Assign, int Line);

    private static bool IsNestable(Type t)
        => t.IsArray || IsList(t) || (!t.IsPrimitive && !t.IsEnum && t != typeof(string) && !typeof(EngineObject).IsAssignableFrom(t)
            && t.GetConstructor(Type.EmptyTypes) is not null);

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// A nested value: for an array or list, one "item [VALUE]" line per element (an element's own members on
    /// the lines below it); for any other type, a new instance whose members are the lines.
    /// </summary>
    private static object? ParseNested(Type type, List<(int Level, string Word, string Text, int Line)> lines, int line,
        AssetBundle? bundle, List<Link> links)
    {
        if (type.IsArray || IsList(type))
        {
            Type element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = Statements(lines).ToList();
            IList holder;
            if (type.IsArray)
            {
                holder = Array.CreateInstance(element, items.Count);
            }
            else
            {
                holder = (IList)Activator.CreateInstance(type)!;
                foreach (var _ in items) holder.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
            }
            for (int index = 0; index < items.Count; index++)
            {
                var (word, rest, l, children) = items[index];
                if (word != "item") throw new BundleFormatException($"line {l}: a list holds \"item\" lines");
                int at = index;
                if (rest.StartsWith('&'))
                    links.Add(new Link(rest[1..], element, v => holder[at] = v, l));
                else if (children.Count > 0 || (rest.Length == 0 && IsNestable(element)))
                    holder[at] = ParseNested(element, children, l, bundle, links);
                else
                    holder[at] = ParseValue(element, rest, l, bundle);
            }
            return holder;
        }
        object target;
        try
        {
            target = Activator.CreateInstance(type)!;
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or ArgumentException)
        {
            throw new BundleFormatException($"line {line}: {type.Name} cannot be made from template text");
        }
        foreach (var (word, rest, l, children) in Statements(lines))
        {
            var set = new MemberSet(word, rest, l);
            set.Nested.AddRange(children);
            SetMember(target, set, bundle, links);
        }
        return target;
    }

    /// <summary>The level-0 lines, each with the lines below it moved one level up.</summary>
    private static IEnumerable<(string Word, string Text, int Line, List<(int, string, string, int)> Children)> Statements(
        List<(int Level, string Word, string Text, int Line)> lines)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            var (level, word, rest, l) = lines[i];
            if (level != 0) throw new BundleFormatException($"line {l}: bad indent");
            var children = new List<(int, string, string, int)>();
            while (i + 1 < lines.Count && lines[i + 1].Level > 0)
            {
                var c = lines[++i];
                children.Add((c.Level - 1, c.Word, c.Text, c.Line));
            }
            yield return (word, rest, l, children);
        }
    }

    /// <summary>
    /// Points each link at an object of the template: PATH is a path of names from the root ("." is the root);
    /// a member of a component type gets that component of the object, any other member the object itself or,
    /// with ":TYPE", its component of that type (a full type name).
    /// </summary>
    private static void ResolveLinks(SceneObject root, List<Link> links)
    {
        foreach (var link in links)
        {
            string path = link.Path;
            string? typeName = null;
            int colon = path.IndexOf(':');
            if (colon >= 0)
            {
                typeName = path[(colon + 1)..];
                path = path[..colon];
            }
            var t = path is "" or "." ? root.Transform : root.Transform.Find(path);
            if (t is null) throw new BundleFormatException($"line {link.Line}: no object {path} in the template");
            Type? want = typeName is not null
                ? FindType(typeName) ?? throw new BundleFormatException($"line {link.Line}: unknown component type {typeName}")
                : typeof(Component).IsAssignableFrom(link.MemberType) ? link.MemberType : null;
            EngineObject value = want is null ? t.SceneObject
                : t.SceneObject.GetComponent(want) ?? throw new BundleFormatException($"line {link.Line}: {path} has no {want.Name}");
            if (!link.MemberType.IsInstanceOfType(value))
                throw new BundleFormatException($"line {link.Line}: {path} is no {link.MemberType.Name}");
            link.Assign(value);
        }
    }
}
