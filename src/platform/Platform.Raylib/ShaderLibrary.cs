namespace Platform.Raylib;

/// <summary>
/// The GLSL programs of the engine's shaders, by shader name. Every program shares the UI vertex stage
/// ("ui.vs": position, colour, uv0 to uv3, normal, tangent); the fragment stage is chosen by name. Grey variants
/// are any name ending in " Grey" (and "UI/Grey"), soft-mask variants any name ending in " Soft Mask". To add programs, add a
/// fragment file under Shaders/ and a line to <see cref="s_fragments"/>; a shader made at run time with GLSL
/// source (<c>Shader.Create(name, source)</c>) uses that source as its fragment stage instead.
/// </summary>
internal static class ShaderLibrary
{
    private static readonly Dictionary<string, string> s_fragments = new(StringComparer.Ordinal)
    {
        ["UI/Default"] = "UI_Default.fs",
        ["Sprites/Default"] = "UI_Default.fs",
        ["UI/Unlit/Text Detail"] = "UI_TextDetail.fs",
        ["UI/Grey"] = "UI_Grey.fs",
        ["TSF Shaders/UI/OutlineEx"] = "UI_Outline.fs",
        ["Custom/GradientColor"] = "UI_Gradient.fs",
    };

    private static readonly Dictionary<string, string> s_sources = new(StringComparer.Ordinal);

    public static string VertexSource => Read("ui.vs");

    /// <summary>The fragment source for a shader: its own GLSL, a built-in by name, grey by suffix, else the default.</summary>
    public static string FragmentFor(Engine.Shader? shader)
    {
        if (shader is null) return Read("UI_Default.fs");
        if (!string.IsNullOrEmpty(shader.Source)) return shader.Source!;
        if (s_fragments.TryGetValue(shader.Name, out string? file)) return Read(file);
        if (shader.Name.EndsWith(" Grey", StringComparison.Ordinal)) return Read("UI_Grey.fs");
        if (shader.Name.EndsWith(" Soft Mask", StringComparison.Ordinal)) return Read("UI_SoftMask.fs");
        return Read("UI_Default.fs");
    }

    /// <summary>Whether the window back end has a program of its own for the name.</summary>
    public static bool IsKnown(string name) => s_fragments.ContainsKey(name) || name.EndsWith(" Grey", StringComparison.Ordinal)
        || name.EndsWith(" Soft Mask", StringComparison.Ordinal);

    private static string Read(string file)
    {
        lock (s_sources)
        {
            if (s_sources.TryGetValue(file, out string? text)) return text;
            using Stream? s = typeof(ShaderLibrary).Assembly.GetManifestResourceStream("Shaders." + file)
                ?? throw new InvalidOperationException("Missing built-in shader " + file + ".");
            using var reader = new StreamReader(s);
            text = reader.ReadToEnd();
            s_sources[file] = text;
            return text;
        }
    }
}
