using static Engine.Bundles.BundleStreamWriter;

namespace Engine.Bundles;

/// <summary>A sprite as the bundle stores it: a rectangle of a texture entry (pixels, origin bottom-left).</summary>
public sealed class BundleSpriteRecord
{
    public string Name = "";
    /// <summary>Entry name of the texture (same bundle first, then any open bundle).</summary>
    public string Texture = "";
    public float X, Y, Width, Height;
    public float PivotX = 0.5f, PivotY = 0.5f;
    public float PixelsPerUnit = 100f;
    public float BorderLeft, BorderBottom, BorderRight, BorderTop;

    public void Write(Stream s)
    {
        WriteString(s, Name);
        WriteString(s, Texture);
        WriteSingle(s, X); WriteSingle(s, Y); WriteSingle(s, Width); WriteSingle(s, Height);
        WriteSingle(s, PivotX); WriteSingle(s, PivotY);
        WriteSingle(s, PixelsPerUnit);
        WriteSingle(s, BorderLeft); WriteSingle(s, BorderBottom); WriteSingle(s, BorderRight); WriteSingle(s, BorderTop);
    }

    public static BundleSpriteRecord Read(ref BundleSpanReader r) => new()
    {
        Name = r.ReadString(),
        Texture = r.ReadString(),
        X = r.ReadSingle(), Y = r.ReadSingle(), Width = r.ReadSingle(), Height = r.ReadSingle(),
        PivotX = r.ReadSingle(), PivotY = r.ReadSingle(),
        PixelsPerUnit = r.ReadSingle(),
        BorderLeft = r.ReadSingle(), BorderBottom = r.ReadSingle(), BorderRight = r.ReadSingle(), BorderTop = r.ReadSingle(),
    };
}
