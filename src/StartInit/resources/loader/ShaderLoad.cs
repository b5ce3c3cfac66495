using Engine;

namespace Tarn;

/// <summary>The shader table filled from the bundle "allshader.shader"; <see cref="Find"/> asks the engine first.</summary>
public static class ShaderLoad
{
    public const string BundleName = "allshader.shader";

    public static Dictionary<string, Shader> Shaders = new Dictionary<string, Shader>();

    /// <summary>
    /// Loads every shader of the shader bundle into the table, then calls <paramref name="action"/>. The bundle stays
    /// loaded for the life of the process. A bundle that fails still calls <paramref name="action"/>, after an error
    /// is logged, so that start-up goes on with the engine's own shaders.
    /// </summary>
    public static void LoadAllShader(Action action)
    {
        var entry = ABManager.GetOrLoad(BundleName, e => Fill(e, action));
        if (entry != null) Fill(entry, action);
    }

    private static void Fill(ABManager.Asset entry, Action action)
    {
        var bundle = entry.assetBundle;
        if (bundle == null)
        {
            Log.Error("shader bundle:{0} load error!", BundleName);
        }
        else
        {
            try
            {
                foreach (var obj in bundle.LoadAllAssets(typeof(Shader)))
                    if (obj is Shader s) Shaders[s.Name] = s;
            }
            catch (Exception e)
            {
                Log.Error("shader bundle:{0} load error!", BundleName);
                Log.Exception(e);
            }
        }
        action?.Invoke();
    }

    public static Shader Find(string name)
    {
        var s = Shader.Find(name);
        if (s != null) return s;
        return name != null && Shaders.TryGetValue(name, out s) ? s : null;
    }
}
