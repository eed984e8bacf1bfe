/*
 * Gives the engine tests a world whose single scene is already loaded when the constructor
 * returns, and small components to put in it. Tests advance it with Frames, and read call order
 * from the list that a Probe writes to.
 */
using LaneBrawler.Engine;
using LaneBrawler.Engine.Hosting;

namespace LaneBrawler.Engine.Tests.Core;

/// <summary>A world with one scene built by the test, stepped at fixed 1/60 s frames.</summary>
internal sealed class EngineFixture
{
    public EngineFixture(Action<Scene>? build = null, ulong seed = 1)
    {
        World = new World(Services.ForTests(), seed, new EngineLog(_ => { }));
        World.AddScene("test", build ?? (_ => { }));
        // Index 0 is the scene added just above, so it must be registered first.
        World.LoadNow(0);
        Host = new HeadlessHost(World);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    /// <summary>
    /// Read from the world on each use, so after a reload it gives the new scene.
    /// </summary>
    public Scene Scene => World.Scene!;
    public void Frames(int n) => Host.Frames(n);
}

/// <summary>Records the hooks it receives, in order, into a shared log.</summary>
internal class Probe : Component
{
    /// <summary>
    /// Each probe starts with its own list; hooks that run before a test assigns the shared one are
    /// not seen there.
    /// </summary>
    public List<string> Log { get; set; } = new();
    public string Tag { get; set; } = "p";
    protected internal override void Awake() => Log.Add(Tag + ".Awake");
    protected internal override void OnEnable() => Log.Add(Tag + ".OnEnable");
    protected internal override void Start() => Log.Add(Tag + ".Start");
    protected internal override void Update() => Log.Add(Tag + ".Update");
    protected internal override void LateUpdate() => Log.Add(Tag + ".LateUpdate");
    protected internal override void OnDisable() => Log.Add(Tag + ".OnDisable");
    protected internal override void OnDestroy() => Log.Add(Tag + ".OnDestroy");
}

internal sealed class Empty : Component { }
