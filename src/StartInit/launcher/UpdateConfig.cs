namespace Tarn;

/// <summary>Paths of the updater and the addresses of the in-house development servers (settings, see <see cref="ServerAddresses"/>).</summary>
public static class UpdateConfig
{
    /// <summary>The folder of the update module.</summary>
    public static string local_update_dll = ResourcesPath.LocalBasePath + "d/";

    public static string update_log_ftp => ServerAddresses.DevFtpServer + "/Common/";
    public static string server_ip => ServerAddresses.DevServerIp;
    public static string server_address => ServerAddresses.DevHttpServer + "/kp/ad/";
    public static string debug_http => ServerAddresses.DevHttpServer + "/kp/ad/";
    public static string microend_url => debug_http + "Data/";

    /// <summary>The built-in address of the server configuration.</summary>
    public static string LoginURL => debug_http + "ABServerInfo.txt";

    /// <summary>The update channel: the package type.</summary>
    public static string login_channel => ProgramConfig.Default.packType;

    /// <summary>
    /// The update module's local file, named by its MD5; null (and an error log) when the
    /// configuration's MD5 is no plain file name.
    /// </summary>
    public static string local_dll_file
    {
        get
        {
            string md5 = ABServerInfo.current.update_dll_md5;
            if (!string.IsNullOrEmpty(md5) && !SafeName.IsPlain(md5))
            {
                Log.Error("update_dll_md5:{0} is no plain file name!", md5);
                return null;
            }
            return local_update_dll + md5;
        }
    }
}
