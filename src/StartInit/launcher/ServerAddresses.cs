namespace Tarn;

/// <summary>
/// The built-in server addresses: scheme and host of each server, without a trailing "/".
/// The ports and paths that the client appends are fixed; only these bases are settings.
/// Set them before the first server configuration is made or read (see docs/settings.md).
/// </summary>
public static class ServerAddresses
{
    /// <summary>Counter server; the client appends ":8765/".</summary>
    public static string CounterServer { get; set; } = "http://127.0.0.1";

    /// <summary>Micro-client file server; the client appends "/".</summary>
    public static string MicroendServer { get; set; } = "http://127.0.0.1";

    /// <summary>Login server; the client appends "/pv/login".</summary>
    public static string LoginServer { get; set; } = "http://127.0.0.1";

    /// <summary>Account server; the client appends ":57689" and the account paths.</summary>
    public static string AccountServer { get; set; } = "http://127.0.0.1";

    /// <summary>IP address of the in-house development server.</summary>
    public static string DevServerIp { get; set; } = "127.0.0.1";

    /// <summary>HTTP base of the development server; the client appends "/kp/ad/".</summary>
    public static string DevHttpServer { get; set; } = "http://127.0.0.1";

    /// <summary>FTP base of the development server's log drop; the client appends "/Common/".</summary>
    public static string DevFtpServer { get; set; } = "ftp://127.0.0.1";
}
