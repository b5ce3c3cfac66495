namespace QON;

/// <summary>A named frame animation of sprites, built by the resource side.</summary>
public class Cartoon
{
    public string name;
    public Frame[] frames;
    public float space;
    public int width;
    public int height;

    public Cartoon()
    {
        space = 2.0f;
    }

    /// <summary>One frame: the sprite and the seconds it is shown.</summary>
    public class Frame
    {
        public ISprite sprite;
        public float delay;
    }
}
