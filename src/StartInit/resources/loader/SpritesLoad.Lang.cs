using Engine;
using Tarn;

namespace Kp;

public static partial class SpritesLoad
{
    // Counts the switches asked for: only the last one asked for is applied when its atlas arrives.
    private static int s_langSwitch;

    /// <summary>Switches the sprite paths and the language atlas to <paramref name="lang"/>; calls
    /// <paramref name="func"/> once when done. Of quick switches the last requested wins: an earlier one whose
    /// atlas arrives later only calls its <paramref name="func"/>.</summary>
    public static void SetLang(ILang lang, Action func)
    {
        int mine = ++s_langSwitch;
        if (lang_asset != null)
        {
            lang_asset.Destroy();
            lang_asset = null;
        }
        if (lang.code == "中文")
        {
            RsetLang(lang);
            func();
            return;
        }
        // Two events join: the atlas load's end and the return of this call; the second runs the switch.
        int countdown = 2;
        void Join()
        {
            if (--countdown == 0)
            {
                if (mine == s_langSwitch)
                    RsetLang(lang);
                func();
            }
        }
        lang_asset = new Atlas("Assets/Atlas/lang_atlas_" + lang.res + "_a.spriteatlas", Join);
        Join();
    }

    internal static void RsetLang(ILang lang) => ForEach(sd => sd.ResetLang(lang));

    public static Sprite LangTo(Sprite sprite)
    {
        if (lang_asset == null || sprite == null) return sprite;
        return lang_asset.GetSprite(sprite.Name, out var s) ? s : sprite;
    }

    public static Sprite GetSprite(string name)
    {
        if (lang_asset == null || name == null) return null;
        return lang_asset.GetSprite(name, out var s) ? s : null;
    }
}
