using System.Runtime.CompilerServices;
using Nebrix.Engine;

namespace Nebrix.Server.Tests.Client;

/// <summary>These tests drive the client's message layer themselves: the login screen's own start-up stays out.</summary>
static class LoginScreenOff
{
#pragma warning disable CA2255 // before any test builds a scene
    [ModuleInitializer]
    internal static void Init() => Templates.Register("ui/UILogin", _ => null);
#pragma warning restore CA2255
}
