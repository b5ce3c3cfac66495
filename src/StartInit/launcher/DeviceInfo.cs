using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using Engine;
using Engine.Android;
using Tarn;

/// <summary>
/// Facts of the device and its performance class from the pack's device table "Data/DeviceInfo.csv". Nothing in the
/// system calls <see cref="Init"/>; the game logic does, and until then every fact keeps its initial value.
/// </summary>
/// <remarks>
/// The table: UTF-8 lines; empty lines and lines starting with "//" are skipped; each other line has the cells
/// model, processor name and class (1 High, 2 Medium, 3 Low), separated by tabs. A row with a model matches by model
/// only, a row without one by processor name; the first match wins.
/// </remarks>
public static partial class DeviceInfo
{
    /// <summary>Performance class of a device.</summary>
    public enum Type
    {
        High = 0,
        Medium = 1,
        Low = 2,
    }

    public const string TableFile = "Data/DeviceInfo.csv";

    /// <summary>The device class; <see cref="Type.High"/> until the device facts are gathered.</summary>
    public static Type type { get; internal set; } = Type.High;

    /// <summary>Processor frequency in GHz.</summary>
    public static float cou_freq { get; private set; }

    /// <summary>System memory in GiB.</summary>
    public static float systemMemorySize { get; private set; }

    public static string hardware { get; private set; }

    public static float gpu_max_freq { get; private set; }

    public static float gpu_min_freq { get; private set; }

    public static string brand { get; private set; }

    public static string model { get; private set; }

    /// <summary>The processor name of the "Hardware" line of the processor facts.</summary>
    public static string cpu { get; private set; }

    public static int android_sdk_int { get; private set; }

    public static string net_physical_address { get; private set; }

    /// <summary>Gathers every fact and classifies the device; may be called again.</summary>
    public static void Init()
    {
        try
        {
            type = Type.High;
            cou_freq = SystemInfo.ProcessorFrequency * 0.001f;
            model = "";
            net_physical_address = "";
            var nics = NetworkInterface.GetAllNetworkInterfaces();
            if (nics.Length > 0)
                net_physical_address = nics[0].GetPhysicalAddress().ToString();
            android_sdk_int = (int)AndroidBridge.GetStatic("android.os.Build$VERSION", "SDK_INT");
            try
            {
                brand = (string)AndroidBridge.GetStatic("android.os.Build", "BRAND");
                model = (string)AndroidBridge.GetStatic("android.os.Build", "MODEL");
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            cpu = GetCpuName();
            if (!Config(out var t) && cou_freq >= 2.8f)
                t = Type.High;
            if (t < Type.High || t > Type.Low)
                t = Type.Medium;
            type = t;
            systemMemorySize = SystemInfo.SystemMemorySize / 1024f;
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>An IPv4 address of this host not ending in ".1", scanning from the last; "" when there is none.</summary>
    public static string GetAddressIP()
    {
        try
        {
            var addresses = Dns.GetHostAddresses(Dns.GetHostName());
            return PickAddress(addresses);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return "";
        }
    }

    internal static string PickAddress(IPAddress[] addresses)
    {
        for (int i = addresses.Length - 1; i >= 0; i--)
        {
            if (addresses[i].AddressFamily != AddressFamily.InterNetwork) continue;
            string text = addresses[i].ToString();
            if (!text.EndsWith(".1", StringComparison.Ordinal)) return text;
        }
        return "";
    }

    /// <summary>
    /// The processor name from the processor facts file; "" without a "Hardware" line. A file that cannot be read
    /// (a missing one included) is logged and answers "".
    /// </summary>
    internal static string GetCpuName()
    {
        try
        {
            return CpuNameOf(File.ReadAllText(SystemInfo.CpuInfoPath));
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return "";
        }
    }

    internal static string CpuNameOf(string text)
    {
        const string key = "Hardware\t: ";
        int at = text.IndexOf(key, StringComparison.Ordinal);
        if (at < 0) return "";
        int start = at + key.Length;
        int end = text.IndexOfAny(new[] { '\r', '\n' }, start);
        if (end < 0) throw new FormatException("no line end after the processor name");
        string name = text.Substring(start, end - start);
        if (name.StartsWith("Qualcomm Technologies, Inc ", StringComparison.Ordinal))
            name = name.Substring("Qualcomm Technologies, Inc ".Length);
        else if (name.StartsWith("Qualcomm ", StringComparison.Ordinal))
            name = name.Substring("Qualcomm ".Length);
        return name;
    }

    /// <summary>The class of the first matching table row (its number minus 1); false and Medium without one.</summary>
    private static bool Config(out Type t)
    {
        Stream stream = null;
        try
        {
            stream = RALoad.GetStream(TableFile);
            if (stream == null)
            {
                Log.Error("查找设备信息文件失败!");
                t = Type.Medium;
                return false;
            }
            using var reader = new StreamReader(stream, Encoding.UTF8);
            if (Match(reader, model, cpu, out t)) return true;
            Log.Error("model:{0} cpu:{1}，没有查找到匹配的信息!", model, cpu);
            t = Type.Medium;
            return false;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            t = Type.Medium;
            return false;
        }
        finally
        {
            stream?.Dispose();
        }
    }

    internal static bool Match(TextReader reader, string model, string cpu, out Type t)
    {
        string line;
        while ((line = reader.ReadLine()) != null)
        {
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            var cells = line.Split('\t');
            bool hit;
            if (cells[0].Length != 0)
                hit = cells[0] == model;
            else
                hit = cells[1].Length != 0 && cells[1] == cpu;
            if (!hit) continue;
            t = (Type)(int.Parse(cells[2], System.Globalization.CultureInfo.InvariantCulture) - 1);
            return true;
        }
        t = Type.Medium;
        return false;
    }

    /// <summary>The whole text of a file as a decimal integer; 0 (logged) when it is missing or no number.</summary>
    private static int IntParseByFile(string file)
    {
        try
        {
            if (!File.Exists(file))
            {
                Log.Error("file:{0} not find!", file);
                return 0;
            }
            string text = File.ReadAllText(file);
            if (int.TryParse(text, out int value)) return value;
            Log.Error("file:{0} text:{1} int parse error!", file, text);
            return 0;
        }
        catch (Exception e)
        {
            Log.Error("file:{0} errir!", file);
            Log.Exception(e);
            return 0;
        }
    }
}
