using Engine;
using Kp;

namespace Tarn;

public partial class StartInit
{
    private static Task<byte[]> s_loginBundleRead;

    /// <summary>
    /// Starts reading the launch-screen bundle (<see cref="LoginBundleFile"/>) from the installed package on a thread
    /// of its own, for the launcher's creation to take instead of reading it then. Call it before anything else opens
    /// the package, and only when a launcher will be created: the launcher waits for the read before it touches the
    /// package itself. A failed or empty read is done again at creation, as without a prefetch. Once read, the same
    /// thread prepares the bundle's templates (<see cref="AssetBundle.PrepareTemplates"/>) and a second one decodes
    /// its image and font and rasterises its texts' glyphs (<see cref="AssetBundle.PrepareAssets"/>). No pool thread is asked
    /// for: starting the pool costs the caller milliseconds, and the caller is the main thread before its first frame.
    /// </summary>
    public static void PrefetchLoginScreen()
    {
        if (s_loginBundleRead != null) return;
        var read = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        s_loginBundleRead = read.Task;
        var thread = new Thread(() =>
        {
            byte[] bytes;
            try
            {
                bytes = StreamingAssetLoad.GetFileBytes(LoginBundleFile);
            }
            catch (Exception e)
            {
                read.SetException(e);
                return;
            }
            // The launcher takes the bytes at once; the template's first parse is prepared after.
            read.SetResult(bytes);
            if (bytes != null) PrepareLoginScreen(bytes);
        })
        {
            IsBackground = true,
            Name = "Launch screen read",
        };
        thread.Start();
    }

    private static void PrepareLoginScreen(byte[] bytes)
    {
        // Its image and font decoded, and its texts' glyphs rasterised, beside the templates' preparation.
        var assets = new Thread(() =>
        {
            try
            {
                AssetBundle.PrepareAssets(bytes);
            }
            catch (Exception e)
            {
                EngineLog.Warning("launch screen preparation stopped: " + e.Message);
            }
        })
        {
            IsBackground = true,
            Name = "Launch screen assets",
        };
        assets.Start();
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
