/// <summary>Facts of the device; the settings store reads its performance class.</summary>
public static partial class DeviceInfo
{
    /// <summary>Performance class of a device.</summary>
    public enum Type
    {
        High = 0,
        Medium = 1,
        Low = 2,
    }

    /// <summary>The device class; <see cref="Type.High"/> until the device facts are gathered.</summary>
    public static Type type { get; internal set; } = Type.High;
}
