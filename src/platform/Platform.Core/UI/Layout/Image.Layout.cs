/*
 * Computes Image's layout sizes from the active sprite each time they are read, so the two
 * calculate methods have nothing to prepare.
 */
namespace Engine;

/// <summary>Image sizes for the layout: the sprite's size (none without a sprite); sliced and tiled images prefer their border sizes.</summary>
public partial class Image : ILayoutElement
{
    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float MinWidth => 0f;

    public virtual float PreferredWidth
    {
        get
        {
            if (ActiveSprite is not { } s) return 0f;
            // Borders of 10 and 14 with a multiplier of 2 give 12.
            if (Type is ImageType.Sliced or ImageType.Tiled) return (s.Border.x + s.Border.z) / _pixelsPerUnitMultiplier;
            return s.OriginalSize.x / _pixelsPerUnitMultiplier;
        }
    }

    /// <summary>
    /// Negative means not given, so LayoutUtility passes on to other elements, whereas the 0 of
    /// MinWidth counts as given.
    /// </summary>
    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    public virtual float PreferredHeight
    {
        get
        {
            if (ActiveSprite is not { } s) return 0f;
            if (Type is ImageType.Sliced or ImageType.Tiled) return (s.Border.y + s.Border.w) / _pixelsPerUnitMultiplier;
            return s.OriginalSize.y / _pixelsPerUnitMultiplier;
        }
    }

    public virtual float FlexibleHeight => -1f;

    public virtual int LayoutPriority => 0;
}
