namespace Kp.UI.State;

/// <summary>
/// The shared agent of each element kind, indexed by the kind's value. Kinds whose components this client does
/// not have yet keep an empty slot, as does <see cref="Type.ImageModel"/>: their elements are skipped.
/// </summary>
public static class Factory
{
    public static readonly ElementAgent[] factorys = Build();

    static ElementAgent[] Build()
    {
        var agents = new ElementAgent[(int)Type.Max];
        agents[(int)Type.Go] = Create<GoEA>("对象");
        agents[(int)Type.UImage] = Create<UImageEA>("U精灵");
        agents[(int)Type.UText] = Create<UTextEA>("U文本");
        agents[(int)Type.UTextFont] = Create<UTextFontEA>("U字体");
        agents[(int)Type.UAlpha] = Create<UAlphaEA>("U透明");
        agents[(int)Type.UWidth] = Create<UWidthEA>("U宽度");
        agents[(int)Type.UHeight] = Create<UHeightEA>("U高度");
        agents[(int)Type.UColor] = Create<UColorEA>("U颜色");
        agents[(int)Type.UMaterial] = Create<UMaterialEA>("U材质");
        agents[(int)Type.Behaviour] = Create<EABehaviour>("组件");
        agents[(int)Type.Graphic] = Create<UGraphicEA>("射线检测");
        agents[(int)Type.Pos] = Create<PositionEA>("位置");
        agents[(int)Type.PosY] = Create<PositionYEA>("位置Y");
        agents[(int)Type.AnchoredPos] = Create<RPositionEA>("R位置");
        agents[(int)Type.Rect] = Create<RRectEA>("R对齐");
        agents[(int)Type.AnchoredPosY] = Create<RectTransformPosY>("描位Y");
        agents[(int)Type.Rotate] = Create<RotateEA>("旋转");
        agents[(int)Type.Scale] = Create<ScaleEA>("缩放");
        agents[(int)Type.StateRoot] = Create<StateRootEA>("状态");
        return agents;
    }

    // The display name is the kind's label for authoring tools; it is not kept.
    static T Create<T>(string name) where T : ElementAgent, new() => new T();

    // Kinds already reported as having no agent (main thread only).
    static readonly HashSet<int> s_reported = new();

    /// <summary>Forgets which kinds were reported (tests start from none).</summary>
    internal static void ForgetReported() => s_reported.Clear();

    /// <summary>The agent of the element's kind, or none for a kind without one; the first element of each such
    /// kind is logged, so an author learns why it does nothing.</summary>
    public static ElementAgent GetAgent(Element element)
    {
        int i = (int)element.type;
        var agent = (uint)i < (uint)factorys.Length ? factorys[i] : null;
        if (agent == null && s_reported.Add(i))
            Log.Warning("state element kind {0} has no agent here: its elements are skipped", element.type);
        return agent;
    }
}
