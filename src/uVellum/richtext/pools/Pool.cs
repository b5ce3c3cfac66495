using System.Text;

namespace QON;

/// <summary>Shared text builders. Every user disposes its handle on every path out.</summary>
public static class Pool
{
    private static Factory<StringBuilder> sb_factory;

    /// <summary>A handle on an empty builder; disposing empties and returns it.</summary>
    public static PD<StringBuilder> GetSB()
    {
        sb_factory ??= new Factory<StringBuilder>(sb => sb.Clear());
        return sb_factory.create();
    }
}
