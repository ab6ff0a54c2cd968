/*
 * Starts the desktop program in a real window with a configuration port that nothing listens on,
 * and checks that the no-network box appears over the login screen. The login template is
 * registered for this run only; the finally block takes it out again and resets the game state,
 * because both are global and would reach later tests.
 */
using System.Net;
using System.Net.Sockets;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Game.Tests.Screens.Login;

/// <summary>The login screen in the program's window: the background, the bar and, with no server, the no-network box.</summary>
[Collection("Window")]
public class LoginWindowTests
{
    [Nebrix.Tests.WindowFact]
    public void Without_a_server_the_login_screen_shows_the_no_network_box_over_its_background()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int closed = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        int quits = 0;
        LoginScreenOff.On();
        try
        {
            using var host = Nebrix.Desktop.Program.Start(unthrottled: true, startDevServer: false,
                new GameOptions { ConfigPort = closed, Quit = () => quits++ });
            // The failure of the request arrives in real time, not frame time, so each frame also
            // sleeps a millisecond.
            for (int i = 0; i < 600 && (UIManager.Instance.GetUI(UI.DlgCommon) as DlgCommon)?.m_param.m_desc == null; i++)
            {
                host.RunFrames(1, 1f / 60f);
                Thread.Sleep(1);
            }
            host.RunFrames(60, 1f / 60f);
            Assert.True(UIManager.Instance.IsVisible(UI.UILogin));
            Assert.True(UIManager.Instance.IsVisible(UI.DlgCommon));
            host.SaveScreenshot(Path.Combine(Window.WindowSmokeTests.ScreenshotFolder, "login-nonet.png"));
            Assert.Equal(0, quits);
        }
        finally
        {
            LoginScreenOff.Off();
            GameState.ResetAll();
        }
    }
}
