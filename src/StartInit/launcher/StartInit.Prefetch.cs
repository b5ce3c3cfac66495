using Engine;
using Kp;

namespace Tarn;

public partial class StartInit
{
    private static Task<byte[]> s_loginBundleRead;

    /// <summary>
    /// Starts reading the launch-screen bundle (<see cref="LoginBundleFile"/>) from the installed package on a pool
    /// thread, for the launcher's creation to take instead of reading it then. Call it before anything else opens
    /// the package, and only when a launcher will be created: the launcher waits for the read before it touches the
    /// package itself. A failed or empty read is done again at creation, as without a prefetch. Once read, the
    /// bundle's templates are prepared on another pool thread (<see cref="AssetBundle.PrepareTemplates"/>).
    /// </summary>
    public static void PrefetchLoginScreen()
    {
        s_loginBundleRead ??= Task.Run(() =>
        {
            var bytes = StreamingAssetLoad.GetFileBytes(LoginBundleFile);
            // The launcher takes the bytes at once; the template's first parse is prepared beside it.
            if (bytes != null) Task.Run(() => PrepareLoginScreen(bytes));
            return bytes;
        });
    }

    private static void PrepareLoginScreen(byte[] bytes)
    {
        try
        {
            AssetBundle.PrepareTemplates(bytes);
        }
        catch (Exception e)
        {
            // Only time is lost: the launcher's own load does the same work and reports what is wrong.
            EngineLog.Warning("launch screen preparation stopped: " + e.Message);
        }
    }

    // The prefetched launch-screen bundle, or a read made now.
    private static byte[] ReadLoginBundle()
    {
        var read = s_loginBundleRead;
        s_loginBundleRead = null;
        if (read != null)
        {
            try
            {
                if (read.GetAwaiter().GetResult() is { } bytes) return bytes;
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        return StreamingAssetLoad.GetFileBytes(LoginBundleFile);
    }
}
