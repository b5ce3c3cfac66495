using Engine.Android;

/// <summary>Requests to the device's package side through the platform bridge.</summary>
public static class AndroidHelper
{
    /// <summary>Asks for the installation package at <paramref name="path"/> to be installed; true when asked.</summary>
    public static bool InstallApk(string path)
    {
        try
        {
            return AndroidBridge.InstallPackage(path);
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
