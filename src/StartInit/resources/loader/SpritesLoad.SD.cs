/*
 * Holds one sprite's info and its lazily made handle, and moves its path between languages.
 * ResetLang takes the stored default path or one built by LangPath, then drops the old handle, so
 * the next GetQONSprite makes one from the new path.
 */
using QON;
using Tarn;

namespace Kp;

public static partial class SpritesLoad
{
    /// <summary>One sprite descriptor: its info, its sprite handle (made on first request) and its language.</summary>
    public class SD
    {
        public const string langRoot = "Assets/Arts/UIData/lang/";

        public SpriteInfo info;
        public SSprite sprite;
        public int curLang;

        public SD(SpriteInfo info)
        {
            this.info = info;
            curLang = Lang.defaultLang.systemLanguage;
        }

        public ISprite GetQONSprite() => sprite ??= new SSprite(info);

        public void ResetLang(ILang lang)
        {
            if (curLang == lang.systemLanguage) return;
            curLang = lang.systemLanguage;
            if (ReferenceEquals(lang, Lang.defaultLang))
            {
                if (info.assetPath == info.defluatAssetPath) return;
                info.assetPath = info.defluatAssetPath;
            }
            else
            {
                string ap = LangPath(info.assetPath, lang.code);
                // The path changes only to a sprite that the atlas index lists; otherwise path and
                // handle stay as they are.
                if (ap == null || !SpriteAtlasInfo.HasSprite(ap)) return;
                info.assetPath = ap;
            }
            if (sprite != null)
            {
                sprite.Release();
                sprite = null;
            }
        }

        private static string LangPath(string path, string code)
        {
            if (path.StartsWith(langRoot, StringComparison.Ordinal))
            {
                // With code "fr", "en/icons/x.png" after the root becomes "fr/icons/x.png": only
                // the language folder is swapped.
                string rest = path.Substring(langRoot.Length);
                int slash = rest.IndexOf('/');
                rest = slash >= 0 ? rest.Substring(slash + 1) : "";
                return langRoot + code + "/" + rest;
            }
            if (path.StartsWith(icons_root, StringComparison.Ordinal))
            {
                string rest = path.Substring(icons_root.Length);
                int at = rest.IndexOf('@');
                string name = at >= 0 ? rest.Substring(at + 1) : rest.Substring(rest.LastIndexOf('/') + 1);
                return langRoot + code + "/icons/" + name;
            }
            if (path.StartsWith(sprites_root, StringComparison.Ordinal))
                return langRoot + code + "/" + path.Substring(path.LastIndexOf('/') + 1);
            // A path under none of these roots has no language variant; null makes ResetLang keep
            // it.
            return null;
        }
    }
}
