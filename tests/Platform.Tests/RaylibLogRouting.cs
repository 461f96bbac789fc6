using System.Runtime.CompilerServices;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// Some tests call the window library themselves (decoding a screenshot with no window open). Its messages go
/// through the log from the first such call, as they do for the game's own calls: printed, they would land inside
/// the lines the test runner reads from this process's output, and the runner would lose a result.
/// </summary>
internal static class RaylibLogRouting
{
    [ModuleInitializer]
    internal static void Route() => RaylibLog.Route();
}
