using System.Runtime.CompilerServices;

namespace Tower.Game.Tests.Online;

/// <summary>
/// Tests play offline unless they start the account-server stand-in and point the client at it: the run's
/// start asks for the configuration, and a real address would answer with failures and tips.
/// </summary>
internal static class OfflineByDefault
{
    [ModuleInitializer]
    internal static void NoAccountServer() => GameSettings.Current = new GameSettings { ServerAddress = "" };
}
