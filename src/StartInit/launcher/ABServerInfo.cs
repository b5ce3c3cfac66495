using System.Text;
using Tarn;

/// <summary>
/// The server configuration "ABServerInfo.txt": each public instance field is a key of the file.
/// <see cref="current"/> is the configuration in force and never null.
/// </summary>
public partial class ABServerInfo
{
    public string counter_url = ServerAddresses.CounterServer + ":8765/";
    public string friendassistant;
    public string update_dll_url;
    public string update_dll_md5;
    public string crashReportAppId;
    public bool skipUpdate = true;
    public bool isReview;
    public bool isMicroend;
    public string microend_version = "";
    public bool isMicroendDownAll;
    public string microend_url = ServerAddresses.MicroendServer + "/";
    public string complete_data_url;
    public bool isSplitRes;
    public bool forceEditorSDK;
    public string distinct_id;
    public int agent = 13;
    public string version = "1";
    public string channel = "0";
    public string loginURL = ServerAddresses.LoginServer + "/pv/login";
    public string chargeURL;
    public bool showProgress;
    public string enterURL = ServerAddresses.AccountServer + ":57689/account/enter-game";
    public string uplevelURL = ServerAddresses.AccountServer + ":57689/account/update-level";
    public string updataContent = "正在下载服务器列表中";
    public string mobileDataContent = "需要更新游戏必要资源，建议在wifi下下载!";
    public string mobileDataBtn = "更新";
    public string mobileDataDowningContent = "资源下载中({0}/{1}) {2}/s，请不要关闭游戏";
    public string programTitle = "更新";
    public string programContent = "当前有新版本可供使用，请下载新版本！";
    public string programBtn1 = "跳转官网";
    public string programBtn2 = "直接下载";
    public bool isInstallApk;
    public string mobileTitle = "更新";
    public string mobileContent = "检查到有新的版本内容，本次更新包大小约#B{0},#n点击更新即可进行下载新版本，建议在WIFI网络下载新版本";
    public string mobileBtn = "更新";
    public string errorTitle = "更新";
    public string errorContent = "下载服务器列表失败，请确定网络连接之后重试！";
    public string errorBtn = "重试";
    /// <summary>The error dialog's message when a download of the update failed (a patch, the program, micro-client files).</summary>
    public string downErrorContent = "下载失败，请确定网络连接之后重试！";
    public int replaceSystemLanguage;
    public string extendedname;
    public bool showGMPanel;
    public string logFtpURL;
    public string resContent = "正在更新资源({0}/{1}){2}%，下载速度 {3} kb/s";
    public string instalContent = "正在安装补丁中，请不要关闭游戏!{0}/{1}";
    public string installApkContent = "正在下载安装包中,{0}/{1}{2}/s...";
    public string enterContent = "正在进入游戏中";
    public bool isUseEngineHttp;
    public Dictionary<string, string> customValues = new Dictionary<string, string>();
    public string update_url_prefix;
    public Dictionary<string, ProgramVersion.Data> programs;
    public List<PatchVersionCheck.Data> patchs;

    // Replaced as a whole by one assignment; pool-thread readers see the old or the new record.
    static volatile ABServerInfo s_current;

    /// <summary>The configuration in force; a record with the built-in defaults when none was loaded.</summary>
    public static ABServerInfo current
    {
        get
        {
            var info = s_current;
            if (info != null)
                return info;
            Interlocked.CompareExchange(ref s_current, new ABServerInfo(), null);
            return s_current;
        }
        private set => s_current = value;
    }

    /// <summary>UTF-8 text of the bytes; a leading byte-order mark (EF BB BF) is skipped.</summary>
    public static string ReadText(byte[] bytes)
    {
        if (bytes == null)
            return null;
        if (bytes.Length > 2 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            return Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        return Encoding.UTF8.GetString(bytes);
    }
}
