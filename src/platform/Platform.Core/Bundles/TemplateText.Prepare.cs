using System.Reflection;

namespace Engine.Bundles;

public static partial class TemplateText
{
    /// <summary>
    /// Does ahead, on any thread, what a first <see cref="Parse"/> of <paramref name="text"/> pays once per process:
    /// the parser's own code, the look-up of every component type (and of the hooks its behaviours override) and of
    /// every member the text sets. Makes no
    /// object and touches no engine state; a text that does not parse is left to <see cref="Parse"/> to report.
    /// </summary>
    public static void Prepare(string text)
    {
        List<Node> roots;
        try
        {
            roots = ParseNodes(text);
        }
        catch (BundleFormatException)
        {
            return;
        }
        foreach (var root in roots) PrepareNode(root);
    }

    /// <summary>
    /// The texts that the templates of <paramref name="text"/> show with a font of their bundle: each text component's
    /// font path (without its "@"), size, style and content, where all but the style are written. Any thread; a text
    /// that does not parse has none.
    /// </summary>
    internal static List<(string Font, int Size, FontStyle Style, string Content)> TextsOf(string text)
    {
        var found = new List<(string, int, FontStyle, string)>();
        foreach (var node in NodesOf(text))
        {
            foreach (var (typeName, _, sets) in node.Components)
            {
                if (FindType(typeName) is not { } type || !typeof(Text).IsAssignableFrom(type)) continue;
                string? font = null, content = null;
                int size = 0;
                var style = FontStyle.Normal;
                foreach (var m in sets)
                {
                    switch (m.Word)
                    {
                        case nameof(Text.Font) when m.Value.Length > 1 && m.Value[0] == '@': font = m.Value[1..]; break;
                        case nameof(Text.FontSize): int.TryParse(m.Value, System.Globalization.CultureInfo.InvariantCulture, out size); break;
                        case nameof(Text.FontStyle): Enum.TryParse(m.Value, out style); break;
                        case nameof(Text.Content): content = m.Value; break;
                    }
                }
                if (font != null && size > 0 && !string.IsNullOrEmpty(content)) found.Add((font, size, style, content));
            }
        }
        return found;
    }

    /// <summary>
    /// The assets that the templates of <paramref name="text"/> refer to ("@PATH" values, without the "@"). Any
    /// thread; a text that does not parse refers to none.
    /// </summary>
    internal static HashSet<string> AssetsOf(string text)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        var members = new Stack<MemberLine>();
        foreach (var node in NodesOf(text))
        {
            foreach (var (_, _, sets) in node.Components)
                foreach (var m in sets) members.Push(m);
            while (members.Count > 0)
            {
                var m = members.Pop();
                if (m.Value.Length > 1 && m.Value[0] == '@') found.Add(m.Value[1..]);
                foreach (var child in m.Children) members.Push(child);
            }
        }
        return found;
    }

    /// <summary>Every node of the templates of <paramref name="text"/>, none when it does not parse.</summary>
    private static List<Node> NodesOf(string text)
    {
        var all = new List<Node>();
        Stack<Node> stack;
        try
        {
            stack = new Stack<Node>(ParseNodes(text));
        }
        catch (BundleFormatException)
        {
            return all;
        }
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            all.Add(node);
            foreach (var child in node.Children) stack.Push(child);
        }
        return all;
    }

    private static void PrepareNode(Node node)
    {
        foreach (var (typeName, _, sets) in node.Components)
        {
            var type = FindType(typeName);
            if (type is null) continue;
            if (typeof(Behaviour).IsAssignableFrom(type)) HookMask.For(type);
            foreach (var member in sets) PrepareMember(type, member);
        }
        foreach (var child in node.Children) PrepareNode(child);
    }

    private static void PrepareMember(Type type, MemberLine m)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        Type? memberType = type.GetField(m.Word, flags)?.FieldType;
        if (memberType is null && type.GetProperty(m.Word, flags) is { } property)
        {
            memberType = property.PropertyType;
            if (property is { CanWrite: true, SetMethod.IsPublic: true }) SetterOf(property);
        }
        if (memberType is null) return;
        // An enum's names are read once per type, at its first parse.
        if (memberType.IsEnum && m.Children.Count == 0)
        {
            Enum.TryParse(memberType, m.Value, out _);
            return;
        }
        if (m.Children.Count == 0) return;
        // A block fills a record or a list whose items are records.
        if (memberType.IsArray) memberType = memberType.GetElementType()!;
        else if (memberType.IsGenericType && memberType.GetGenericArguments() is [var item]) memberType = item;
        foreach (var child in m.Children)
        {
            if (child.Word == ItemWord)
                foreach (var field in child.Children) PrepareMember(memberType, field);
            else
                PrepareMember(memberType, child);
        }
    }
}
