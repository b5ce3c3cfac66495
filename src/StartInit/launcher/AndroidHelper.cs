using Engine.Android;

/// <summary>Requests to the device's package side through the platform bridge.</summary>
public static class AndroidHelper
{
    /// <summary>
    /// Asks for the installation package at <paramref name="path"/> to be installed. True when the request was made
    /// (the player has a current activity), not when the installation succeeded; false without an activity.
    /// </summary>
    public static bool InstallApk(string path)
    {
        try
        {
            if (!AndroidBridge.HasActivity) return false;
            // The bridge logs a request it cannot carry out; the request has been made all the same.
            AndroidBridge.InstallPackage(path);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>The installed program's version; "1.0.0" when it cannot be asked.</summary>
    public static string getVersion()
    {
        try
        {
            return AndroidBridge.GetInstalledVersion() ?? "1.0.0";
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return "1.0.0";
        }
    }
}
