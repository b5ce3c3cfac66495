using Kp;

namespace Tarn;

public partial class StartInit
{
    /// <summary>The longest cause the status line shows under a dialog; the log file has the whole text.</summary>
    public const int CauseLength = 160;

    /// <summary>The first line of a failure's text, cut to <see cref="CauseLength"/> characters; "" for none.</summary>
    internal static string CauseLine(string cause)
    {
        if (string.IsNullOrEmpty(cause)) return "";
        int end = cause.IndexOfAny(['\r', '\n']);
        string line = (end < 0 ? cause : cause.Substring(0, end)).Trim();
        return line.Length <= CauseLength ? line : line.Substring(0, CauseLength - 1) + "…";
    }

    /// <summary>
    /// Shows what went wrong in the status line, under an error dialog whose own texts come from the configuration
    /// (they speak of the network whatever the cause).
    /// </summary>
    internal void ShowCause(string cause) => UpdateSliderAndText(CauseLine(cause), -1, 0);

    /// <summary>
    /// Shows under the program offer that its address could not be opened, with the address itself, so it can be
    /// typed into a browser by hand.
    /// </summary>
    public void ShowOpenUrlFailure(string url, string reason)
        => UpdateSliderAndText(CauseLine(reason) + "\n" + url, -1, 0);

    // A step of the start routine threw: that step's error dialog with the cause under it; its button begins the
    // start again, which fetches the configuration anew.
    private void OnStepFailed(Exception e, bool updateStep)
    {
        Log.Exception(e);
        var info = ABServerInfo.current;
        if (updateStep) DoError(() => StartRoutine(Start()));
        else dialog.Show(info.errorTitle, info.errorContent, info.errorBtn, () => { StartRoutine(Start()); });
        ShowCause(e.Message);
    }
}
