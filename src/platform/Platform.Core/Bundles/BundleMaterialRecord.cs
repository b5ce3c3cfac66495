/*
 * Turns a material into a flat run of bytes and back. Write and Read go through the same sequence:
 * two strings, four floats, then three lists, each preceded by its count. Nothing in the bytes
 * names a field, so a change to one method must be mirrored in the other.
 */
using static Engine.Bundles.BundleStreamWriter;

namespace Engine.Bundles;

/// <summary>A material as the bundle stores it.</summary>
public sealed class BundleMaterialRecord
{
    public string Name = "";
    public string Shader = "";
    public float R = 1, G = 1, B = 1, A = 1;
    public List<(string Name, float Value)> Floats = new();
    public List<(string Name, float X, float Y, float Z, float W)> Vectors = new();
    public List<(string Name, string Texture)> Textures = new();

    public void Write(Stream s)
    {
        WriteString(s, Name);
        WriteString(s, Shader);
        WriteSingle(s, R); WriteSingle(s, G); WriteSingle(s, B); WriteSingle(s, A);
        Write7BitInt(s, Floats.Count);
        foreach (var f in Floats) { WriteString(s, f.Name); WriteSingle(s, f.Value); }
        Write7BitInt(s, Vectors.Count);
        foreach (var v in Vectors) { WriteString(s, v.Name); WriteSingle(s, v.X); WriteSingle(s, v.Y); WriteSingle(s, v.Z); WriteSingle(s, v.W); }
        Write7BitInt(s, Textures.Count);
        foreach (var t in Textures) { WriteString(s, t.Name); WriteString(s, t.Texture); }
    }

    /// <summary>
    /// Taken by ref so that the caller's reader ends up just past this record; a copy would leave
    /// it at the start.
    /// </summary>
    public static BundleMaterialRecord Read(ref BundleSpanReader r)
    {
        // Initializers run in the order written, which keeps these reads in step with the bytes.
        var m = new BundleMaterialRecord
        {
            Name = r.ReadString(),
            Shader = r.ReadString(),
            R = r.ReadSingle(), G = r.ReadSingle(), B = r.ReadSingle(), A = r.ReadSingle(),
        };
        // A count larger than the data can fill ends in the reader's BundleFormatException; a
        // negative one gives an empty list.
        int n = r.Read7BitInt();
        for (int i = 0; i < n; i++) m.Floats.Add((r.ReadString(), r.ReadSingle()));
        n = r.Read7BitInt();
        for (int i = 0; i < n; i++) m.Vectors.Add((r.ReadString(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
        n = r.Read7BitInt();
        for (int i = 0; i < n; i++) m.Textures.Add((r.ReadString(), r.ReadString()));
        return m;
    }
}
