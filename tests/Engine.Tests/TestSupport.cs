/*
 * Lets a test check the order of lifecycle hooks: the overrides append Label, a dot and the hook
 * name to Journal, so recorders given the same list leave one interleaved record.
 */
namespace Arena.Engine.Tests;

/// <summary>Writes every hook it receives into a shared journal.</summary>
public class HookRecorder : Behaviour
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";

    void Note(string hook) => Journal.Add($"{Label}.{hook}");

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}
