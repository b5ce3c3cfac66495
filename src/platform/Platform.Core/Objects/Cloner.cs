/*
 * Copies assets directly, and scene-object trees in passes over a list of source and copy pairs:
 * BuildStructure makes the objects, then components are added, fields copied and callbacks run,
 * and the root is activated last. A map from each original to its copy, keyed by reference and
 * filled by the first passes, lets Convert redirect references that point inside the tree and
 * leave the others alone. CopyFields and Convert call each other for nested data, following field
 * plans that PlanFor builds once per type and caches under a lock.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Copies scene-object trees and assets (rules in <see cref="Template"/>).</summary>
internal static class Cloner
{
    /// <summary>
    /// Decides in Convert whether a value is passed on as it is, looked up in the map or rebuilt.
    /// </summary>
    private enum Kind { Plain, EngineRef, Array, List, Serializable }

    private sealed record FieldPlan(FieldInfo Field, Kind Kind);

    private static readonly Dictionary<Type, FieldPlan[]> s_plans = new();
    /// <summary>
    /// Bounds nested copying, so records that refer back to themselves end too. For records held
    /// directly in fields, depths 0 to 7 give eight nested copies and the ninth becomes null; a
    /// list or array between them takes a level of its own, leaving four.
    /// </summary>
    private const int MaxDepth = 8;

    public static EngineObject CloneObject(EngineObject original, Transform? parent, bool worldPositionStays)
    {
        switch (original)
        {
            case SceneObject so:
                return CloneTree(so, parent, "(Clone)", TargetScene(parent), worldPositionStays);
            case Component c:
            {
                // The component's whole object tree is cloned, and this map then yields its
                // counterpart; that works for a transform too, as BuildStructure maps transforms.
                var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
                CloneTree(c.SceneObject, parent, "(Clone)", TargetScene(parent), worldPositionStays, map);
                return map[c];
            }
            case Template t:
                return Template.FromObject(t.Root);
            case Texture2D tex:
                return tex.CloneTexture();
            case Material m:
                return new Material(m);
            case TextAsset ta:
                return new TextAsset(ta.Name, (byte[])ta.Bytes.Clone());
            default:
                throw new NotSupportedException($"Objects of type {original.GetType().Name} cannot be instantiated.");
        }
    }

    private static Scene TargetScene(Transform? parent) => parent is not null ? parent.SceneObject.Scene : World.ActiveScene;

    public static SceneObject CloneTree(SceneObject source, Transform? parent, string suffix, Scene scene, bool worldPositionStays,
        Dictionary<EngineObject, EngineObject>? map = null)
    {
        map ??= new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(SceneObject Src, SceneObject Dst)>();
        // The root starts inactive whatever its source is, so Behaviour.Refresh, run when a
        // component is attached, holds back the created and enabled hooks until the fields are
        // filled.
        var root = new SceneObject(source.Name + suffix, parent, null, scene, source.Transform is RectTransform, startInactive: true);
        BuildStructure(source, root, map, pairs);
        foreach (var (src, dst) in pairs)
        {
            dst.Layer = src.Layer;
            dst.Transform.CopyPlacementFrom(src.Transform);
            // Starts at 1 because the transform came with the object and had its placement copied
            // above.
            for (int i = 1; i < src._components.Count; i++)
            {
                Component sc = src._components[i];
                if (sc.IsDestroyed) continue;
                Component dc = dst.AddComponent(sc.GetType());
                // Carried over by hand, since the field plans stop before Behaviour's own fields.
                if (sc is Behaviour sb && dc is Behaviour db) db.SetEnabledSilently(sb.Enabled);
                map[sc] = dc;
            }
        }
        // Fields wait for a second pass so that the map is complete: a field on the root may refer
        // to a child's component, which is added later than the root's.
        foreach (var (src, dst) in pairs)
        {
            for (int i = 1; i < src._components.Count; i++)
            {
                Component sc = src._components[i];
                if (sc.IsDestroyed || !map.TryGetValue(sc, out EngineObject? dc)) continue;
                if (sc is ISerializationCallback before)
                {
                    // Runs on the source, which can put state into copyable fields before they are
                    // read; an exception is logged and the copy goes on.
                    try { before.OnBeforeSerialize(); }
                    catch (Exception e) { EngineLog.Exception(e); }
                }
                CopyFields(sc, dc, sc.GetType(), map, 0);
            }
        }
        // A separate pass, so each callback finds the fields of the whole tree already copied.
        foreach (var (src, _) in pairs)
        {
            for (int i = 1; i < src._components.Count; i++)
            {
                if (src._components[i] is not ISerializationCallback sc || !map.TryGetValue((Component)sc, out EngineObject? dc)) continue;
                try { ((ISerializationCallback)dc).OnAfterDeserialize(); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        foreach (var (src, _) in pairs)
        {
            for (int i = 1; i < src._components.Count; i++)
            {
                Component sc = src._components[i];
                if (!map.TryGetValue(sc, out EngineObject? dc)) continue;
                try { ((Component)dc).OnCloned(sc); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        if (worldPositionStays)
        {
            // The placement copied earlier is local, so under another parent the world position
            // and rotation must be set again, before activation lets hooks see them.
            root.Transform.Position = source.Transform.Position;
            root.Transform.Rotation = source.Transform.Rotation;
        }
        // Hooks run now, for the whole tree at once.
        root.SetActive(source.ActiveSelf);
        return root;
    }

    private static void BuildStructure(SceneObject src, SceneObject dst, Dictionary<EngineObject, EngineObject> map,
        List<(SceneObject, SceneObject)> pairs)
    {
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        pairs.Add((src, dst));
        var children = src.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject sc = children[i].SceneObject;
            // A child gets its own active flag at once; the inactive root above still keeps its
            // hierarchy inactive.
            var dc = new SceneObject(sc.Name, dst.Transform, null, null, sc.Transform is RectTransform, startInactive: !sc.ActiveSelf);
            BuildStructure(sc, dc, map, pairs);
        }
    }

    private static void CopyFields(object src, object dst, Type type, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        foreach (FieldPlan plan in PlanFor(type))
        {
            object? value = plan.Field.GetValue(src);
            plan.Field.SetValue(dst, Convert(value, plan.Kind, plan.Field.FieldType, map, depth));
        }
    }

    private static object? Convert(object? value, Kind kind, Type type, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        if (value is null) return null;
        switch (kind)
        {
            case Kind.Plain:
                // A struct is carried over whole, so references inside it are not looked up in the
                // map.
                return value;
            case Kind.EngineRef:
                // A reference to something outside the cloned tree, such as a shared texture,
                // stays the same reference.
                return map.TryGetValue((EngineObject)value, out EngineObject? mapped) ? mapped : value;
            case Kind.Array:
            {
                var a = (Array)value;
                Type et = type.GetElementType()!;
                Kind ek = KindOf(et);
                var copy = Array.CreateInstance(et, a.Length);
                for (int i = 0; i < a.Length; i++) copy.SetValue(Convert(a.GetValue(i), ek, et, map, depth + 1), i);
                return copy;
            }
            case Kind.List:
            {
                var list = (IList)value;
                Type et = type.GetGenericArguments()[0];
                Kind ek = KindOf(et);
                // No capacity argument: a constructor with arguments is called through a compiled call stub.
                var copy = (IList)Activator.CreateInstance(type)!;
                foreach (object? item in list) copy.Add(Convert(item, ek, et, map, depth + 1));
                return copy;
            }
            case Kind.Serializable:
            {
                if (depth >= MaxDepth) return null;
                // The runtime type is used so that a derived record in a base-typed field keeps
                // its extra fields.
                Type actual = value.GetType();
                // The parameterless constructor, public or not, through the activator (a reflection call would
                // compile a call stub per record type); without one, an object with no constructor run.
                object copy = actual.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
                    ? Activator.CreateInstance(actual, nonPublic: true)!
                    : RuntimeHelpers.GetUninitializedObject(actual);
                CopyFields(value, copy, actual, map, depth + 1);
                return copy;
            }
        }
        return value;
    }

    private static FieldPlan[] PlanFor(Type type)
    {
        lock (s_plans)
        {
            if (s_plans.TryGetValue(type, out FieldPlan[]? plan)) return plan;
            var list = new List<FieldPlan>();
            // Each level lists only its declared fields, because reflection on a derived type
            // leaves out the private fields of its bases.
            for (Type? t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    Kind? k = KindOrSkip(f.FieldType);
                    // A field without a kind gets no plan and keeps what the copy's constructor
                    // gave it.
                    if (k is { } kind) list.Add(new FieldPlan(f, kind));
                }
            }
            plan = list.ToArray();
            s_plans[type] = plan;
            return plan;
        }
    }

    /// <summary>
    /// Ends the walk before the engine's own state, such as the instance id and owning scene
    /// object, which must stay the clone's own.
    /// </summary>
    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour)
        || t == typeof(Transform) || t == typeof(RectTransform);

    private static Kind KindOf(Type t) => KindOrSkip(t) ?? Kind.Plain;

    /// <summary>
    /// Null means the field is skipped, and an array or list is skipped with its element type:
    /// List&lt;Texture2D[]&gt; is a List, List&lt;Action&gt; is null. Engine objects are tested
    /// before the serializable attribute, so they are referenced, not copied as records.
    /// </summary>
    private static Kind? KindOrSkip(Type t)
    {
        if (t.IsValueType || t == typeof(string)) return Kind.Plain;
        if (typeof(Delegate).IsAssignableFrom(t)) return null;
        if (typeof(EngineObject).IsAssignableFrom(t)) return Kind.EngineRef;
        if (t.IsArray && t.GetArrayRank() == 1) return KindOrSkip(t.GetElementType()!) is null ? null : Kind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return KindOrSkip(t.GetGenericArguments()[0]) is null ? null : Kind.List;
        if (t.IsClass && !t.IsAbstract && t.IsDefined(typeof(SerializableAttribute), false)) return Kind.Serializable;
        return null;
    }
}
