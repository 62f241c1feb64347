using Platform.Core;

namespace PenguinCove.Diagnostics;

/// <summary>The run's switches that outlast every scene: for now, whether the log writes at all.</summary>
public sealed class GlobalVariables : Behaviour
{
    protected override void Awake() => Scenes.KeepOnLoad(GameObject);

    /// <summary>Drops every later log line, on the console and in the log file, for the rest of the run.</summary>
    public void DisableLog() => Log.Enabled = false;
}
