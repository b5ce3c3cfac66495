namespace Tarn;

/// <summary>Decides how a bundle is opened; the game logic may install any of the four kinds or its own.</summary>
public static class ABFactory
{
    /// <summary>(archive file, byte offset, length) to an opening bundle; a file region by default.</summary>
    public static Func<string, int, int, IAB> CreateAB = FileOffset.Create;
}
