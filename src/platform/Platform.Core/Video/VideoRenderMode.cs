namespace Engine;

/// <summary>Where a <see cref="VideoPlayer"/> puts its frames.</summary>
public enum VideoRenderMode
{
    /// <summary>Into <see cref="VideoPlayer.TargetTexture"/>.</summary>
    RenderTexture = 2,
    /// <summary>Nowhere: frames are decoded and counted only.</summary>
    APIOnly = 4,
}
