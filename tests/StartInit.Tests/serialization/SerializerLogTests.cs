/*
 * Checks which text and log type reach the engine's App.LogMessage event for each kind of logging
 * call, by recording them in call order.
 */
using Engine;

namespace StartInit.Tests.Serialization;

public sealed class SerializerLogTests
{
    [Fact]
    public void TheDefaultBackEndWritesTheFourKindsToTheEngineConsole()
    {
        var seen = new List<(string text, LogType type)>();
        LogCallback record = (condition, _, type) => seen.Add((condition, type));
        App.LogMessage += record;
        try
        {
            qon.L.Log("info");
            qon.L.LogWarningFormat("warn {0}", 1);
            qon.L.LogErrorFormat("error {0} {", 2);
            qon.L.LogError("{raw}");
            qon.L.LogException(new InvalidOperationException("boom"));
        }
        finally
        {
            // The event is static, so the handler is removed even when a call throws; otherwise it
            // would go on recording during later tests.
            App.LogMessage -= record;
        }
        Assert.Equal(("info", LogType.Log), seen[0]);
        Assert.Equal(("warn 1", LogType.Warning), seen[1]);
        // The lone brace makes this an invalid format string, so the raw text is logged without
        // its argument and no exception escapes.
        Assert.Equal(("error {0} {", LogType.Error), seen[2]);
        Assert.Equal(("{raw}", LogType.Error), seen[3]);
        Assert.Equal(LogType.Exception, seen[4].type);
        Assert.Contains("boom", seen[4].text);
    }
}
