namespace SunsideDock.Tests;

/// <summary>
/// A turn on the display for one test process's real windows. Both test assemblies run at once and share the
/// virtual display: a window opening in one can land on top of a window in the other, and then real clicks sent to
/// the one underneath reach the wrong process. The turn is an exclusive lock on a file named after the display,
/// held for as long as a process's window tests run; the system drops it if the process dies.
/// </summary>
public sealed class DisplayTurn : IDisposable
{
    private static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(10);
    private readonly FileStream? _turn;

    public DisplayTurn()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return;
        var name = new string(display.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_').ToArray());
        var path = Path.Combine(Path.GetTempPath(), $"sunside-display-{name}.lock");
        var deadline = DateTime.UtcNow + LongestWait;
        while (true)
        {
            try
            {
                _turn = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return;
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(100);
            }
            catch (IOException)
            {
                return; // a turn never came (another run left hanging): go on sharing, as before
            }
        }
    }

    public void Dispose() => _turn?.Dispose();
}
