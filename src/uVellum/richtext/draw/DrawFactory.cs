using Engine;

namespace QON;

/// <summary>
/// Makes and pools draw objects per class; at most 11 idle objects of a class are kept, and those that held a mesh
/// of more than <see cref="MaxIdleVertices"/> vertices only until <see cref="DestroyBigIdle"/>.
/// </summary>
public static class DrawFactory
{
    private const int MaxIdle = 11;

    /// <summary>Vertices a draw object may have held and still wait idle (about 0.9 MB of storage); larger ones are destroyed.</summary>
    public const int MaxIdleVertices = 8192;

    /// <summary>Draw objects ever created (names the new child objects).</summary>
    public static int s_total;

    public interface IFactory
    {
        Draw Create(SceneObject parent);

        void Free(Draw draw);
    }

    /// <summary>Idle objects of one class, most recently freed last.</summary>
    public static class Pool<T> where T : DrawObject
    {
        public static readonly List<T> EmptyList = new();

        public static T GetOrCreate(SceneObject parent)
        {
            T draw = null;
            while (EmptyList.Count > 0)
            {
                T idle = EmptyList.pop_back();
                if (EngineObject.IsAlive(idle) && EngineObject.IsAlive(idle.SceneObject))
                {
                    draw = idle;
                    break;
                }
            }
            if (draw == null)
            {
                s_total++;
                draw = Tools.AddChild<T>(parent);
                draw.SceneObject.Name = s_total.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (draw.Transform.Parent != parent.Transform)
            {
                draw.Transform.SetParent(parent.Transform, false);
            }
            draw.heldBigMesh = false;
            draw.SceneObject.Layer = parent.Layer;
            draw.OnInit();
            return draw;
        }

        static Pool() => s_trims.Add(DestroyBigIdle);

        public static void Free(T draw)
        {
            // An idle object keeps the storage of the mesh it last held; a big one is marked to go unless it is
            // taken again soon (DestroyBigIdle).
            bool big = draw.canvasRenderer != null && draw.canvasRenderer.VertexCount > MaxIdleVertices;
            draw.Release();
            if (EmptyList.Count >= MaxIdle)
            {
                draw.DestroySelf();
                return;
            }
            draw.heldBigMesh = big;
            EmptyList.Add(draw);
        }

        private static void DestroyBigIdle()
        {
            for (int i = EmptyList.Count - 1; i >= 0; i--)
            {
                T draw = EmptyList[i];
                if (!draw.heldBigMesh)
                    continue;
                EmptyList.RemoveAt(i);
                draw.heldBigMesh = false;
                if (EngineObject.IsAlive(draw))
                    draw.DestroySelf();
            }
        }
    }

    public sealed class Factory<T> : IFactory where T : DrawObject
    {
        public Draw Create(SceneObject parent) => Pool<T>.GetOrCreate(parent);

        public void Free(Draw draw)
        {
            if (draw is T t)
                Pool<T>.Free(t);
            else
                draw.DestroySelf();
        }
    }

    private static readonly List<Action> s_trims = new();

    /// <summary>
    /// Destroys the idle draw objects that last held a mesh of more than <see cref="MaxIdleVertices"/> vertices and
    /// have not been taken again since, giving their storage back. The rich text calls it after each build.
    /// </summary>
    public static void DestroyBigIdle()
    {
        foreach (Action trim in s_trims)
            trim();
    }

    public static readonly IFactory DefaultFactory = new Factory<DrawObject>();

    private static readonly Dictionary<DrawType, IFactory> factorys = new()
    {
        [DrawType.Alpha] = new Factory<AlphaDraw>(),
        [DrawType.Offset] = new Factory<OffsetDraw>(),
        [DrawType.Outline] = new Factory<OutlineDraw>(),
        [DrawType.OffsetAndAlpha] = new Factory<AlphaOffsetDraw>(),
        [DrawType.Cartoon] = new Factory<CartoonDraw>(),
        [DrawType.ISprite] = new Factory<ISpriteDraw>(),
    };

    /// <summary>The factory of <paramref name="type"/>, or null (logged) for an unknown type.</summary>
    public static IFactory Get(DrawType type)
    {
        if (type == DrawType.Default)
            return DefaultFactory;
        if (factorys.TryGetValue(type, out IFactory f))
            return f;
        EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "type:{0} not find!", type));
        return null;
    }

    public static Draw Create(SceneObject parent, DrawType type) => Get(type)?.Create(parent);

    /// <summary>Back to its pool; a draw of an unknown type is destroyed.</summary>
    public static void Free(Draw draw)
    {
        if (draw == null)
            return;
        IFactory f = Get(draw.type);
        if (f != null)
            f.Free(draw);
        else
            draw.DestroySelf();
    }
}
