using System.Collections;

namespace Tarn;

// The steps of the update flow that need the update module, the update state machine, the complete-data download
// and the micro-client pack. Until they are here, each says so in the log and the start-up goes on with the
// resources it has: the installed package, merged patches and a complete-data archive already in local storage.
public partial class StartInit
{
    /// <summary>The update module, then the update check; the normal pack is open when it ends.</summary>
    private IEnumerator BeginCheckUpate(bool isOnlyCheckProgram)
    {
        Log.Warning("update check not available (program only:{0}): the resources are used as they are", isOnlyCheckProgram);
        if (!AssetManager.isMicroend) ResourcesPack.InitUnite();
        yield break;
    }

    /// <summary>The complete-data download; <paramref name="end"/> is called when it has ended.</summary>
    private IEnumerator DownFullData(Action end)
    {
        Log.Error("complete data download not available: {0}", ABServerInfo.current.complete_data_url);
        end?.Invoke();
        yield break;
    }

    /// <summary>Opens the micro-client pack with its consent question and progress text.</summary>
    private IEnumerator MicroendStart()
    {
        Log.Warning("micro-client start not available: the normal pack is opened");
        ResourcesPack.InitUnite();
        yield break;
    }
}
