using System.Diagnostics;

namespace Smashyard.Game.Tests.Support;

/// <summary>
/// The cases that play the game as another user (nobody, through setpriv) need that user to reach the built program:
/// a checkout in a private folder (a clone made under mktemp -d, say) keeps it out, and those cases are skipped there.
/// </summary>
public static class OtherUser
{
    public const string Nobody = "65534";

    public static string? Setpriv => new[] { "/usr/bin/setpriv", "/bin/setpriv" }.FirstOrDefault(File.Exists);

    /// <summary>Why nobody cannot run the program here, or null when it can.</summary>
    public static string? CannotRun(string program)
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) return "playing another user needs root on Linux; this check runs in CI as root";
        if (Setpriv is not { } setpriv) return "setpriv is not installed";
        var psi = new ProcessStartInfo(setpriv) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--reuid=" + Nobody, "--regid=" + Nobody, "--clear-groups", "test", "-r", program }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        if (!p.WaitForExit(10_000)) { p.Kill(); return "setpriv did not answer"; }
        return p.ExitCode == 0 ? null : $"the user nobody cannot read {program} (the checkout is in a folder other users cannot enter)";
    }
}
