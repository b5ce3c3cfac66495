using System.Collections;

namespace Tarn;

public partial class StartInit
{
    /// <summary>
    /// The update flow of the start routine, chosen by micro-client mode and <c>skipUpdate</c> of the server
    /// configuration; it ends when the resources are ready to be opened (the normal pack is open, except in
    /// micro-client mode).
    /// </summary>
    private IEnumerator UpdateFlow()
    {
        var info = ABServerInfo.current;
        if (!AssetManager.isMicroend)
        {
            if (info.skipUpdate)
                yield return DownFullPach(ResourcesPack.InitUnite);
            else
                yield return BeginCheckUpate(false);
            yield break;
        }

        if (info.skipUpdate)
        {
            if (info.isMicroendDownAll && !string.IsNullOrEmpty(info.complete_data_url))
            {
                bool done = false;
                var full = new GuardedRoutine(DownFullPach(() => done = true));
                StartRoutine(full);
                while (!done)
                {
                    full.ThrowIfFailed();
                    yield return null;
                }
            }
        }
        else
        {
            yield return BeginCheckUpate(true);
        }
        yield return MicroendStart();
    }

    /// <summary>The complete-data download when it is needed (split resources, or no "Data.awb" in the package); else <paramref name="end"/> at once.</summary>
    private IEnumerator DownFullPach(Action end)
    {
        if (ABServerInfo.current.isSplitRes || !StreamingAssetLoad.IsExistFile(ZipPack.DefaultName))
        {
            yield return DownFullData(end);
            yield break;
        }
        end?.Invoke();
    }
}
