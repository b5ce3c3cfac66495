using Engine;

namespace Player;

/// <summary>
/// "LoginURL.txt" in local storage: the launcher takes the address of the server configuration from its first
/// line, before the package's copy. The player's --login-url option writes it.
/// </summary>
internal static class LoginUrlFile
{
    public const string FileName = "LoginURL.txt";

    /// <summary>An absolute http or https address, or the text "NO" (no download).</summary>
    public static bool IsValid(string url)
        => url == "NO" || (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == "http" || uri.Scheme == "https"));

    /// <summary>Writes the address as the file's only line; false (with the reason on the error output) when that fails.</summary>
    public static bool Write(string url)
    {
        string file = Path.Combine(App.PersistentDataPath, FileName);
        try
        {
            File.WriteAllText(file, url + "\n");
            EngineLog.Info($"{FileName}: {url}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write {file}: {e.Message}");
            return false;
        }
    }
}
