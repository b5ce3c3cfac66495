namespace Engine;

/// <summary>Where a root canvas draws: over the screen in pixels, or in front of a camera, or in the world.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}
