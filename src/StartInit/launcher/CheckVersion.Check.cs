using System.Collections;
using XTools;

namespace Tarn;

public static partial class CheckVersion
{
    /// <summary>Runs the check and calls <paramref name="end"/> only when there is nothing to update.</summary>
    public static void CheckUpdate(Action end)
    {
        CheckUpdate((type, para) =>
        {
            if (type == UpdateType.Null)
                end?.Invoke();
        });
    }

    /// <summary>Starts <see cref="Check"/> as a main-thread routine of the task-thread component, stepped once per frame.</summary>
    public static void CheckUpdate(Action<UpdateType, object> action)
    {
        var host = MagicThread.Instance;
        if (host == null)
        {
            Log.Error("CheckVersion.CheckUpdate: MagicThread not created!");
            action?.Invoke(UpdateType.Null, null);
            return;
        }
        host.StartRoutine(Check(action));
    }

    /// <summary>
    /// Downloads the server configuration again (saved, not loaded: the decision uses the configuration in
    /// force) and answers once through <paramref name="action"/>: a newer program with its entry, newer
    /// resources, or nothing.
    /// </summary>
    public static IEnumerator Check(Action<UpdateType, object> action)
    {
        bool done = false, failed = false;
        MagicThread.Instance?.StartRoutine(StartInit.LoadOrDowningABServerInfo(
            () => done = true,
            (url, retry) => failed = true));
        while (!done && !failed)
            yield return null;

        var info = ABServerInfo.current;
        InitProgramData(UpdateConfig.login_channel, out var entry);
        var answer = UpdateType.Null;
        object para = null;
        switch (Decide(failed, info, ProgramConfig.Default.version, entry, AssetManager.isMicroend))
        {
            case Step.Program:
                answer = UpdateType.Program;
                para = entry;
                break;
            case Step.Resources:
                answer = UpdateType.Resources;
                break;
            case Step.AskMicroend:
                var pack = ResourcesPack.Instance?.packRead as MicroendPack;
                if (pack == null)
                {
                    // No micro-client reader in force: nothing tells whether its files changed.
                    Log.Warning("CheckVersion: micro-client mode without a micro-client pack!");
                    break;
                }
                VersionCheckInfo check = null;
                yield return pack.CheckVersion(info.microend_url, c => check = c);
                answer = check != null && check.isSameVersion ? UpdateType.Null : UpdateType.Resources;
                break;
            case Step.CheckPatches:
                var newer = new List<PatchVersionCheck.Data>();
                var current = ResourcesPack.Instance?.config?.version;
                if (ResourcesPack.Instance != null && PatchVersionCheck.Load(current, newer) && newer.Count > 0)
                    answer = UpdateType.Resources;
                break;
        }
        action?.Invoke(answer, para);
    }
}
