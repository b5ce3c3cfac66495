namespace Tarn;

public static partial class CheckVersion
{
    /// <summary>What the check does once the configuration download has ended.</summary>
    internal enum Step
    {
        /// <summary>Answer <see cref="UpdateType.Program"/> with the entry.</summary>
        Program,

        /// <summary>Answer <see cref="UpdateType.Null"/>.</summary>
        Null,

        /// <summary>Answer <see cref="UpdateType.Resources"/>.</summary>
        Resources,

        /// <summary>Ask the micro-client server whether its file list changed.</summary>
        AskMicroend,

        /// <summary>Look for patches newer than the resources.</summary>
        CheckPatches,
    }

    /// <summary>The decision table of the check, tested in its order.</summary>
    internal static Step Decide(bool downloadFailed, ABServerInfo info, Version program, ProgramVersion.Data entry, bool isMicroend)
    {
        if (downloadFailed || info.skipUpdate || entry == null)
            return Step.Null;
        if (entry.version > program)
            return Step.Program;
        if (entry.version < program && !isMicroend)
            return Step.Null;
        if (isMicroend)
            return info.currentCanUseMicroend ? Step.AskMicroend : Step.Resources;
        return Step.CheckPatches;
    }
}
