namespace SunsideDock.Platform;

/// <summary>Something other than a regular file stands where one of the game's files should be.</summary>
public sealed class NotRegularFileException(string path, string what)
    : IOException($"{path} is {what}, not a regular file")
{
    public string What { get; } = what;
}
