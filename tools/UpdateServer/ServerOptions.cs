/*
 * Turns the command line into the folder, port and address that UpdateServerHost.StartAsync uses.
 * TryParse starts from the property defaults, reads options with their values from left to right
 * and stops at the first error, leaving a message that Main prints above the usage text.
 */
using System.Globalization;
using System.Net;

namespace UpdateServer;

/// <summary>Command-line options of the demo update server.</summary>
public sealed class ServerOptions
{
    public const int DefaultPort = 8642;

    public const string Usage = "usage: UpdateServer [--root FOLDER] [--port N] [--host ADDRESS]";

    /// <summary>The published folder that is served; "published" in the working folder by default.</summary>
    public string Root { get; set; } = "published";

    /// <summary>0 lets the system pick a free port.</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>The address to listen on; the loopback address unless another is asked for.</summary>
    public IPAddress Host { get; set; } = IPAddress.Loopback;

    /// <summary>
    /// On failure, options is still non-null and keeps the values read before the bad one. A
    /// repeated option overwrites the earlier value.
    /// </summary>
    public static bool TryParse(string[] args, out ServerOptions options, out string error)
    {
        options = new ServerOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument. Each case skips its value with i++: for
            // "--port 9000", i goes from 0 to 1 and the loop moves it on to 2.
            string value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--root":
                    if (string.IsNullOrEmpty(value))
                    {
                        error = "--root needs a folder";
                        return false;
                    }
                    options.Root = value;
                    i++;
                    break;
                case "--port":
                    // Only digits are accepted: "-1" fails to parse, and 70000 parses but exceeds
                    // the limit.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                    {
                        error = "--port needs a number from 0 to 65535";
                        return false;
                    }
                    options.Port = port;
                    i++;
                    break;
                case "--host":
                    // Names are not resolved, so "localhost" is refused.
                    if (!IPAddress.TryParse(value ?? "", out var host))
                    {
                        error = "--host needs an IP address";
                        return false;
                    }
                    options.Host = host;
                    i++;
                    break;
                default:
                    error = "unknown argument " + args[i];
                    return false;
            }
        }
        return true;
    }
}
