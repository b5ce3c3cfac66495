using Engine;

namespace Kp.UI
{
    /// <summary>A frame list for <see cref="AnimSprites"/>: sprites shown at <see cref="FPS"/> frames per second.</summary>
    public class Cartoon : Behaviour
    {
        public Sprite[] sprites;
        public float FPS = 10f;

        public int Count => sprites == null ? 0 : sprites.Length;

        public Sprite this[int index] => sprites[index];

        public float fps => FPS;
    }
}
