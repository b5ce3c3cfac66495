namespace Engine;

public partial class ContentSizeFitter
{
    /// <summary>How one axis is sized.</summary>
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }
}
