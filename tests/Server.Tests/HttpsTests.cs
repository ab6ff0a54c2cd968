/*
 * Checks the development server from outside, mainly over HTTPS with an ordinary HttpClient: the
 * configuration record, file downloads, the certificate on disk, ports and listening addresses,
 * the body limit and links in the file root. Tests that send HTTPS requests get their client from
 * trusting, which reads the PEM file the server exported, so the server has to be started first.
 * Files to be served are written under the FileRoot of the running TestServer. LargeBody supplies
 * the request bodies for the limit test.
 */
using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;

namespace Nebrix.Server.Tests;

/// <summary>The configuration record and the file server over HTTPS, trusted through the exported certificate only.</summary>
public class HttpsTests
{
    /// <summary>A client that trusts exactly the certificate in the PEM file and nothing else.</summary>
    static HttpClient trusting(string pemPath)
    {
        var trusted = X509Certificate2.CreateFromPem(File.ReadAllText(pemPath));
        var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, cert, _, errors) =>
            {
                if (cert == null) return false;
                // Chain errors are masked out because the system does not know this root; the
                // chain is judged again below. Other errors still refuse: a name mismatch together
                // with a chain error leaves the name mismatch after the mask, so the result is
                // false.
                if ((errors & ~SslPolicyErrors.RemoteCertificateChainErrors) != SslPolicyErrors.None) return false;
                using var chain = new X509Chain();
                // With this mode the chain may end only in a certificate from CustomTrustStore,
                // and the roots installed on the machine do not count.
                chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
                chain.ChainPolicy.CustomTrustStore.Add(trusted);
                chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
                return chain.Build(cert);
            },
        };
        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
    }

    [Fact]
    public async Task Configuration_record_and_files_are_served_to_a_client_trusting_only_the_exported_certificate()
    {
        await using var server = await TestServer.StartAsync(https: true);
        Directory.CreateDirectory(Path.Combine(server.FileRoot, "android", "3"));
        File.WriteAllText(Path.Combine(server.FileRoot, "android", "3", "md5.txt"), "config.ab|0123456789abcdef0123456789abcdef\n");
        File.WriteAllBytes(Path.Combine(server.FileRoot, "android", "3", "config.ab"), new byte[] { 1, 2, 3 });
        File.WriteAllText(Path.Combine(server.Folder, "secret.txt"), "do not serve");

        string pem = server.Handle.CertificatePath;
        Assert.Equal(Path.Combine(server.Folder, "dev-cert.pem"), pem);
        // The key file must be readable and writable by its owner and carry no further mode bit,
        // since the comparison is for equality. Unix file modes cannot be read on Windows.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(server.Folder, "dev-cert.key.pem")));

        using var http = trusting(pem);
        var post = await http.PostAsync($"https://127.0.0.1:{server.Handle.ConfigPort}/gm?bigJson&r1", new StringContent(""));
        Assert.Equal(HttpStatusCode.OK, post.StatusCode);
        using var json = JsonDocument.Parse(await post.Content.ReadAsStringAsync());
        var record = json.RootElement.GetProperty("m_platform_all");
        Assert.Equal("1.0.0", record.GetProperty("m_apk_version").GetString()); // the settings asset's version
        // The folder android/3 was made after the server started, and the version is still 1. The
        // restart test below shows a folder number being taken up after a restart.
        Assert.Equal(1, record.GetProperty("m_resVersion").GetInt32());

        // The requests use both localhost and 127.0.0.1. Since trusting still refuses a name
        // mismatch, the certificate has to cover both.
        var md5 = await http.GetStringAsync($"https://localhost:{server.Handle.FilePort}/android/3/md5.txt");
        Assert.StartsWith("config.ab|", md5);
        Assert.Equal(new byte[] { 1, 2, 3 }, await http.GetByteArrayAsync($"https://127.0.0.1:{server.Handle.FilePort}/android/3/config.ab"));

        // One missing file, then several ways to climb out of the file root. HttpClient resolves
        // plain dot segments itself, so "/../secret.txt" is sent as "/secret.txt"; the forms with
        // %2f keep their escapes and leave the decoding to the server. Decoded,
        // "/android/..%2f..%2fsecret.txt" goes up to the root and then one folder above it.
        foreach (string bad in new[] { "/android/3/nothing.ab", "/../secret.txt", "/%2e%2e/secret.txt", "/android/..%2f..%2fsecret.txt", "/android%5c..%5c..%5csecret.txt" })
        {
            var response = await http.GetAsync($"https://127.0.0.1:{server.Handle.FilePort}{bad}");
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
        var badQuery = await http.PostAsync($"https://127.0.0.1:{server.Handle.ConfigPort}/gm?bigJson&zz", new StringContent(""));
        Assert.Equal(HttpStatusCode.BadRequest, badQuery.StatusCode);

        // Without trusting the exported certificate the connection is refused.
        using var plain = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        await Assert.ThrowsAsync<HttpRequestException>(() => plain.GetAsync($"https://127.0.0.1:{server.Handle.FilePort}/android/3/md5.txt"));
    }

    [Fact]
    public async Task The_certificate_is_kept_across_restarts_and_a_newer_resource_folder_raises_the_version()
    {
        await using var server = await TestServer.StartAsync(https: true);
        string first = File.ReadAllText(server.Handle.CertificatePath);
        // The folder has to exist before the restart for its number to show up in the record as
        // version 7. An empty md5.txt is enough for that.
        Directory.CreateDirectory(Path.Combine(server.FileRoot, "android", "7"));
        File.WriteAllText(Path.Combine(server.FileRoot, "android", "7", "md5.txt"), "");
        await server.RestartAsync();
        Assert.Equal(first, File.ReadAllText(server.Handle.CertificatePath));

        using var http = trusting(server.Handle.CertificatePath);
        var post = await http.PostAsync($"https://127.0.0.1:{server.Handle.ConfigPort}/gm?bigJson&r1", new StringContent(""));
        using var json = JsonDocument.Parse(await post.Content.ReadAsStringAsync());
        Assert.Equal(7, json.RootElement.GetProperty("m_platform_all").GetProperty("m_resVersion").GetInt32());
    }

    [Fact]
    public async Task Port_check_sees_a_running_server_and_a_second_server_cannot_take_its_port()
    {
        await using var server = await TestServer.StartAsync();
        Assert.True(DevServer.IsPortInUse(server.Port));
        // The second server gets a data folder of its own, so the port is all it has in common
        // with the first.
        string other = Path.Combine(server.Folder, "other");
        await Assert.ThrowsAnyAsync<System.Net.Sockets.SocketException>(() =>
            DevServer.StartAsync(new DevServerOptions { GamePort = server.Port, EnableHttps = false, DataFolder = other }));
        Assert.Null(await DevServer.TryStartAsync(new DevServerOptions { GamePort = server.Port, EnableHttps = false, DataFolder = other }));
        // The running server must still answer a login after two failed attempts to take its port.
        await using (var probe = await RawClient.ConnectAsync(server.Port))
            Assert.Equal("", (await probe.LoginAsync("acc_port")).head.ErrDesc);
        int port = server.Port;
        await server.Handle.StopAsync();
        Assert.False(DevServer.IsPortInUse(port));
    }

    [Fact]
    public async Task Every_port_listens_on_the_loopback_address_only()
    {
        await using var server = await TestServer.StartAsync(https: true);
        // Collects the addresses by which other machines could reach this one. IPv6 link-local
        // addresses are left out, as they need a scope to connect to. On a machine without any
        // such address the list is empty, and just the loopback connect below is checked.
        var outward = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .Where(a => !IPAddress.IsLoopback(a) && !a.IsIPv6LinkLocal)
            .ToList();
        foreach (int port in new[] { server.Handle.GamePort, server.Handle.FilePort, server.Handle.ConfigPort })
        {
            // Connecting locally first proves that the port is open, so a failure on the outward
            // addresses means something.
            using (var local = new System.Net.Sockets.TcpClient())
                await local.ConnectAsync(IPAddress.Loopback, port);
            foreach (var address in outward)
            {
                using var remote = new System.Net.Sockets.TcpClient(address.AddressFamily);
                // A firewall may drop the attempt without an answer, so a wait that runs out
                // counts as not connected, just like a refusal.
                using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                bool connected;
                try { await remote.ConnectAsync(address, port, wait.Token); connected = true; }
                catch (System.Net.Sockets.SocketException) { connected = false; }
                catch (OperationCanceledException) { connected = false; }
                Assert.False(connected, "port " + port + " answered on " + address);
            }
        }
    }

    /// <summary>A body of this many bytes, made as it is sent; declared with its length or sent in chunks.</summary>
    sealed class LargeBody(long size, bool chunked) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            var block = new byte[64 * 1024];
            // The whole block length is subtracted even for a shorter last write, which merely
            // ends the loop. For 65 KiB, the first pass writes 64 KiB and leaves 1 KiB; the second
            // writes 1,024 bytes and takes left below zero.
            for (long left = size; left > 0; left -= block.Length)
                await stream.WriteAsync(block.AsMemory(0, (int)Math.Min(block.Length, left)));
        }

        protected override bool TryComputeLength(out long length)
        {
            // Returning true makes HttpClient send a Content-Length; returning false makes it use
            // chunks, so the server learns the size only by reading.
            length = size;
            return !chunked;
        }
    }

    /// <summary>
    /// The three rows cover a large declared length, the same size without a declaration, and a
    /// chunked body of 65 KiB. Together with the 1,000 bytes accepted at the end, they place the
    /// cap from 1,000 bytes up to just under 65 KiB.
    /// </summary>
    [Theory]
    [InlineData(100L * 1024 * 1024, false)]
    [InlineData(100L * 1024 * 1024, true)]
    [InlineData(65L * 1024, true)]
    public async Task A_body_over_the_cap_is_read_and_refused_with_413(long size, bool chunked)
    {
        await using var server = await TestServer.StartAsync(https: true);
        using var http = trusting(server.Handle.CertificatePath);
        var started = DateTime.UtcNow;
        // Both endpoints must enforce the cap. This test writes no md5.txt, so on the file port
        // the 413 has to come ahead of any answer about the file.
        foreach (string url in new[] { $"https://127.0.0.1:{server.Handle.ConfigPort}/gm?bigJson&r1", $"https://127.0.0.1:{server.Handle.FilePort}/android/3/md5.txt" })
        {
            using var request = new HttpRequestMessage(url.Contains("/gm") ? HttpMethod.Post : HttpMethod.Get, url) { Content = new LargeBody(size, chunked) };
            var response = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        }
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(8), "the refusal took " + (DateTime.UtcNow - started));
        // A body within the cap is still taken.
        var ok = await http.PostAsync($"https://127.0.0.1:{server.Handle.ConfigPort}/gm?bigJson&r1", new ByteArrayContent(new byte[1000]));
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
    }

    [Fact]
    public async Task A_file_reached_through_a_link_that_leaves_the_file_root_is_refused()
    {
        if (OperatingSystem.IsWindows()) return; // links need rights there
        await using var server = await TestServer.StartAsync(https: true);
        string outside = Path.Combine(server.Folder, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "do not serve");
        string android = Path.Combine(server.FileRoot, "android");
        Directory.CreateDirectory(Path.Combine(android, "3"));
        File.WriteAllText(Path.Combine(android, "3", "md5.txt"), "inside");
        File.CreateSymbolicLink(Path.Combine(android, "3", "leak.txt"), Path.Combine(outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(android, "out"), outside);
        Directory.CreateSymbolicLink(Path.Combine(android, "same"), Path.Combine(android, "3"));
        File.CreateSymbolicLink(Path.Combine(android, "3", "md5-link.txt"), Path.Combine(android, "3", "md5.txt"));

        using var http = trusting(server.Handle.CertificatePath);
        string files = $"https://127.0.0.1:{server.Handle.FilePort}";
        // The first path ends in a link, while the second ends in an ordinary file below a linked
        // folder, so looking at the last name alone would not be enough. What decides is where the
        // path really leads, as the links that stay inside show.
        foreach (string refused in new[] { "/android/3/leak.txt", "/android/out/secret.txt" })
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(files + refused)).StatusCode);
        // Links that stay inside are followed.
        foreach (string inside in new[] { "/android/same/md5.txt", "/android/3/md5-link.txt" })
            Assert.Equal("inside", await http.GetStringAsync(files + inside));
    }
}
