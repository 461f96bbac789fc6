/*
 * Declares an internal static class without members; it cannot be instantiated or inherited.
 */
namespace SunsideDock.Platform;

internal static class PlatformInfo
{
}
