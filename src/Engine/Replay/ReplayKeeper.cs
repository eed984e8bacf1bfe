namespace LaneBrawler.Engine.Replay;

/// <summary>
/// Keeps a world's attempts in a <see cref="ReplayLibrary"/>: each finished attempt is saved, and the first
/// component exception of an attempt saves it at once as a bug bundle, whose path the error line names (the
/// attempt's end saves the bundle again, whole).
/// </summary>
public sealed class ReplayKeeper
{
    private readonly ReplayRecorder _recorder;
    private readonly ReplayLibrary _library;
    private string? _bugPath;

    public ReplayKeeper(World world, ReplayRecorder recorder, ReplayLibrary library)
    {
        _recorder = recorder;
        _library = library;
        recorder.Finished = record =>
        {
            // A scene that ended before its first update (the next level loaded as the game closed) played nothing.
            if (record.Outcome.Updates > 0 || _bugPath != null) LastSaved = _library.Save(record, _bugPath) ?? LastSaved;
            _bugPath = null;
        };
        world.Log.ExceptionNote = KeepBug;
    }

    public ReplayRecorder Recorder => _recorder;
    public ReplayLibrary Library => _library;

    /// <summary>The file the last finished attempt went to.</summary>
    public string? LastSaved { get; private set; }

    private string? KeepBug(string where)
    {
        if (!_recorder.Recording) return null;
        if (_bugPath != null) return $"replay kept: {_bugPath}";
        var record = _recorder.KeepAsBug(where);
        if (record == null) return null;
        string path = _library.BugPath(record);
        if (!_library.SaveBug(record, path)) return null;
        _bugPath = path;
        return $"replay kept: {path}";
    }
}
