namespace Kp.UI.State;

/// <summary>
/// The shared agent of each element kind, indexed by the kind's value. <see cref="Type.ImageModel"/> keeps an
/// empty slot: its elements are skipped with a logged error.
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
        agents[(int)Type.UOutlineColor] = Create<UOutlineColorEA>("U描边颜色");
        agents[(int)Type.UOutlineExColor] = Create<UOutlineExColorEA>("U描边颜色Ex");
        agents[(int)Type.UAlpha] = Create<UAlphaEA>("U透明");
        agents[(int)Type.UWidth] = Create<UWidthEA>("U宽度");
        agents[(int)Type.UHeight] = Create<UHeightEA>("U高度");
        agents[(int)Type.UColor] = Create<UColorEA>("U颜色");
        agents[(int)Type.UMaterial] = Create<UMaterialEA>("U材质");
        agents[(int)Type.UGradient] = Create<UGradientEA>("U颜色渐变");
        agents[(int)Type.UGreyColor] = Create<UGreyColorEA>("U灰图颜色");
        agents[(int)Type.CanvasGroup] = Create<CanvasGroupEA>("透明");
        agents[(int)Type.Behaviour] = Create<EABehaviour>("组件");
        agents[(int)Type.GreyObject] = Create<EAGreyObject>("置灰组件");
        agents[(int)Type.Graphic] = Create<UGraphicEA>("射线检测");
        agents[(int)Type.PlayCartoon] = Create<PlayCartoon>("序列桢");
        agents[(int)Type.SpriteRenderder] = Create<SpriteRendererEA>("2D精灵");
        agents[(int)Type.Pos] = Create<PositionEA>("位置");
        agents[(int)Type.PosY] = Create<PositionYEA>("位置Y");
        agents[(int)Type.AnchoredPos] = Create<RPositionEA>("R位置");
        agents[(int)Type.Rect] = Create<RRectEA>("R对齐");
        agents[(int)Type.AnchoredPosY] = Create<RectTransformPosY>("描位Y");
        agents[(int)Type.Rotate] = Create<RotateEA>("旋转");
        agents[(int)Type.Scale] = Create<ScaleEA>("缩放");
        agents[(int)Type.StateRoot] = Create<StateRootEA>("状态");
        agents[(int)Type.PlayAnim] = Create<PlayAnim>("动画");
        agents[(int)Type.SoundByRes] = Create<PlayAudioSound>("资音");
        agents[(int)Type.CameraFlags] = Create<CameraFlagsElement>("相清");
        return agents;
    }

    // The display name is the kind's label for authoring tools; it is not kept.
    static T Create<T>(string name) where T : ElementAgent, new() => new T();

    /// <summary>The agent of the element's kind, or none for a kind without one (<see cref="Type.ImageModel"/>, "Max"
    /// or an index past the table). Each such element is logged as an error once, so an author learns why it does nothing.</summary>
    public static ElementAgent GetAgent(Element element)
    {
        int i = (int)element.type;
        var agent = (uint)i < (uint)factorys.Length ? factorys[i] : null;
        if (agent == null && element.MarkReported())
            Log.Error("element:{0} target:{1} kind {2} has no agent: skipped", element.type_key,
                element.target ? element.target.Name : "null", element.type);
        return agent;
    }
}
