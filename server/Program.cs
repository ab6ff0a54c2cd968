/*
 * Starts the development server from the command line and keeps it running until a signal ends it.
 * Main turns the arguments into options, awaits DevServer.StartAsync and logs the endpoints found
 * in the returned handle. It then waits on a task that the signal handlers complete, and stops the
 * server. The exit code is 2 for bad arguments, 1 for a failed start and 0 after a requested stop.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Nebrix.Server;

public static class Program
{
    const string Usage = "usage: Nebrix.Server [--data FOLDER] [--files FOLDER] [--game-port N] [--file-port N] [--config-port N] [--no-https] [--log-traffic]";

    /// <summary>Runs the development server until Ctrl+C or a termination signal.</summary>
    public static async Task<int> Main(string[] args)
    {
        var options = new DevServerOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (a)
            {
                // The extra i++ steps over the value just used. When the value is missing, next is
                // null, the guard fails and the option ends in the usage error like an unknown
                // one.
                case "--data" when next != null: options.DataFolder = next; i++; break;
                case "--files" when next != null: options.FileRoot = next; i++; break;
                case "--game-port" when port(next, out int g): options.GamePort = g; i++; break;
                case "--file-port" when port(next, out int f): options.FilePort = f; i++; break;
                case "--config-port" when port(next, out int c): options.ConfigPort = c; i++; break;
                case "--log-traffic": options.LogTraffic = true; break;
                case "--no-https": options.EnableHttps = false; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        Log.Info("Nebrix development server");
        DevServerHandle server;
        try
        {
            server = await DevServer.StartAsync(options);
        }
        catch (Exception e)
        {
            Log.Error("server: cannot start: " + e.Message);
            return 1;
        }
        Log.Info($"game 127.0.0.1:{server.GamePort}, files https://127.0.0.1:{server.FilePort}/, configuration https://127.0.0.1:{server.ConfigPort}/gm");
        Log.Info("trusted certificate: " + server.CertificatePath);
        Log.Info("players: " + server.DatabaseFile + " (Ctrl+C stops)");

        var stop = new TaskCompletionSource();
        // Cancel = true holds back the default termination, so Main can go on to StopAsync.
        // TrySetResult accepts a repeated signal, where SetResult would throw.
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, ctx => { ctx.Cancel = true; stop.TrySetResult(); });
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; stop.TrySetResult(); });
        await stop.Task;
        await server.StopAsync();
        return 0;
    }

    /// <summary>
    /// NumberStyles.None takes digits only: "8080" and "0" pass, while "+80", " 80" and "70000"
    /// fail.
    /// </summary>
    static bool port(string? text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 0 and <= 65535;
}
