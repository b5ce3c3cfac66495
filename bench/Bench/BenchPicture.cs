using Engine;
using QON;

namespace Bench;

/// <summary>A 16 by 16 picture of one colour, as the rich text's sprite lookups hand out.</summary>
internal sealed class BenchPicture : ISprite
{
    private readonly Sprite _sprite;

    public BenchPicture(Color32 c)
    {
        var px = new Color32[16 * 16];
        Array.Fill(px, c);
        _sprite = Sprite.Create(new Texture2D(16, 16, px), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
    }

    public int width => 16;
    public int height => 16;
    public void AddRef() { }
    public void SubRef() { }
    public Sprite Get() => _sprite;

    /// <summary>A two-frame emoticon named <paramref name="name"/>, 16 by 12.</summary>
    public static Cartoon Emoticon(string name) => new()
    {
        name = name, width = 16, height = 12,
        frames = new[]
        {
            new Cartoon.Frame { sprite = new BenchPicture(new Color32(255, 200, 0, 255)), delay = 0.1f },
            new Cartoon.Frame { sprite = new BenchPicture(new Color32(0, 200, 255, 255)), delay = 0.1f },
        },
    };
}
