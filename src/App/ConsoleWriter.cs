using System.Text;

namespace LaneBrawler.App;

/// <summary>
/// The console's output or error stream, made at its first write: making the console's writers takes about
/// 10 ms, which the start-up need not wait for when nothing is written (<see cref="WarmUp"/> makes them on
/// another thread meanwhile). Each call goes whole to the console's own synchronised writer, so a line
/// written from one thread is never split by another's. A line the console cannot take (its output sent to a
/// full disk or closed, a terminal gone) is dropped: the report and the log are for the player, and losing
/// one must not end the game.
/// </summary>
internal sealed class ConsoleWriter(bool error) : TextWriter
{
    public static readonly ConsoleWriter Out = new(error: false);
    public static readonly ConsoleWriter Error = new(error: true);

    private TextWriter Target => error ? Console.Error : Console.Out;

    /// <summary>Makes both writers on another thread.</summary>
    public static void WarmUp() => ThreadPool.UnsafeQueueUserWorkItem(_ => _ = Console.Out.Encoding.CodePage + Console.Error.Encoding.CodePage, null);

    /// <summary>A console that cannot be written: full, or its stream closed (a bad handle reads as access denied).</summary>
    private static bool Lost(Exception e) => e is IOException or UnauthorizedAccessException;

    public override Encoding Encoding => Target.Encoding;
    public override void Write(char value) { try { Target.Write(value); } catch (Exception e) when (Lost(e)) { } }
    public override void Write(char[] buffer, int index, int count) { try { Target.Write(buffer, index, count); } catch (Exception e) when (Lost(e)) { } }
    public override void Write(ReadOnlySpan<char> buffer) { try { Target.Write(buffer); } catch (Exception e) when (Lost(e)) { } }
    public override void Write(string? value) { try { Target.Write(value); } catch (Exception e) when (Lost(e)) { } }
    public override void WriteLine() { try { Target.WriteLine(); } catch (Exception e) when (Lost(e)) { } }
    public override void WriteLine(ReadOnlySpan<char> buffer) { try { Target.WriteLine(buffer); } catch (Exception e) when (Lost(e)) { } }
    public override void WriteLine(string? value) { try { Target.WriteLine(value); } catch (Exception e) when (Lost(e)) { } }
    public override void Flush() { try { Target.Flush(); } catch (Exception e) when (Lost(e)) { } }
}
