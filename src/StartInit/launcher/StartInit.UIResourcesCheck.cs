using Engine;
using XTools;

namespace Tarn;

public partial class StartInit
{
    /// <summary>
    /// The progress handler of the update state machine: turns each step of a running update into a status text, a
    /// progress value, a dialog or an action on the launcher <see cref="si"/>. One lives as long as one update check.
    /// </summary>
    public class UIResourcesCheck
    {
        /// <summary>The patch size from which a download over mobile data asks first (25 MiB).</summary>
        public static int notify_size = 26214400;

        public readonly StartInit si;

        // The step last seen: each entering action happens once per entry into a step.
        VersionUpdate.Step currentStep = VersionUpdate.Step.Null;

        // The complete-data download started for the machine's step; its exception is the update check's.
        GuardedRoutine fullData;

        public UIResourcesCheck(StartInit si) => this.si = si;

        /// <summary>Set when the patch installation is shown; cleared when the player retries after an error.</summary>
        public bool isUpdateRes { get; private set; }

        /// <summary>A download speed in bytes per second as MiB per second, clamped to 0.1..5.</summary>
        public static float Speed(long speed) => Math.Clamp(speed / 1048576f, 0.1f, 5f);

        /// <summary>Called once per frame while a machine runs.</summary>
        public void OnShowUI(VersionUpdate vu)
        {
            fullData?.ThrowIfFailed();
            var step = vu.CurrentStep;
            bool entered = step != currentStep;
            currentStep = step;
            var info = ABServerInfo.current;
            switch (step)
            {
                case VersionUpdate.Step.DownPrograming:
                {
                    long size = vu.downsize, current = vu.currentsize;
                    si.UpdateSliderAndText(
                        SafeFormat.Format(GetLang(info.installApkContent), Utility.ToMb(size), Utility.ToMb(current), Utility.ToMb(vu.downspeed)),
                        size == 0 ? 0f : (float)current / size, Speed(vu.downspeed));
                    break;
                }
                case VersionUpdate.Step.InstallProgram:
                    if (entered) AndroidHelper.InstallApk(vu.install_apk_file);
                    break;
                case VersionUpdate.Step.ShowProgramUrl:
                    if (entered) OnShowOpenUrl(vu);
                    break;
                case VersionUpdate.Step.DownFullData:
                    if (!entered) break;
                    if (!AssetManager.isMicroend || (info.isMicroendDownAll && !string.IsNullOrEmpty(info.complete_data_url)))
                    {
                        fullData = new GuardedRoutine(si.DownFullPach(() =>
                        {
                            ResourcesPack.InitUnite();
                            vu.isContinue = true;
                        }));
                        si.StartRoutine(fullData);
                    }
                    else
                    {
                        vu.isContinue = true;
                    }
                    break;
                case VersionUpdate.Step.DownPatching:
                {
                    if (entered)
                    {
                        OnDownPatching(vu);
                        break;
                    }
                    long size = vu.downsize, current = vu.currentsize;
                    float share = size <= 0 ? 0f : (float)current / size;
                    si.UpdateSliderAndText(
                        SafeFormat.Format(GetLang(info.resContent), Utility.ToMb(current), Utility.ToMb(size),
                            (share * 100).ToString("0.00"), (vu.downspeed / 1024f).ToString("0.00")),
                        share, Speed(vu.downspeed));
                    break;
                }
                case VersionUpdate.Step.InstallPatching:
                {
                    isUpdateRes = true;
                    var unite = vu.patchunite;
                    si.UpdateSliderAndText(
                        SafeFormat.Format(GetLang(info.instalContent), unite?.current ?? 0, unite?.total ?? 0), -1, 0);
                    break;
                }
            }
        }

        /// <summary>A newer program: download it directly, or open its page (again on every press).</summary>
        public void OnShowOpenUrl(VersionUpdate vu)
        {
            var info = ABServerInfo.current;
            string button = info.isInstallApk ? info.programBtn2 : info.programBtn1;
            si.dialog.Show(info.programTitle, info.programContent, button, () =>
            {
                if (ABServerInfo.current.isInstallApk)
                {
                    vu.isContinue = true;
                    return true;
                }
                App.OpenUrl(vu.programData.url);
                return false;
            });
        }

        void OnDownPatching(VersionUpdate vu)
        {
            var info = ABServerInfo.current;
            if (!autoConsent && App.InternetReachability == NetworkReachability.ReachableViaCarrierDataNetwork && vu.downsize >= notify_size)
                si.dialog.Show(info.mobileTitle, SafeFormat.Format(info.mobileContent, Utility.ToMb(vu.downsize)), info.mobileBtn,
                    () => vu.isContinue = true);
            else
                vu.isContinue = true;
        }

        /// <summary>A machine ended with an error: the error dialog, whose button makes the next attempt.</summary>
        public void OnRepeatTask(TryAgainTask rt)
        {
            var info = ABServerInfo.current;
            // A failed download says so; the server list's text is for failures before any download.
            var failed = (rt.Current as VersionUpdate)?.CurrentStep;
            string content = failed is VersionUpdate.Step.DownPatching or VersionUpdate.Step.DownPrograming
                ? info.downErrorContent : info.errorContent;
            si.dialog.Show(info.errorTitle, content, info.errorBtn, () =>
            {
                isUpdateRes = false;
                currentStep = VersionUpdate.Step.Null;
                rt.isRun = true;
            });
            // The dialog's texts speak of the network; what went wrong stands under it.
            si.ShowCause(rt.Current?.error);
        }
    }
}
