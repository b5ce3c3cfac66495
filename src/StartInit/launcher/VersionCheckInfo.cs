using System.Collections;

namespace Tarn;

/// <summary>
/// Compares a server's version text with the local copy of it. Yield <see cref="Check"/> from a
/// routine and read the fields once <see cref="isDone"/> is set.
/// </summary>
public class VersionCheckInfo
{
    /// <summary>The download of the server's version text.</summary>
    public IHttpDown http_v;

    /// <summary>The local version file's path.</summary>
    public string lv;

    /// <summary>The local file list's path.</summary>
    public string lf;

    public string server_version;
    public string local_version;
    public bool isDone;

    /// <summary>The local copy is current.</summary>
    public bool isSameVersion;

    /// <summary>
    /// Fetches serverUrl + versionFileName and compares it, exactly, with localPath +
    /// versionFileName when that file and localPath + filelistFileName both exist. A byte-order
    /// mark is removed from both texts.
    /// </summary>
    public IEnumerator Check(string serverUrl, string localPath, string versionFileName, string filelistFileName)
    {
        http_v = StartInit.DownSmallFile(serverUrl + versionFileName, 0);
        while (!http_v.isDone)
            yield return null;

        if (http_v.error != null)
        {
            isDone = true;
            Log.Error("{0} error:{1}", http_v.url, http_v.error);
            yield break;
        }

        // The local text is read without its byte-order mark; the server's must be too, or one
        // saved with a mark would never match.
        server_version = ABServerInfo.ReadText(http_v.bytes) ?? "";
        lv = localPath + versionFileName;
        lf = localPath + filelistFileName;
        try
        {
            if (File.Exists(lv) && File.Exists(lf))
            {
                local_version = File.ReadAllText(lv);
                if (local_version == server_version)
                    isSameVersion = true;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        isDone = true;
    }
}
