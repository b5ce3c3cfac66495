namespace Tarn;

public partial class StartInit
{
    /// <summary>
    /// The progress handler of the update state machine: turns each step of a running update into a status text, a
    /// progress value, a dialog or an action on the launcher <see cref="si"/>. One lives as long as one update check.
    /// The step handlers come with the update state machine.
    /// </summary>
    public class UIResourcesCheck
    {
        /// <summary>The patch size from which a download over mobile data asks first (25 MiB).</summary>
        public static int notify_size = 26214400;

        public readonly StartInit si;

        /// <summary>Set when the patch installation is shown; cleared when the player retries after an error.</summary>
        public bool isUpdateRes { get; private set; }

        public UIResourcesCheck(StartInit si) => this.si = si;

        /// <summary>A download speed in bytes per second as MiB per second, clamped to 0.1..5.</summary>
        public static float Speed(long speed) => Math.Clamp(speed / 1048576f, 0.1f, 5f);
    }
}
