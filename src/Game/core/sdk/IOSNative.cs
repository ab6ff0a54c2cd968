namespace Nebrix.Core;

/// <summary>The iPhone's plug-in calls; this program has none.</summary>
public static class IOSNative
{
    public static string CallOSFunc(string method, string content)
    {
        Log.Error("error here");
        return "";
    }
}
