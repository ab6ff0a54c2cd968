using System.Diagnostics;
using System.Text;

namespace Nebrix.Core;

/// <summary>Assertions that only log, and a readable call stack.</summary>
public static class DebugManager
{
    public static void Assert(bool b)
    {
        if (!b) Log.Error("_____assert");
    }

    public static void Assert(bool b, string str)
    {
        if (!b) Log.Error("_____assert: " + str);
    }

    /// <summary>One block per frame of the current call stack, innermost first.</summary>
    public static string GetCallStack()
    {
        var sb = new StringBuilder();
        foreach (var f in new StackTrace(true).GetFrames())
        {
            var m = f.GetMethod();
            sb.Append("\r\n FileName=").Append(f.GetFileName())
              .Append(" fullname=").Append(m?.DeclaringType?.FullName)
              .Append(" function=").Append(m?.Name)
              .Append(" FileLineNumber=").Append(f.GetFileLineNumber());
        }
        return sb.ToString();
    }
}
