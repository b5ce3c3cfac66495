using System.IO.Compression;
using Tarn;

namespace Player;

/// <summary>Why an installed package gave the launcher no launch screen, in words for the player's message.</summary>
internal static class InstalledPackageCheck
{
    /// <summary>What is wrong with the package at <paramref name="path"/>: unreadable as a zip, or its launch screen.</summary>
    public static string Problem(string path)
    {
        string entry = "assets/" + StartInit.LoginBundleFile;
        try
        {
            using var zip = ZipFile.OpenRead(path);
            var login = zip.GetEntry(entry);
            if (login == null) return "it holds no " + entry;
            using (var s = login.Open()) s.CopyTo(Stream.Null);
            return "its " + entry + " is no launch-screen bundle";
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return "it is no readable zip: " + e.Message;
        }
    }
}
