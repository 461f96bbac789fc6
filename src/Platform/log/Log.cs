namespace SunsideDock.Platform;

/// <summary>The developer log: plain lines at three levels, to the console and to game.log in the data folder.</summary>
public static class Log
{
    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    private static void Write(LogLevel level, string line)
    {
        var engine = Engine.CurrentOrNull;
        if (engine is null) Console.WriteLine(line);
        else engine.LogSink.Write(level, line);
    }
}

public enum LogLevel { Info, Warning, Error }

/// <summary>An engine's log destination; also keeps the latest lines for tests and the developer overlay.</summary>
public sealed class LogSink : IDisposable
{
    public const string FileName = "game.log";
    private const int Kept = 4096;
    // Full size from the start: a line logged in play (a warning of the level's own) then adds no array.
    private readonly Queue<(LogLevel Level, string Line)> _recent = new(Kept);
    private readonly bool _console;
    private StreamWriter? _file;

    internal LogSink(string dataDirectory, bool console)
    {
        _console = console;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // A planted link or hard link at the log's name is replaced, never written through.
            var stream = SafeFile.Create(Path.Combine(dataDirectory, FileName));
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only or missing data folder must not stop the game; the console still gets the lines.
            if (console) Console.Error.WriteLine($"Log file unavailable: {e.Message}");
        }
    }

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyCollection<(LogLevel Level, string Line)> Recent => _recent;

    public IEnumerable<string> Lines => _recent.Select(r => r.Line);

    public event Action<LogLevel, string>? Written;

    internal void Write(LogLevel level, string line)
    {
        if (_recent.Count == Kept) _recent.Dequeue();
        _recent.Enqueue((level, line));
        if (_console)
        {
            if (level == LogLevel.Info) Console.WriteLine(line);
            else Console.Error.WriteLine(line);
        }
        try
        {
            _file?.WriteLine(line);
        }
        catch (IOException)
        {
            _file = null;
        }
        Written?.Invoke(level, line);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
