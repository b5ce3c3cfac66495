using Engine;
using Tarn;

namespace Kp
{
    /// <summary>The per-font letter-spacing table, a component of the template "FontWordSpacing"; once loaded it
    /// serves <see cref="TextEx"/> and the rich-text component.</summary>
    public class FontWordSpacing : Behaviour
    {
        [Serializable]
        public class FontInfo
        {
            public Font font;
            public float wordSpacing;

            public bool IsEquals(FontInfo other) => other != null && font == other.font && wordSpacing == other.wordSpacing;
        }

        public const string TemplateName = "FontWordSpacing";
        public FontInfo[] fontInfos;
        public static FontWordSpacing instance;

        /// <summary>Loads the table's template (kept loaded) and installs its lookup; a failed load logs an error and calls <paramref name="onend"/>.</summary>
        public static void Init(Action onend = null)
        {
            RALoad.LoadPrefab(TemplateName, request =>
            {
                if (request?.asset is not Template template)
                {
                    Log.Error("FontWordSpacing: template {0} not loaded; texts keep their own spacing", TemplateName);
                    onend?.Invoke();
                    return;
                }
                request.AddRef();
                OnLoadEnd(template.Root, onend);
            });
        }

        public static void OnLoadEnd(SceneObject templateObject, Action onend)
        {
            instance = templateObject ? templateObject.GetComponent<FontWordSpacing>() : null;
            TextEx.WorldSpacingByFont = GetWorldSpacingByFont;
            QON.SymbolText.WorldSpacingByFont = GetWorldSpacingByFont;
            onend?.Invoke();
        }

        /// <summary>The first table entry's spacing for the font; 0 without a table or an entry.</summary>
        public static float GetWorldSpacingByFont(Font font)
        {
            if (font == null || instance == null || instance.fontInfos == null) return 0f;
            foreach (var info in instance.fontInfos)
                if (info != null && info.font == font) return info.wordSpacing;
            return 0f;
        }

        protected override void OnDestroyed()
        {
            if (instance == this) instance = null;
            TextEx.WorldSpacingByFont = null;
        }
    }
}
