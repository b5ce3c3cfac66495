namespace Engine;

/// <summary>How an image lays its sprite over the rect.</summary>
public enum ImageType
{
    /// <summary>Stretched over the rect (or kept in aspect).</summary>
    Simple,

    /// <summary>Nine parts: corners keep their border size, edges and middle stretch.</summary>
    Sliced,

    /// <summary>Repeated at its pixel size (edges and corners of a bordered sprite kept, the middle repeated).</summary>
    Tiled,

    /// <summary>A part of it shown by fill amount, method and origin.</summary>
    Filled,
}
