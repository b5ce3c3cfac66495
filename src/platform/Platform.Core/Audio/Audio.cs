namespace Engine;

/// <summary>The sound output of the running loop; <see cref="SilentAudioOutput"/> until a back end gives one.</summary>
public static class Audio
{
    private static IAudioOutput s_output = SilentAudioOutput.Instance;

    public static IAudioOutput Output => s_output;

    internal static void Install(IAudioOutput? output)
    {
        if (!ReferenceEquals(s_output, output) && !ReferenceEquals(s_output, SilentAudioOutput.Instance))
        {
            try { s_output.Close(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        s_output = output ?? SilentAudioOutput.Instance;
    }

    internal static void Update()
    {
        try { s_output.Update(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }
}
