/*
 * Supplies the behaviours and helpers that tests use to record what the engine calls. Journal.Add
 * parks a list and a tag in two thread-static fields, and the Recorder that AddComponent builds
 * picks them up in its field initializers. Several recorders can share one list, which then shows
 * their hooks in the order they ran.
 */
using System.Collections;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

/// <summary>Writes every hook it receives into a shared journal, tagged with its name.</summary>
internal class Recorder : Behaviour
{
    // Set before AddComponent so that even Awake is recorded under the right name.
    [ThreadStatic] internal static List<string>? NextJournal;
    [ThreadStatic] internal static string? NextTag;

    /// <summary>
    /// Read once, during construction. A recorder added without Journal.Add gets a private list and
    /// the tag "r".
    /// </summary>
    public List<string> Journal = NextJournal ?? new();
    public string Tag = NextTag ?? "r";

    private void Note(string hook) => Journal.Add($"{Tag}.{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note($"Pause({paused})");

    public void Delayed() => Note("Delayed");

    public IEnumerator WaitOneSecond()
    {
        Note("RoutineStart");
        yield return new WaitForSeconds(1f);
        Note("RoutineEnd");
    }

    public IEnumerator NextFrame()
    {
        Note("Frame0");
        yield return null;
        Note("Frame1");
    }
}

/// <summary>A behaviour with no hooks at all.</summary>
internal sealed class Inert : Behaviour
{
    /// <summary>
    /// Lets a test tell which instance a search returned.
    /// </summary>
    public int Value;
}

internal static class Journal
{
    public static (World World, List<string> Log) New(int seed = 1)
    {
        var world = new World(seed);
        return (world, new List<string>());
    }

    public static Recorder Add(GameObject go, List<string> journal, string tag)
    {
        Recorder.NextJournal = journal;
        Recorder.NextTag = tag;
        // The finally block clears the parked values even when AddComponent throws, so a later
        // recorder on this thread cannot write into the wrong journal.
        try { return go.AddComponent<Recorder>(); }
        finally { Recorder.NextJournal = null; Recorder.NextTag = null; }
    }
}
