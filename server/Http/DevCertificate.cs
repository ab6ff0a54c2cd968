using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Nebrix.Server.Http;

/// <summary>
/// The development certificate: self-signed for "localhost" and 127.0.0.1, made on first start and kept in
/// the data folder. The private key is an unprotected PEM file that only the user may read (mode 0600);
/// the public certificate is exported as PEM to <see cref="CertificateFileName"/>, the one file a client in
/// development settings is told to trust.
/// </summary>
public static class DevCertificate
{
    public const string CertificateFileName = "dev-cert.pem";
    public const string KeyFileName = "dev-cert.key.pem";

    /// <summary>A certificate that expires within this time is made again.</summary>
    static readonly TimeSpan s_renewBefore = TimeSpan.FromDays(14);

    public static string CertificatePath(string dataFolder) => Path.Combine(dataFolder, CertificateFileName);
    public static string KeyPath(string dataFolder) => Path.Combine(dataFolder, KeyFileName);

    /// <summary>The certificate with its private key: the stored one while it is valid, else a new one (stored).</summary>
    public static X509Certificate2 LoadOrCreate(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        string certPath = CertificatePath(dataFolder), keyPath = KeyPath(dataFolder);
        if (File.Exists(certPath) && File.Exists(keyPath))
        {
            try
            {
                using var pem = X509Certificate2.CreateFromPemFile(certPath, keyPath);
                if (pem.NotAfter.ToUniversalTime() - DateTime.UtcNow > s_renewBefore && pem.HasPrivateKey)
                    return withPersistedKey(pem);
                Log.Info("server: development certificate expires " + pem.NotAfter.ToString("u") + "; making a new one");
            }
            catch (Exception e)
            {
                Log.Warning("server: development certificate unreadable (" + e.Message + "); making a new one");
            }
        }
        return create(certPath, keyPath);
    }

    static X509Certificate2 create(string certPath, string keyPath)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName("localhost");
        san.AddIpAddress(IPAddress.Loopback);
        san.AddIpAddress(IPAddress.IPv6Loopback);
        request.CertificateExtensions.Add(san.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(
            new OidCollection { new Oid("1.3.6.1.5.5.7.3.1", "Server Authentication") }, false));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        var now = DateTimeOffset.UtcNow;
        using var cert = request.CreateSelfSigned(now.AddMinutes(-5), now.AddYears(2));

        writeUserOnly(keyPath, key.ExportPkcs8PrivateKeyPem());
        writeAtomic(certPath, cert.ExportCertificatePem() + "\n");
        Log.Info("server: made a development certificate; clients trust " + certPath);
        return withPersistedKey(cert);
    }

    /// <summary>A copy whose key the TLS layer can use on every platform (a PEM-loaded key is ephemeral on some).</summary>
    static X509Certificate2 withPersistedKey(X509Certificate2 cert) =>
        X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pkcs12), null);

    static void writeUserOnly(string path, string text)
    {
        string temp = path + ".tmp";
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(text);
        File.Move(temp, path, overwrite: true);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    static void writeAtomic(string path, string text)
    {
        string temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }
}
