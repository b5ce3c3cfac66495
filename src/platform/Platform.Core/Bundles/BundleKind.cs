namespace Engine.Bundles;

/// <summary>The kind of one bundle entry; the values are stored in the bundle file.</summary>
public enum BundleKind : byte
{
    Texture = 1,
    Sprite = 2,
    SpriteAtlas = 3,
    Font = 4,
    Shader = 5,
    Material = 6,
    Text = 7,
    Bytes = 8,
    AudioClip = 9,
    Template = 10,
    Scene = 11,
    Skeleton = 12,
}
