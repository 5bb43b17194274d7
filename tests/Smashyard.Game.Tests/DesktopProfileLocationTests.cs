using Smashyard.Desktop;

namespace Smashyard.Game.Tests;

/// <summary>Where the profile lives without --profile, on each system (the rule is given the system, so every one is tested here).</summary>
public class DesktopProfileLocationTests
{
    [Theory]
    // Linux: the XDG data folder, which must be an absolute path to count
    [InlineData(ProfileSystem.Linux, "XDG_DATA_HOME=/data/ann", "/home/ann", "/data/ann/smashyard")]
    [InlineData(ProfileSystem.Linux, "XDG_DATA_HOME=/data/ann/", "/home/ann", "/data/ann/smashyard")]
    [InlineData(ProfileSystem.Linux, "", "/home/ann", "/home/ann/.local/share/smashyard")]
    [InlineData(ProfileSystem.Linux, "XDG_DATA_HOME=", "/home/ann", "/home/ann/.local/share/smashyard")]
    [InlineData(ProfileSystem.Linux, "XDG_DATA_HOME=relative/data", "/home/ann", "/home/ann/.local/share/smashyard")]
    // Windows: the roaming application data
    [InlineData(ProfileSystem.Windows, @"APPDATA=C:\Users\Ann\AppData\Roaming", @"C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\Smashyard")]
    [InlineData(ProfileSystem.Windows, @"APPDATA=\\server\profiles\ann", @"C:\Users\Ann", @"\\server\profiles\ann\Smashyard")]
    [InlineData(ProfileSystem.Windows, "", @"C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\Smashyard")]
    [InlineData(ProfileSystem.Windows, @"APPDATA=Roaming", @"C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\Smashyard")]
    // macOS: Application Support, whatever XDG says
    [InlineData(ProfileSystem.MacOS, "", "/Users/ann", "/Users/ann/Library/Application Support/Smashyard")]
    [InlineData(ProfileSystem.MacOS, "XDG_DATA_HOME=/data/ann", "/Users/ann", "/Users/ann/Library/Application Support/Smashyard")]
    public void TheProfileFollowsEachSystemsPerUserDataFolder(ProfileSystem system, string variable, string home, string expected)
    {
        var env = variable.Split('=', 2) is [var name, var value] ? new Dictionary<string, string> { [name] = value } : [];
        Assert.Equal(expected, ProfileLocation.For(system, n => env.GetValueOrDefault(n), home));
    }

    [Theory]
    // an earlier build's profile in the XDG folder is kept in use until the system's own folder exists
    [InlineData("old", "old")]
    [InlineData("new old", "new")]
    [InlineData("new", "new")]
    [InlineData("", "new")]
    public void AProfileLeftInTheEarlierFolderIsStillFound(string existing, string expected)
    {
        var present = existing.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        Assert.Equal(expected, ProfileLocation.Choose("new", "old", present.Contains));
    }
}
