namespace Smashyard.Packaging;

/// <summary>What is packaged: the game for one system, or the dedicated server.</summary>
public enum Target { LinuxX64, WinX64, OsxArm64, OsxX64, Server }
