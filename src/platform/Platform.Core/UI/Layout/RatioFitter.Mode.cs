/*
 * Nests the fitter's mode enum in its partial class, with explicitly numbered values.
 */
namespace Engine;

public partial class AspectRatioFitter
{
    /// <summary>What the aspect ratio drives.</summary>
    public enum Mode
    {
        None = 0,
        WidthControlsHeight = 1,
        HeightControlsWidth = 2,
        FitInParent = 3,
        EnvelopeParent = 4,
    }
}
