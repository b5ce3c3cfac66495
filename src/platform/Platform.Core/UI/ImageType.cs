namespace Engine;

public enum ImageType
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}
