using System.Collections;
using Tessel.Engine;

namespace Tessel.Engine.Tests;

/// <summary>A component that records its lifecycle calls into the journal of its engine.</summary>
internal sealed class Probe : Component
{
    private static readonly ContextLocal<List<string>> Journals = new(() => new List<string>());

    /// <summary>The current engine's journal: a fresh engine's is empty.</summary>
    public static List<string> Journal => Journals.Value;

    public string Tag { get; set; } = "";

    protected override void Awake() => Journal.Add($"{Tag}.Awake");

    protected override void OnEnable() => Journal.Add($"{Tag}.OnEnable");

    protected override void Start() => Journal.Add($"{Tag}.Start");

    protected override void Update() => Journal.Add($"{Tag}.Update@{Time.FrameCount}");

    protected override void OnDisable() => Journal.Add($"{Tag}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");

    protected override void OnApplicationPause(bool paused) => Journal.Add($"{Tag}.Pause({paused})");

    /// <summary>Runs a routine body on this probe.</summary>
    public Routine Run(IEnumerator body) => StartRoutine(body);
}
