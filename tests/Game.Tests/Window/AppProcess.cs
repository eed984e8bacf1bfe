using System.Diagnostics;

namespace LaneBrawler.Game.Tests.Window;

/// <summary>Runs the built game executable (copied beside the tests) as a child process.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, int timeoutSeconds = 120)
    {
        using var process = Start(args, environment);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game and returns at once; the caller reads its output and ends it.</summary>
    public static Process Start(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null)
    {
        var start = new ProcessStartInfo(Command(out var dllArg));
        if (dllArg != null) start.ArgumentList.Add(dllArg);
        return Start(start, args, environment);
    }

    /// <summary>Starts the game through the shell with its standard output sent to <paramref name="stdout"/>
    /// (a file or device path; Unix only); its standard error is read as <see cref="Start"/>'s is.</summary>
    public static Process StartWithOutputTo(string stdout, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("/bin/sh") { ArgumentList = { "-c", "exec \"$0\" \"$@\" > \"$OUT\"", Command(out var dllArg) } };
        if (dllArg != null) start.ArgumentList.Add(dllArg);
        start.Environment["OUT"] = stdout;
        return Start(start, args, null);
    }

    /// <summary>The game's executable beside the tests, else the dotnet host with the game's assembly as its first argument.</summary>
    private static string Command(out string? dllArg)
    {
        var dir = AppContext.BaseDirectory;
        var apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "LaneBrawler.exe" : "LaneBrawler");
        dllArg = File.Exists(apphost) ? null : Path.Combine(dir, "LaneBrawler.dll");
        return dllArg == null ? apphost : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }

    private static Process Start(ProcessStartInfo start, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment)
    {
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        environment?.Invoke(start.Environment);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
    }
}
