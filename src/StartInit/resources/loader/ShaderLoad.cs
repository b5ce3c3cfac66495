using Engine;

namespace Tarn;

/// <summary>The shader table filled from the bundle "allshader.shader"; <see cref="Find"/> asks the engine first.</summary>
public static class ShaderLoad
{
    public const string BundleName = "allshader.shader";

    public static Dictionary<string, Shader> Shaders = new Dictionary<string, Shader>();

    // The one reference the table holds on the shader bundle's entry.
    private static ABManager.Asset s_entry;

    /// <summary>
    /// Loads every shader of the shader bundle into the table, then calls <paramref name="action"/>. The bundle stays
    /// loaded for the life of the process. A bundle that fails still calls <paramref name="action"/>, after an error
    /// is logged, so that start-up goes on with the engine's own shaders; its entry is let go, so that a later call
    /// (a start begun again) loads the bundle anew.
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
            entry.SubRef();
        }
        else
        {
            Hold(entry);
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

    // The table keeps one reference, not one per call: a call that finds the entry held already drops its own.
    // An entry held before a reset of the bundle entries is no longer the bundle's and is not counted.
    private static void Hold(ABManager.Asset entry)
    {
        if (s_entry == entry && ABManager.Get(BundleName) == entry) entry.SubRef();
        s_entry = entry;
    }

    public static Shader Find(string name)
    {
        var s = Shader.Find(name);
        if (s != null) return s;
        return name != null && Shaders.TryGetValue(name, out s) ? s : null;
    }
}
