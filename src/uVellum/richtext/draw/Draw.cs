using Engine;

namespace QON;

/// <summary>A child object of a rich-text component that owns one mesh, one material and one texture.</summary>
public interface Draw
{
    DrawType type { get; }

    long key { get; set; }

    Material srcMat { get; set; }

    Texture texture { get; set; }

    CanvasRenderer canvasRenderer { get; }

    RectTransform rectTransform { get; }

    /// <summary>Advances effects and animation by one frame.</summary>
    void UpdateSelf(float deltaTime);

    void FillMesh(Mesh mesh);

    /// <summary>Sets the material (after the component's material modifiers) with the draw's texture.</summary>
    void UpdateMaterial(Material mat);

    /// <summary>Drops everything it holds before going back to its pool.</summary>
    void Release();

    void DestroySelf();

    /// <summary>Called each time the pool hands the object out.</summary>
    void OnInit();
}
