using System.Reflection;

namespace LaneBrawler.Game.Tests.Window;

/// <summary>
/// Raylib keeps one window per process: two window tests side by side crash the test process and the whole
/// run with it (two classes that opened their windows in parallel did). Every class with a test that needs a
/// display runs in the <see cref="RunAlone"/> collection.
/// </summary>
public sealed class RunAloneConventionTests
{
    [Fact]
    public void Every_class_with_a_window_test_runs_alone()
    {
        var loose = typeof(RunAlone).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.GetCustomAttribute<DisplayFactAttribute>() != null))
            .Where(t => !t.GetCustomAttributesData().Any(a =>
                a.AttributeType == typeof(CollectionAttribute) && a.ConstructorArguments is [{ Value: RunAlone.Name }]))
            .Select(t => t.Name)
            .ToList();
        Assert.Empty(loose);
    }
}
