using System.Collections;
using Tarmaris.Engine;

namespace Tarmaris.Engine.Tests;

/// <summary>Writes every lifecycle call it gets into a shared journal, as "name.Call".</summary>
public class Recorder : Component
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";

    private void Note(string what) => Journal.Add($"{(Label.Length > 0 ? Label : Name)}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnGUI() => Note("OnGUI");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");

    public void Ping() => Note("Ping");
}

/// <summary>Makes a recorded object of its own while it is being removed (a service found again on the way out).</summary>
public class MakesOnRemoval : Component
{
    public List<string> Journal { get; set; } = new();

    protected override void OnDestroy() => Host.CreateObject("late").AddComponent<Recorder>(c => { c.Journal = Journal; c.Label = "late"; });
}

/// <summary>A component whose routines are given from outside.</summary>
public class RoutineHost : Component
{
    public List<string> Journal { get; } = new();

    public IEnumerator Steps(params object?[] waits)
    {
        Journal.Add($"step0@{Time.FrameCount}");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            Journal.Add($"step{i + 1}@{Time.FrameCount}");
        }
    }

    public void Later() => Journal.Add($"Later@{Time.FrameCount}");
}

public static class TestHost
{
    public static GameHost Create(int? seed = 1) => new(new GameHostOptions { RandomSeed = seed });
}
