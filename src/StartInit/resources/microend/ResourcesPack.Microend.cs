using System.Collections;

namespace Tarn;

public partial class ResourcesPack
{
    // Tests point this at their own folder; otherwise the micro-client folder of the path roots.
    internal static string MicroendOverride;

    internal static string MicroendRoot => MicroendOverride ?? ResourcesPath.MicroendPath;

    /// <summary>
    /// A resumable routine: makes a micro-client pack over <paramref name="archives"/> and runs its start-up;
    /// the pack becomes this pack's reader once the start-up has finished.
    /// </summary>
    public IEnumerator InitMicroend(List<Archive> archives, string localRoot, string serverRoot, MicroendInitInfo info)
    {
        Clear();
        var pack = new MicroendPack();
        yield return pack.Init(archives, localRoot, serverRoot, info);
        packRead = pack;
        config = LoadResourceConfig(pack);
    }

    /// <summary>
    /// A resumable routine that opens the micro-client pack: the base archive and "Microend.awb" locally,
    /// everything else from <c>microend_url</c> of the server configuration (the built-in micro-client root
    /// when that is empty). <paramref name="onEnd"/> is called when it has finished.
    /// </summary>
    public static IEnumerator InitMicroend(MicroendInitInfo info, Action onEnd)
    {
        string localRoot = MicroendRoot;
        string serverRoot = ABServerInfo.current.microend_url;
        if (string.IsNullOrEmpty(serverRoot))
            serverRoot = UpdateConfig.microend_url;

        Release();
        var pack = new ResourcesPack();
        Instance = pack;
        var archives = GetMicroendUniteZips();
        yield return pack.InitMicroend(archives, localRoot, serverRoot, info ?? new MicroendInitInfo());
        onEnd?.Invoke();
    }
}
