using System.Numerics;

namespace Platform.Automation;

public enum ScriptVerb
{
    Tap,
    Down,
    Up,
    Move,
    TapObject,
    TapFirst,
    Key,
    Focus,
    Pause,
    Screenshot,
    Dump,
    Quit,
}

/// <summary>One line of an automation script: at a time (seconds since the run began), do something.</summary>
public sealed record ScriptCommand(int LineNumber, float AtSeconds, ScriptVerb Verb, Vector2 Point = default, string Text = "", bool Flag = false);
