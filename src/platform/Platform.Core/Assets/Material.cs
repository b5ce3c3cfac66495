/*
 * Keeps a shader reference beside separate tables of floats, vectors and textures, keyed by the
 * process-wide numbers that Shader.PropertyToId gives. Name overloads translate the name to its
 * number and then use the same tables as the number overloads. Colours share the vector table and
 * ints the float table, so a value can be read back as either kind of its pair. Setters don't
 * check that the shader has such a property, and getters answer a default for a missing one.
 */
namespace Engine;

/// <summary>
/// A shader with property values (floats, vectors, colours, textures) set by name or by
/// <see cref="Shader.PropertyToId"/> number, and keywords. <see cref="Color"/> is "_Color"; <see cref="MainTexture"/> is "_MainTex".
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>
    /// Looked up once, since a name keeps its number for the life of the process; the Color and
    /// MainTexture properties then skip the locked name lookup.
    /// </summary>
    private static readonly int s_colorId = Shader.PropertyToId("_Color");
    private static readonly int s_mainTexId = Shader.PropertyToId("_MainTex");

    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Vector4> _vectors = new();
    /// <summary>
    /// A null texture still occupies its key: HasProperty answers true, while GetTexture answers
    /// null just as for a property never set.
    /// </summary>
    private readonly Dictionary<int, Texture?> _textures = new();
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
        // Seeds white because GetColor answers Color.Clear for a missing entry;
        // HasProperty("_Color") is therefore true from the start.
        _vectors[s_colorId] = (Color)Color.White;
    }

    /// <summary>A copy of another material: shader, values and keywords.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        // Needs no white seed: "_Color" arrives with the source's vectors, and the render queue is
        // copied too.
        CopyPropertiesFromMaterial(source);
    }

    public Shader Shader
    {
        get => _shader;
        set => _shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Color Color
    {
        get => GetColor(s_colorId);
        set => SetColor(s_colorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(s_mainTexId);
        set => SetTexture(s_mainTexId, value);
    }

    public int RenderQueue { get; set; } = 3000;

    public string[] ShaderKeywords => _keywords.ToArray();

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToId(name));

    /// <summary>
    /// One id can sit in several tables, as setting a float doesn't remove a vector stored under
    /// the same name.
    /// </summary>
    public bool HasProperty(int id) => _floats.ContainsKey(id) || _vectors.ContainsKey(id) || _textures.ContainsKey(id);

    public void SetFloat(string name, float value) => _floats[Shader.PropertyToId(name)] = value;
    public void SetFloat(int id, float value) => _floats[id] = value;
    public float GetFloat(string name) => GetFloat(Shader.PropertyToId(name));
    public float GetFloat(int id) => _floats.TryGetValue(id, out float v) ? v : 0f;

    /// <summary>
    /// Stored as float, so ints are exact only up to 16,777,216 in magnitude; 16,777,217 reads back
    /// as 16,777,216.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);
    public void SetInt(int id, int value) => SetFloat(id, value);
    public int GetInt(string name) => (int)GetFloat(name);
    /// <summary>
    /// The cast drops the fraction: 2.7 gives 2 and -2.7 gives -2.
    /// </summary>
    public int GetInt(int id) => (int)GetFloat(id);

    public void SetVector(string name, Vector4 value) => _vectors[Shader.PropertyToId(name)] = value;
    public void SetVector(int id, Vector4 value) => _vectors[id] = value;
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToId(name));
    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out Vector4 v) ? v : Vector4.Zero;

    public void SetColor(string name, Color value) => _vectors[Shader.PropertyToId(name)] = value;
    public void SetColor(int id, Color value) => _vectors[id] = value;
    public Color GetColor(string name) => GetColor(Shader.PropertyToId(name));
    public Color GetColor(int id) => _vectors.TryGetValue(id, out Vector4 v) ? (Color)v : Color.Clear;

    public void SetTexture(string name, Texture? value) => _textures[Shader.PropertyToId(name)] = value;
    public void SetTexture(int id, Texture? value) => _textures[id] = value;
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToId(name));
    public Texture? GetTexture(int id) => _textures.TryGetValue(id, out Texture? t) ? t : null;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);
    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Fills the lists (cleared first) with the float and vector (colour) values set, by property id.</summary>
    public void GetProperties(List<KeyValuePair<int, float>> floats, List<KeyValuePair<int, Vector4>> vectors)
    {
        ArgumentNullException.ThrowIfNull(floats);
        ArgumentNullException.ThrowIfNull(vectors);
        floats.Clear();
        vectors.Clear();
        foreach (var kv in _floats) floats.Add(kv);
        foreach (var kv in _vectors) vectors.Add(kv);
    }

    /// <summary>Replaces this material's values and keywords with those of <paramref name="source"/> (the shader stays).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Must come before the clears: copying from itself would otherwise empty the tables and
        // then find nothing to copy.
        if (ReferenceEquals(source, this)) return;
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
        _keywords.Clear();
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        // Copies references, so both materials share the same texture objects, while later
        // SetTexture calls affect only one.
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (string k in source._keywords) _keywords.Add(k);
        RenderQueue = source.RenderQueue;
    }
}
