/*
 * Puts a program version and package type in force, passes the text's bytes to ABServerInfo.Init,
 * and returns its result, the configuration then current and the captured log.
 */
using System.Text;
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Launcher;

/// <summary>Parses configuration texts for a program of a chosen version and package type.</summary>
static class ServerConfigFixture
{
    public static (bool ok, ABServerInfo info, LogCapture log) Load(string text, int lang = 40,
        string programVersion = "1.0.0", string packType = "android_cn", bool bom = false)
    {
        ProgramConfig.ReplaceDefault(new ProgramConfig { version = Version.Parse(programVersion), packType = packType });
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bom)
            bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(bytes).ToArray();
        var log = new LogCapture();
        try
        {
            bool ok = ABServerInfo.Init(bytes, lang);
            return (ok, ABServerInfo.current, log);
        }
        finally
        {
            // Detaches the capture even if Init throws; the returned log keeps its lines.
            Log.Set(null);
        }
    }
}
