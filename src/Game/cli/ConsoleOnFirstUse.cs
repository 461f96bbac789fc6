using System.Text;

namespace SunsideDock.Game.Cli;

/// <summary>
/// A console writer made on first use, for the command line's help and complaints: a normal start writes nothing
/// there, and making the console's writer costs a few milliseconds that the start then need not wait for.
/// </summary>
internal sealed class ConsoleOnFirstUse(Func<TextWriter> open) : TextWriter
{
    private TextWriter? _inner;

    private TextWriter Inner => _inner ??= open();

    public override Encoding Encoding => Inner.Encoding;

    public override void Write(char value) => Inner.Write(value);

    public override void Write(string? value) => Inner.Write(value);

    public override void WriteLine(string? value) => Inner.WriteLine(value);

    public override void Flush() => _inner?.Flush();
}
