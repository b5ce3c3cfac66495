using Engine;

namespace QON;

public partial class SymbolText
{
    private static readonly List<SymbolText> Temps = new();

    static SymbolText() => Font.TextureRebuilt += RebuildForFont;

    /// <summary>
    /// A font's atlas was rebuilt: every enabled component whose markup uses the font (other than as its own
    /// font, which the base text handles) builds its vertices again, once each. Re-entry while it runs is ignored.
    /// </summary>
    public static void RebuildForFont(Font font)
    {
        if (Temps.Count != 0)
            return;
        foreach (SymbolText t in ActiveList)
        {
            if (ReferenceEquals(t.EffectiveFont, font))
                continue;
            if (t.isUsedFont(font))
                Temps.Add(t);
        }
        try
        {
            for (int i = 0; i < Temps.Count; i++)
            {
                try { Temps[i].FontTextureChangedOther(); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        finally
        {
            Temps.Clear();
        }
    }

    /// <summary>
    /// A font of the markup was rebuilt: inside the canvas rebuild the vertices are built at once, otherwise
    /// everything is marked dirty. Nothing while this component builds its own vertices.
    /// </summary>
    public void FontTextureChangedOther()
    {
        if (IsDestroyed || DisableFontTextureRebuiltCallback || !IsActiveAndEnabled)
            return;
        if (CanvasUpdateRegistry.IsRebuildingGraphics() || CanvasUpdateRegistry.IsRebuildingLayout())
            UpdateGeometry();
        else
            SetAllDirty();
    }

    /// <summary>The spacing table changed for <paramref name="font"/>: components that follow it lay out again.</summary>
    public static void OnFontWordSpaceing(Font font)
    {
        foreach (SymbolText t in ActiveList)
            if (t.wordSpacing == -1 && t.isUsedFont(font))
                t.SetAllDirty();
    }
}
