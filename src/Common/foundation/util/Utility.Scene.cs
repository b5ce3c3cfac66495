using Engine;

namespace XTools;

/// <summary>Static helpers: scene objects, shader swapping and the shared empty sprite (this file). Main thread only.</summary>
public static partial class Utility
{
    /// <summary>The shared empty sprite, made on first use.</summary>
    public static Sprite EmptySprite;

    /// <summary>The component of type T of each object that has one, in order.</summary>
    public static List<T> GetComponent<T>(List<SceneObject> objs) where T : class
    {
        var list = new List<T>(objs.Count);
        foreach (SceneObject go in objs)
        {
            T component = go.GetComponent<T>();
            if (component != null)
                list.Add(component);
        }
        return list;
    }

    /// <summary>Sets the layer of <paramref name="go"/> and of every descendant; nothing for null.</summary>
    public static void SetLayer(SceneObject go, int layer)
    {
        if (go == null)
            return;
        go.Layer = layer;
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            SetLayer(t.GetChild(i).SceneObject, layer);
    }

    /// <summary>Calls <paramref name="fun"/> on <paramref name="root"/> and then on each child's subtree (pre-order).</summary>
    public static void EachGameObject(SceneObject root, Action<SceneObject> fun)
    {
        fun(root);
        Transform t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            EachGameObject(t.GetChild(i).SceneObject, fun);
    }

    /// <summary>Destroys the object at the end of the frame when it is not null.</summary>
    public static void Destroy(EngineObject obj)
    {
        if (obj != null)
            EngineObject.Destroy(obj);
    }

    /// <summary>Destroys every child of <paramref name="t"/>: detached and destroyed at the end of the frame while
    /// the player runs, immediately in edit-time tools.</summary>
    public static void DestroyChildren(Transform t)
    {
        while (t.ChildCount > 0)
        {
            Transform child = t.GetChild(0);
            if (App.IsPlaying)
            {
                child.SetParent(null);
                EngineObject.Destroy(child.SceneObject);
            }
            else
            {
                EngineObject.DestroyImmediate(child.SceneObject);
            }
        }
    }

    /// <summary>Each material whose shader name does not end with <paramref name="key"/> takes the shader named
    /// shader name + key, when there is one.</summary>
    public static void RelpaceShader(Material[] materials, string key)
    {
        foreach (Material mat in materials)
        {
            if (mat == null || mat.Shader == null)
                continue;
            string name = mat.Shader.Name;
            if (name.EndsWith(key, StringComparison.Ordinal))
                continue;
            Shader shader = Shader.Find(name + key);
            if (shader != null)
                mat.Shader = shader;
        }
    }

    /// <summary>Each material whose shader name ends with <paramref name="key"/> takes the shader named without that
    /// ending, when there is one.</summary>
    public static void RestoreShader(Material[] materials, string key)
    {
        foreach (Material mat in materials)
        {
            if (mat == null || mat.Shader == null)
                continue;
            string name = mat.Shader.Name;
            if (!name.EndsWith(key, StringComparison.Ordinal))
                continue;
            Shader shader = Shader.Find(name.Substring(0, name.Length - key.Length));
            if (shader != null)
                mat.Shader = shader;
        }
    }

    /// <summary>The shared empty sprite: an 8 × 8 texture of the colour bytes (1, 1, 1, 0), pivot at the centre;
    /// made again when the engine has destroyed it.</summary>
    public static Sprite GetEmptySprite()
    {
        if (EmptySprite == null)
        {
            var pixels = new Color32[64];
            Array.Fill(pixels, new Color32(1, 1, 1, 0));
            var texture = new Texture2D(8, 8, pixels);
            texture.Apply();
            EmptySprite = Sprite.Create(texture, new Rect(0f, 0f, 8f, 8f), new Vector2(0.5f, 0.5f));
        }
        return EmptySprite;
    }
}
