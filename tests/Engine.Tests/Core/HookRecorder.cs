/*
 * Test component that turns engine hook calls into journal lines, so a test can compare hook order
 * as a plain list of strings. Recorders given the same list merge their lines in call order.
 */
using Stormkins.Engine.Objects;

namespace Engine.Tests.Core;

/// <summary>Writes "name hook" to a journal for every hook it gets.</summary>
public class HookRecorder : Component
{
    /// <summary>
    /// Starts as the recorder's own list. A test that assigns a shared one after AddComponent
    /// leaves behind the lines written during the add.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    private void Note(string hook) => Journal.Add($"{Owner.Name} {hook}");

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnStarted() => Note("started");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnGui() => Note("gui");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnFocus(bool hasFocus) => Note($"focus {hasFocus}");
    protected internal override void OnPause(bool paused) => Note($"pause {paused}");
    protected internal override void OnQuit() => Note("quit");
}
