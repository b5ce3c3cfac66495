using System.Collections;
using System.Reflection;

namespace Engine.Bundles;

public static partial class TemplateText
{
    /// <summary>One member line of a component, with the lines of its block (record fields or list items).</summary>
    private sealed class MemberLine
    {
        public readonly string Word;
        public readonly string Value;
        public readonly int Line;
        public readonly int Level;
        public readonly List<MemberLine> Children = new();

        public MemberLine(string word, string value, int line, int level)
        {
            Word = word;
            Value = value;
            Line = line;
            Level = level;
        }
    }

    /// <summary>What member values are resolved against: the bundle for "@PATH", the tree's root for "$PATH".</summary>
    private readonly record struct Context(AssetBundle? Bundle, Transform? Root, List<Action> Refs);

    private const string ItemWord = "item";

    /// <summary>
    /// Sets one member from its line: a block below the line fills a record or a list, "$PATH" is a reference into
    /// the tree (set once the tree is complete), anything else a plain value.
    /// </summary>
    private static void AssignValue(Type type, MemberLine m, Context ctx, Func<object?> get, Action<object?> set)
    {
        if (m.Children.Count > 0)
        {
            if (m.Value.Length != 0) throw new BundleFormatException($"line {m.Line}: a member with a block takes no value");
            set(BuildBlock(type, m, ctx, get()));
            return;
        }
        if (IsTreeRef(type, m.Value))
        {
            ctx.Refs.Add(() => set(ResolveTreeRef(type, m, ctx.Root)));
            return;
        }
        set(ParseValue(type, m.Value, m.Line, ctx.Bundle));
    }

    private static bool IsTreeRef(Type type, string value)
        => value.Length > 0 && value[0] == '$' && typeof(EngineObject).IsAssignableFrom(type);

    private static object BuildBlock(Type type, MemberLine m, Context ctx, object? current)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            Type et = type.GetElementType()!;
            var items = new List<object?>();
            FillItems(et, m, ctx, items);
            var array = Array.CreateInstance(et, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            // Items that are references into the tree are resolved later: copy them in again then.
            ctx.Refs.Add(() => { for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i); });
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type et = type.GetGenericArguments()[0];
            var items = new List<object?>();
            FillItems(et, m, ctx, items);
            // No capacity argument: a constructor with arguments is called through a compiled call stub.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (object? item in items) list.Add(item);
            ctx.Refs.Add(() => { for (int i = 0; i < items.Count; i++) list[i] = items[i]; });
            return list;
        }
        if (IsRecord(type))
        {
            object record = current ?? NewRecord(type, m.Line);
            foreach (var field in m.Children)
                SetMember(record, field, ctx);
            return record;
        }
        throw new BundleFormatException($"line {m.Line}: members of type {type.Name} take no block");
    }

    private static void FillItems(Type et, MemberLine m, Context ctx, List<object?> items)
    {
        foreach (var line in m.Children)
        {
            if (line.Word != ItemWord) throw new BundleFormatException($"line {line.Line}: expected {ItemWord}");
            int index = items.Count;
            items.Add(null);
            if (line.Children.Count > 0)
            {
                if (!IsRecord(et)) throw new BundleFormatException($"line {line.Line}: items of type {et.Name} take no block");
                if (line.Value.Length != 0) throw new BundleFormatException($"line {line.Line}: an item with a block takes no value");
                object record = NewRecord(et, line.Line);
                foreach (var field in line.Children) SetMember(record, field, ctx);
                items[index] = record;
            }
            else if (IsTreeRef(et, line.Value))
            {
                // Runs before the copy into the array or list, which is registered after the items.
                ctx.Refs.Add(() => items[index] = ResolveTreeRef(et, line, ctx.Root));
            }
            else if (IsRecord(et) && line.Value.Length == 0)
            {
                items[index] = NewRecord(et, line.Line);
            }
            else
            {
                items[index] = ParseValue(et, line.Value, line.Line, ctx.Bundle);
            }
        }
    }

    private static bool IsRecord(Type t) =>
        ((t.IsClass && !t.IsAbstract && t != typeof(string) && !typeof(EngineObject).IsAssignableFrom(t))
            || (t.IsValueType && !t.IsPrimitive && !t.IsEnum))
        && t.IsDefined(typeof(SerializableAttribute), false);

    private static object NewRecord(Type t, int line)
    {
        if (t.IsValueType) return Activator.CreateInstance(t)!;
        if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) is null)
            throw new BundleFormatException($"line {line}: {t.Name} has no public parameterless constructor");
        // The same constructor; a reflection call would compile a call stub for each record type made twice.
        return Activator.CreateInstance(t)!;
    }

    /// <summary>
    /// "$PATH" or "$PATH:TYPE": the object at PATH below the tree's root ("$" or "$." is the root itself), or its
    /// component whose type's full or short name is TYPE; a member of a component type takes that component.
    /// </summary>
    private static EngineObject ResolveTreeRef(Type type, MemberLine m, Transform? root)
    {
        if (root is null) throw new BundleFormatException($"line {m.Line}: {m.Value}: there is no object tree to refer to");
        string text = m.Value[1..].Trim();
        string? typeName = null;
        int colon = text.LastIndexOf(':');
        if (colon >= 0)
        {
            typeName = text[(colon + 1)..].Trim();
            text = text[..colon].Trim();
        }
        Transform? at = text.Length == 0 || text == "." ? root : root.Find(text);
        if (at is null) throw new BundleFormatException($"line {m.Line}: no object {text} in the template");
        SceneObject obj = at.SceneObject;

        EngineObject? found;
        if (typeName is not null)
        {
            found = null;
            foreach (var c in obj.GetComponents<Component>())
            {
                var ct = c.GetType();
                if (ct.FullName == typeName || ct.Name == typeName) { found = c; break; }
            }
            if (found is null) throw new BundleFormatException($"line {m.Line}: {text} has no component {typeName}");
        }
        else if (typeof(Component).IsAssignableFrom(type))
        {
            found = obj.GetComponent(type) ?? throw new BundleFormatException($"line {m.Line}: {text} has no {type.Name}");
        }
        else
        {
            found = obj;
        }
        if (!type.IsInstanceOfType(found)) throw new BundleFormatException($"line {m.Line}: {m.Value} is not a {type.Name}");
        return found;
    }
}
