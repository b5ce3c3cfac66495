using System.Globalization;
using Engine;
using Engine.EventSystems;
using Tarn;

namespace Kp.UI
{
    /// <summary>Small UI routines for the game logic: toggle groups, colours, number words, sprites, layers,
    /// effects, raycasters, parents and look-ups by path. Main thread only.</summary>
    public static partial class Helper
    {
        public static readonly string[] englishs = { "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten" };

        public static void Destroy(EngineObject obj) => UITools.Destroy(obj);

        public static Toggle GetSelect(ToggleGroup group)
        {
            foreach (var t in group.ActiveToggles()) return t;
            return null;
        }

        public static List<Toggle> GetSelects(ToggleGroup group) => new(group.ActiveToggles());

        /// <summary>RRGGBBAA in upper-case hexadecimal, each channel times 255 truncated.</summary>
        public static string GetColor(Color color)
            => string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}",
                (int)(color.r * 255f), (int)(color.g * 255f), (int)(color.b * 255f), (int)(color.a * 255f));

        public static string GetEnglish(int num) => englishs[num];

        /// <summary>Loads the sprite at asset path <paramref name="name"/> into the image; an empty name clears it and logs an error.</summary>
        public static void SetSprite(Image image, string name, bool isSetNativeSize = false, Action onEnd = null)
        {
            if (image == null) return;
            if (string.IsNullOrEmpty(name))
            {
                image.Sprite = null;
                Log.Error("加载的图片名字是空的");
                return;
            }
            AutoImage.Set(image, name, isSetNativeSize, onEnd);
        }

        public static void SetLayer(Component component, int layer) => SetLayer(component.SceneObject, layer);

        /// <summary>Sets the layer of the object and every descendant, each before its children.</summary>
        public static void SetLayer(SceneObject go, int layer)
        {
            go.Layer = layer;
            var t = go.Transform;
            for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i).SceneObject, layer);
        }

        /// <summary>A copy of <paramref name="effect"/> under <paramref name="parent"/>, on its layer, sorted above <paramref name="sortLayer"/>.</summary>
        public static void CreateEffect(SceneObject parent, SceneObject effect, Canvas sortLayer = null, int relativeSortingOrder = 1)
        {
            var copy = EngineObject.Instantiate(effect);
            SetLayer(copy, parent.Layer);
            copy.Transform.SetParent(parent.Transform);
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalScale = new Vector3(1f, 1f, 0f);
            var fx = copy.GetOrAddComponent<UIFxRQGraphic>();
            fx.canvas = sortLayer;
            fx.relativeSortingOrder = relativeSortingOrder;
        }

        /// <summary>The object's framework raycaster; another raycaster on it is replaced by one.</summary>
        public static GraphicRaycaster CheckRaycaster(SceneObject go)
        {
            var existing = go.GetComponent<BaseRaycaster>();
            if (existing is GraphicRaycaster mine) return mine;
            if (existing != null) EngineObject.DestroyImmediate(existing);
            return go.AddComponent<GraphicRaycaster>();
        }

        /// <summary>Re-parents the object, resets its local placement and, for a rectangle, makes it fill the parent.</summary>
        public static void SetParent(SceneObject go, Transform parent)
        {
            var t = go.Transform;
            t.SetParent(parent);
            t.LocalScale = Vector3.One;
            t.LocalPosition = Vector3.Zero;
            if (t is RectTransform rt)
            {
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.OffsetMin = Vector2.Zero;
                rt.OffsetMax = Vector2.Zero;
            }
        }

        /// <summary>The <typeparamref name="T"/> of the descendant at <paramref name="path"/>, or none (logged when asked).</summary>
        public static T FindComnpnent<T>(Transform root, string path, bool logError = true) where T : Component
        {
            var found = root.Find(path);
            if (found != null) return found.GetComponent<T>();
            if (logError) Log.Error("找不到组件{0} path={1}", typeof(T).Name, path);
            return null;
        }
    }
}
