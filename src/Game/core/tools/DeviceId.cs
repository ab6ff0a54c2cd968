using System.Security.Cryptography;
using System.Text;

namespace Tools;

/// <summary>A stable identifier of this machine and user, made from their names.</summary>
internal static class DeviceId
{
    static string? s_id;

    public static string Get()
    {
        if (s_id != null) return s_id;
        string randomSeed = Environment.MachineName + "|" + Environment.UserName;
        s_id = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(randomSeed)))[..32];
        return s_id;
    }
}
