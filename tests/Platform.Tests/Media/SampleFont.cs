/*
 * Finds the sample font by walking up from the test's output folder, reads it once and parses it
 * for the tests.
 */
using Engine.Media;

namespace Platform.Tests.Media;

/// <summary>The font shipped in samples/fonts, found from the test's output folder.</summary>
internal static class SampleFont
{
    /// <summary>
    /// Read on first use and then shared by all callers, so a test that alters the bytes must clone
    /// them first.
    /// </summary>
    private static readonly Lazy<byte[]> Bytes = new(() => File.ReadAllBytes(Path));

    public static string Path
    {
        get
        {
            // The parent of the root is null, which ends the search.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                string candidate = System.IO.Path.Combine(dir.FullName, "samples", "fonts", "WenQuanYiMicroHei.ttf");
                if (File.Exists(candidate))
                    return candidate;
            }
            throw new FileNotFoundException("samples/fonts/WenQuanYiMicroHei.ttf not found above the test folder");
        }
    }

    public static byte[] Data => Bytes.Value;

    /// <summary>
    /// Parses anew on each call; only the bytes are shared.
    /// </summary>
    public static TrueTypeFont Load()
    {
        Assert.True(TrueTypeFont.TryLoad(Data, out var font));
        return font;
    }
}
