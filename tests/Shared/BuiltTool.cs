using System.Reflection;

namespace LaneBrawler.Tests;

/// <summary>A helper program of the tests run as a child process: the dotnet host and the program's build
/// output, built before the test project through its project reference.</summary>
public static class BuiltTool
{
    /// <summary>The dotnet host the tests run under, or "dotnet" from the path.</summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    /// <summary>The build output of tests/<paramref name="project"/>, in the test project's configuration and framework.</summary>
    public static string Path(string project)
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar));
        var configuration = Assembly.GetExecutingAssembly().GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = output; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(System.IO.Path.Combine(dir.FullName, "LaneBrawler.slnx"))) continue;
            var path = System.IO.Path.Combine(dir.FullName, "tests", project, "bin", configuration, output.Name, project + ".dll");
            Assert.True(File.Exists(path), $"{path} is missing: build tests/{project} first");
            return path;
        }
        throw new InvalidOperationException($"no LaneBrawler.slnx above {output.FullName}");
    }
}
