using System.Runtime.CompilerServices;
using Nebrix.Engine;

namespace Game.Tests.Screens.Login;

/// <summary>
/// Every game scene shows the login screen at start, and its start-up would reach for the network: in this
/// assembly the screen builds nothing unless a login test puts its template back.
/// </summary>
static class LoginScreenOff
{
#pragma warning disable CA2255 // before any test builds a scene
    [ModuleInitializer]
    internal static void Init() => Off();
#pragma warning restore CA2255

    internal static void Off() => Templates.Register("ui/UILogin", _ => null);

    internal static void On() => Templates.Register("ui/UILogin", UILogin.BuildTemplate);
}
