using System.Text;

namespace LaneBrawler.App;

/// <summary>
/// The console's output or error stream, made at its first write: making the console's writers takes about
/// 10 ms, which the start-up need not wait for when nothing is written (<see cref="WarmUp"/> makes them on
/// another thread meanwhile). Each call goes whole to the console's own synchronised writer, so a line
/// written from one thread is never split by another's.
/// </summary>
internal sealed class ConsoleWriter(bool error) : TextWriter
{
    public static readonly ConsoleWriter Out = new(error: false);
    public static readonly ConsoleWriter Error = new(error: true);

    private TextWriter Target => error ? Console.Error : Console.Out;

    /// <summary>Makes both writers on another thread.</summary>
    public static void WarmUp() => ThreadPool.UnsafeQueueUserWorkItem(_ => _ = Console.Out.Encoding.CodePage + Console.Error.Encoding.CodePage, null);

    public override Encoding Encoding => Target.Encoding;
    public override void Write(char value) => Target.Write(value);
    public override void Write(char[] buffer, int index, int count) => Target.Write(buffer, index, count);
    public override void Write(ReadOnlySpan<char> buffer) => Target.Write(buffer);
    public override void Write(string? value) => Target.Write(value);
    public override void WriteLine() => Target.WriteLine();
    public override void WriteLine(ReadOnlySpan<char> buffer) => Target.WriteLine(buffer);
    public override void WriteLine(string? value) => Target.WriteLine(value);
    public override void Flush() => Target.Flush();
}
