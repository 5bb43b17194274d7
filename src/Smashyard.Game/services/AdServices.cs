
namespace Smashyard.Game;

/// <summary>The ad provider of the running game: the offline house-ad provider unless another one is set.</summary>
public static class AdServices
{
    private static Holder H => GameContext.Current.Slot<Holder>();

    public static IAdProvider Provider
    {
        get => H.provider ??= new OfflineAdProvider();
        set => H.provider = value;
    }

    /// <summary>The provider when it is the offline one (the menus draw its ads and close them).</summary>
    public static OfflineAdProvider? Offline => Provider as OfflineAdProvider;

    internal static IAdProvider? ProviderIfCreated => H.provider;

    private sealed class Holder { public IAdProvider? provider; }
}
