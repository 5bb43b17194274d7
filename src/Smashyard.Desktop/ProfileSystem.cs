namespace Smashyard.Desktop;

/// <summary>The systems whose per-user data folder the profile follows.</summary>
public enum ProfileSystem { Linux, Windows, MacOS }
