using System.Text;
using Tarn;
using XTools;

namespace Kp;

/// <summary>
/// Reads entries of the current resource pack: data files under "Data/" and game-logic module
/// images under "Dll/". Streams handed out belong to the caller. Keeps no state but one scratch
/// buffer, which serves one caller at a time.
/// </summary>
public static class TextLoad
{
    const string DataPrefix = "Data/";
    const string DllPrefix = "Dll/";
    const string AddressFolder = "DataAddress/";
    const int CopyBufferSize = 1024 * 1024;

    /// <summary>Scratch buffer of <see cref="GetBytes(string, out int)"/>; grows, never shrinks.</summary>
    public static byte[] temp_bytes;

    // Tests point this at their own folder; otherwise the local storage root holds.
    internal static string LocalBaseOverride;
    static string LocalBase => LocalBaseOverride ?? ResourcesPath.LocalBasePath;

    /// <summary>A stream over "Data/" + <paramref name="key"/>, or null.</summary>
    public static Stream GetStream(string key) => ResourcesPack.FindBaseStream(DataPrefix + key);

    /// <summary>A stream over the full entry name <paramref name="key"/>, or null.</summary>
    internal static Stream GetTextByPath(string key) => ResourcesPack.FindBaseStream(key);

    /// <summary>Whether the pack holds the full entry name <paramref name="key"/>.</summary>
    public static bool has(string key) => ResourcesPack.IsExistFile(key);

    /// <summary>The entry as UTF-8 text (a byte-order mark honoured); "" when missing.</summary>
    public static string GetString(string key)
    {
        var stream = GetStream(key);
        if (stream == null)
            return "";
        using var reader = new StreamReader(stream, Encoding.UTF8, true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The entry in the shared buffer <see cref="temp_bytes"/>, which may be longer than the entry
    /// and is overwritten by the next call; null with length 0 when missing.
    /// </summary>
    public static byte[] GetBytes(string key, out int lenght)
    {
        if (!GetBytes(key, ref temp_bytes, out lenght))
            return null;
        return temp_bytes;
    }

    /// <summary>
    /// Reads the entry into <paramref name="bytes"/> when it fits (the rest cleared), else into a new
    /// array of exactly its length; false with <paramref name="bytes"/> untouched when missing.
    /// </summary>
    public static bool GetBytes(string key, ref byte[] bytes, out int lenght)
    {
        lenght = 0;
        var stream = GetStream(key);
        if (stream == null)
            return false;
        using (stream)
        {
            lenght = checked((int)stream.Length);
            if (bytes != null && bytes.Length >= lenght)
                Array.Clear(bytes);
            else
                bytes = new byte[lenght];
            stream.ReadExactly(bytes, 0, lenght);
        }
        return true;
    }

    /// <summary>The whole entry "Dll/" + <paramref name="key"/>; a missing entry throws.</summary>
    public static byte[] GetDllBytes(string key)
    {
        var stream = ResourcesPack.FindBaseStream(DllPrefix + key)
                     ?? throw new FileNotFoundException("resource pack has no entry " + DllPrefix + key);
        using (stream)
        {
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
    }

    /// <summary>Parses a dotted version of two to four numbers; null (logged) on failure.</summary>
    internal static Version GetVersion(string version)
    {
        try
        {
            return XTools.VersionText.Parse(version);
        }
        catch (Exception ex)
        {
            Log.Error("version " + version);
            Log.Exception(ex);
            return null;
        }
    }

    /// <summary>
    /// A local file holding "Data/" + <paramref name="key"/> that matches the current pack version,
    /// copied to "DataAddress/" under local storage when needed; null when the entry is missing.
    /// A failure while copying reaches the caller; the partial copy then has no ".version" file.
    /// </summary>
    public static string GetFileaAddress(string key)
    {
        if (!EntryName.IsSafe(key))
            throw new ArgumentException("data key \"" + key + "\" would leave its folder", nameof(key));
        string path = LocalBase + AddressFolder + key;
        string side = path + ".version";
        var current = ResourcesPack.Instance?.config?.version;

        if (File.Exists(path) && File.Exists(side))
        {
            // A copy from a pack without a version has an empty side file and matches such a pack.
            string text = File.ReadAllText(side);
            if (current == null ? text.Length == 0 : text.Length != 0 && GetVersion(text) == current)
                return path;
        }
        if (File.Exists(path))
            File.Delete(path);
        if (File.Exists(side))
            File.Delete(side);

        var stream = GetStream(key);
        if (stream == null)
            return null;
        using (stream)
        {
            int slash = path.LastIndexOf('/');
            Directory.CreateDirectory(path.Substring(0, slash));
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (!Utility.CopyStream(stream, file, new byte[CopyBufferSize]))
                    throw new IOException("copying " + DataPrefix + key + " to " + path + " failed");
            }
            File.WriteAllText(side, current?.ToString() ?? "");
        }
        return path;
    }
}
