namespace LaneBrawler.Engine;

/// <summary>
/// The engine's log. Component exceptions are caught per callback, logged once per component type and
/// callback, and counted, so one faulty component never freezes the game (tests assert the count is 0).
/// </summary>
public sealed class EngineLog
{
    private readonly HashSet<string> _onceKeys = new();
    private readonly List<string> _lines = new();
    private readonly Action<string> _sink;

    public EngineLog(Action<string>? sink = null) => _sink = sink ?? (s => Console.Error.WriteLine(s));

    public int ExceptionCount { get; private set; }
    public Exception? FirstException { get; private set; }
    public IReadOnlyList<string> Lines => _lines;

    public void Info(string message) => Write(message);

    /// <summary>Writes the message only the first time this key is seen.</summary>
    public void Once(string key, string message)
    {
        if (_onceKeys.Add(key)) Write(message);
    }

    /// <summary>Told where each component exception happened; what it returns is added to the error's first
    /// line (the bug bundle's replay says where it was kept).</summary>
    public Func<string, string?>? ExceptionNote { get; set; }

    internal void ComponentException(Component component, string callback, Exception e)
    {
        ExceptionCount++;
        FirstException ??= e;
        string name = component.GetType().Name;
        string where = $"{name}.{callback} on \"{component.SceneObject.Name}\"";
        string note = Note(where);
        Once(name + "." + callback, $"error: {where} threw {e.GetType().Name}: {e.Message}{note}\n{e.StackTrace}");
    }

    internal void RoutineException(Component? owner, Exception e)
    {
        ExceptionCount++;
        FirstException ??= e;
        string name = owner?.GetType().Name ?? "routine";
        string note = Note($"a routine of {name}");
        Once(name + ".routine", $"error: a routine of {name} threw {e.GetType().Name}: {e.Message}{note}\n{e.StackTrace}");
    }

    private string Note(string where) => ExceptionNote?.Invoke(where) is { Length: > 0 } note ? " (" + note + ")" : "";

    private void Write(string message)
    {
        if (_lines.Count < 1000) _lines.Add(message);
        _sink(message);
    }
}
