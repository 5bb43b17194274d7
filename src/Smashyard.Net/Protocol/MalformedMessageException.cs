namespace Smashyard.Net.Protocol;

/// <summary>A message that does not parse: too short, a length out of range, an unknown value tag.</summary>
public sealed class MalformedMessageException(string message) : Exception(message);
