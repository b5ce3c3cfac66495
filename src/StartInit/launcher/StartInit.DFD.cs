/*
 * Turns the events of the inherited full-data download into launcher dialogs, status texts and one
 * result flag, isDone. The base class receives the addresses and local paths, and its calls reach
 * the overrides here, which use the owning StartInit for dialogs, progress and routines. Failures
 * leave isDone false and offer a retry, so code that waits on the flag stays held until a later
 * attempt ends well.
 */
using Engine;
using XTools;

namespace Tarn;

public partial class StartInit
{
    /// <summary>The launcher's complete-data download: answers each outcome with a dialog or a status text.</summary>
    public class DFD : DownFullData
    {
        readonly StartInit startInit;

        public DFD(StartInit startInit, string server_url, string server_version_url, string local_data, string local_version)
            : base(server_url, server_version_url, local_data, local_version)
        {
            this.startInit = startInit;
        }

        /// <summary>The download has ended in a way that lets the start-up go on.</summary>
        public bool isDone;

        static bool OnMobileData => App.InternetReachability == NetworkReachability.ReachableViaCarrierDataNetwork;

        protected override void OnNewData(Action<bool> onGoTo)
        {
            // Only carrier data without prior consent asks first. The dialog has one button and
            // its close button quits the program, so onGoTo never receives false here.
            if (!OnMobileData || autoConsent)
            {
                onGoTo(true);
                return;
            }
            var info = ABServerInfo.current;
            startInit.dialog.Show(info.mobileTitle, info.mobileDataContent, info.mobileDataBtn, () => onGoTo(true));
        }

        protected override void OnServerNoData(Action<bool> onRepate)
        {
            // With no local file there is nothing to start from, so the player can only retry.
            // With one, onRepate(false) declines the retry and the start-up goes on with the data
            // already there.
            if (!File.Exists(local_data))
            {
                startInit.dialog.Show("更新", "服务器上没有资源包，请确认之后重试！", "重试", () => onRepate(true));
                return;
            }
            onRepate(false);
            isDone = true;
        }

        protected override void OnMd5CheckError(string localmd5, string servermd5)
        {
            // Start() is called inside the handler, so each press makes a fresh routine instead of
            // resuming the ended one.
            startInit.dialog.Show("更新", SafeFormat.Format("md5检测出错!本地:{0} 服务器:{1}，请重新下载!", localmd5, servermd5), "重试",
                () => startInit.StartRoutine(Start()));
        }

        /// <summary>Installing failed: the same retry dialog as a wrong MD5, so the start-up never waits unseen.</summary>
        protected override void OnInstallError(string message)
        {
            startInit.dialog.Show("更新", "安装资源包失败! " + message, "重试", () => startInit.StartRoutine(Start()));
        }

        protected override void OnDownDataing(IHttpDown http)
        {
            // SafeFormat leaves a faulty item in the configured text as it stands, where
            // string.Format would throw during the download.
            startInit.UpdateSliderAndText(
                SafeFormat.Format(GetLang(ABServerInfo.current.mobileDataDowningContent), Utility.ToMb(http.bytesDownloaded),
                    Utility.ToMb(http.size), Utility.ToMb(http.speed)),
                http.progress, UIResourcesCheck.Speed(http.speed));
        }

        protected override void OnDownDataError(IHttpDown http)
            => startInit.UpdateSliderAndText("下载出错，正在重试！" + http.error, -1, 0);

        protected override void OnDownDataFailedAgain(IHttpDown http, Action retry)
        {
            var info = ABServerInfo.current;
            startInit.UpdateSliderAndText(GetLang(info.errorContent), -1, 0);
            startInit.dialog.Show(info.errorTitle, info.errorContent, info.errorBtn, retry);
        }

        protected override void OnCurrentIsNew() => isDone = true;

        /// <summary>
        /// Without a target path the small-file download is used; otherwise the data goes to dst.
        /// </summary>
        protected override IHttpDown CreateHttpDown(string url, string dst)
            => string.IsNullOrEmpty(dst) ? DownSmallFile(url, 0) : HttpFactory.Down(url, dst, 0, false);

        protected override void OnEnd() => isDone = true;

        protected override double GetCurrentTime() => Time.RealtimeSinceStartupAsDouble;
    }
}
