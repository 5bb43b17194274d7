
namespace Smashyard.Game;

/// <summary>The ad provider of the running game: the offline house-ad provider unless another one is set.</summary>
public static class AdServices
{
    private static Holder H => GameContext.Current.Slot<Holder>();

    public static IAdProvider Provider
    {
        get => H.provider ??= CreateOffline();
        set => H.provider = value;
    }

    /// <summary>The provider when it is the offline one (the menus draw its ads and close them).</summary>
    public static OfflineAdProvider? Offline => Provider as OfflineAdProvider;

    internal static IAdProvider? ProviderIfCreated => H.provider;

    // The provider may be asked from outside a frame: it keeps this game's store rather than the current one.
    private static OfflineAdProvider CreateOffline()
    {
        var context = GameContext.Current;
        var store = context.Settings;
        return new OfflineAdProvider
        {
            FirstLevelStarted = () => store.GetInt(FirstLevelStartedKey, 0) == 1,
            PlayHoldsInterstitials = () => GamePlayHud.HoldsInterstitials(context),
        };
    }

    /// <summary>Settings key, 1 once the player has started a level: house interstitials wait for it.</summary>
    public const string FirstLevelStartedKey = "FirstLevelStarted";

    public static bool HasFirstLevelStarted() => Settings.GetInt(FirstLevelStartedKey, 0) == 1;

    /// <summary>Records that the player has started a level.</summary>
    public static void MarkFirstLevelStarted()
    {
        if (!HasFirstLevelStarted()) Settings.SetInt(FirstLevelStartedKey, 1);
    }

    private sealed class Holder { public IAdProvider? provider; }
}
