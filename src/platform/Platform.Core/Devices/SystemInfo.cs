namespace Engine;

/// <summary>Hardware facts of the machine; each is settable so a test can play a device.</summary>
public static class SystemInfo
{
    private static int? s_frequency;
    private static int? s_memory;

    /// <summary>Processor frequency in MHz: the highest core maximum the system lists, else 0.</summary>
    public static int ProcessorFrequency
    {
        get => s_frequency ??= ReadFrequency();
        set => s_frequency = value;
    }

    /// <summary>System memory in MiB.</summary>
    public static int SystemMemorySize
    {
        get => s_memory ??= (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => s_memory = value;
    }

    /// <summary>The file the processor facts are read from.</summary>
    public static string CpuInfoPath { get; set; } = "/proc/cpuinfo";

    /// <summary>Forgets set values; the next read measures again.</summary>
    public static void Reset()
    {
        s_frequency = null;
        s_memory = null;
        CpuInfoPath = "/proc/cpuinfo";
    }

    private static int ReadFrequency()
    {
        try
        {
            const string max = "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq";
            if (File.Exists(max) && int.TryParse(File.ReadAllText(max).Trim(), out int khz)) return khz / 1000;
            if (!File.Exists(CpuInfoPath)) return 0;
            double best = 0;
            foreach (var line in File.ReadLines(CpuInfoPath))
            {
                if (!line.StartsWith("cpu MHz", StringComparison.Ordinal)) continue;
                int colon = line.IndexOf(':');
                if (colon > 0 && double.TryParse(line.AsSpan(colon + 1).Trim(), System.Globalization.NumberStyles.Float,
                        System.Globalization.CultureInfo.InvariantCulture, out double mhz))
                    best = Math.Max(best, mhz);
            }
            return (int)best;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}
