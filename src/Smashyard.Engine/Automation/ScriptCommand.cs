namespace Smashyard.Engine.Automation;

/// <summary>One parsed line of an automation script.</summary>
public sealed record ScriptCommand(int Line, string Text, string Verb, string[] Args);
