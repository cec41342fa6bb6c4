/*
 * Turns each hook into an entry such as "a.Awake"; Journal and Label are set in the object
 * initializer, before AddComponent, so that even Awake is written to the right list under the
 * right name.
 */
using Brisolo.Platform.Engine;

namespace Brisolo.Platform.Tests.Engine;

/// <summary>Writes every lifecycle hook it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal = [];
    public string Label = "";

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
