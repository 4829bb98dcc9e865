namespace Ironclash.Platform.Input;

/// <summary>One line of an input script: when it is due and what it does to the scripted device.</summary>
internal sealed record InputScriptEvent(int Line, bool ByFrame, double At, string Text, Action<ScriptedInputDevice> Apply);
