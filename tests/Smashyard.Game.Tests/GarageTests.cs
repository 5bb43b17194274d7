/*
 * Drives the menu's garage through its buttons and checks what it shows, sells and stores. Garage
 * opens it by way of the derby card and level 1, after handing any saved coins, locks or selected
 * truck to the menu harness. MoveTo then browses by pressing the right arrow, and ShownTruck reads
 * back which truck is visible. The tests compare the screen with the stored settings, and two of
 * them follow the way out through the Loading scene.
 */
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class GarageTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. Starting values belong in setup,
    /// because the garage picks its truck from the stored settings when it opens.
    /// </summary>
    private static TestGame Garage(Action<TestGame>? setup = null)
    {
        var g = MenuHarness.StartMenu(setup);
        g.OpenMode("DerbyCard");
        g.Press("Level 1");
        return g;
    }

    /// <summary>
    /// Single throws unless exactly one of the six trucks is active, so each call also proves that
    /// two are never shown together.
    /// </summary>
    private static int ShownTruck(TestGame g) =>
        Enumerable.Range(0, 6).Single(i => g.Active($"Truck {i}"));

    /// <summary>
    /// Counts presses from the truck on show, so position equals the truck's number only when the
    /// garage opened on truck 0.
    /// </summary>
    private static void MoveTo(TestGame g, int position)
    {
        for (int i = 0; i < position; i++) g.Press("GarageRightButton");
    }

    /// <summary>The garage opens on the truck last driven while the player owns it, else on the first.</summary>
    [Theory]
    [InlineData(4, true, 4)]
    [InlineData(4, false, 0)]
    [InlineData(0, false, 0)]
    public void OpensOnTheSelectedTruckWhileItIsOwned(int selected, bool owned, int shown)
    {
        using var g = Garage(g =>
        {
            g.SetInt("SelectedCarNo", selected);
            // Truck 0 needs no lock entry: the row (0, false, 0) stores none and still opens on
            // it.
            if (owned) g.SetInt(Constant.CarLockKeys[selected], 1);
        });
        Assert.Equal(shown, ShownTruck(g));
        Assert.True(g.Active($"Stats {shown}"));
        Assert.Equal(shown != 0, g.Active("GarageLeftButton"));
        Assert.False(g.Active("MainBackground"));
        Assert.False(g.Active("MenuCanvas"));
        g.Press("GarageRightButton");
        // One step right must exist, so the shown truck in a row can be 4 at most; from 4 this
        // reaches 5, the last.
        Assert.Equal(shown + 1, ShownTruck(g));
        g.Press("GarageBackButton");
        Assert.True(g.Active("DerbyPanel"));
        Assert.True(g.Active("MainBackground"));

        g.Press("Level 1"); // browsing is not choosing: the garage opens on the stored truck again
        Assert.Equal(shown, ShownTruck(g));
        Assert.True(g.Active($"Stats {shown}"));
        // Browsing had moved one truck on, so this also checks that the static choice was set back
        // along with the picture.
        Assert.Equal(shown, g.Get(() => CarSelectionScript.Body_no));
    }

    [Fact]
    public void TheCarouselStopsAtBothEnds()
    {
        using var g = Garage();
        // Truck 4 is the last but one: the right arrow is still there, and one more press reaches
        // 5 and hides it.
        MoveTo(g, 4);
        Assert.True(g.Active("GarageRightButton"));
        g.Press("GarageRightButton");
        Assert.Equal(5, ShownTruck(g));
        Assert.False(g.Active("GarageRightButton"));
        g.Press("GarageLeftButton");
        Assert.Equal(4, ShownTruck(g));
        Assert.True(g.Active("GarageRightButton"));
    }

    /// <summary>
    /// The price is 5000 times the truck's number. Truck 2 costs 10000, so 10000 coins leave 0 and
    /// 9999 buy nothing; truck 5 costs 25000, so 30000 leave 5000.
    /// </summary>
    [Theory]
    [InlineData(2, 10000, true, 0)]
    [InlineData(2, 9999, false, 9999)]
    [InlineData(5, 30000, true, 5000)]
    public void BuysWithExactlyThePrice(int truck, int coins, bool bought, int coinsAfter)
    {
        using var g = Garage(g => g.SetInt("Coins", coins));
        MoveTo(g, truck);
        Assert.True(g.Active("GaragePrice"));
        Assert.Equal((5000 * truck).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), g.TextOf("GaragePriceText"));
        Assert.False(g.Active("GarageGoButton"));
        Assert.Equal(coins < 5000 * truck, g.TextOf("GarageShortCoins")!.Contains("NOT ENOUGH COINS", StringComparison.Ordinal));

        // Pressed in the short case too, where the lock, the coins and the price panel must all
        // stay as they were.
        g.Press("GarageBuyButton");
        Assert.Equal(bought ? 1 : 0, g.GetInt($"CarLock{truck}"));
        Assert.Equal(coinsAfter, g.Coins());
        Assert.Equal(bought, g.Active("GarageGoButton"));
        Assert.Equal(!bought, g.Active("GaragePrice"));
        Assert.Equal(coinsAfter.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), g.TextOf("GarageCoinsText"));
    }

    /// <summary>
    /// Lock values 1 and 2 must both count as owned.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    public void OwnedTrucksShowNoPrice(int truck, int lockValue)
    {
        using var g = Garage(g => g.SetInt($"CarLock{truck}", lockValue));
        MoveTo(g, truck);
        Assert.True(g.Active("GarageGoButton"));
        Assert.False(g.Active("GaragePrice"));
        Assert.False(g.Active("GarageBuyButton"));
        Assert.False(g.Active("GarageLockPanel"));
    }

    [Fact]
    public void GoStoresTheTruckAndOpensTheChosenModeThroughLoading()
    {
        // Truck 1 must be owned, since the go button is hidden on a locked truck.
        using var g = Garage(g => g.SetInt("CarLock1", 1));
        MoveTo(g, 1);
        g.Press("GarageGoButton");
        Assert.Equal(1, g.GetInt("SelectedCarNo"));
        Assert.Equal("GamePlay", g.Get(() => Constant.CurrentScene));
        Assert.True(g.RunUntil(() => g.ActiveScene == "Loading", 1f));
        Assert.True(g.RunUntil(() => g.ActiveScene == "GamePlay", 10f));
        // The menu's back history must be empty by now, or the back key could act on menu panels
        // that no longer exist.
        Assert.Equal(0, g.Get(() => BackStack.stack.Count));
    }

    [Fact]
    public void HomeReturnsToModeSelectionThroughLoading()
    {
        using var g = Garage();
        g.Press("GarageHomeButton");
        Assert.True(g.Active("GarageLoading"));
        Assert.True(g.RunUntil(() => g.ActiveScene == "Loading", 2f));
        Assert.True(g.RunUntil(() => g.ActiveScene == "MainMenu", 10f));
        g.Frames(2);
        Assert.True(g.Active("ModeSelection"));
        Assert.False(g.Active("StartPanel"));
        Assert.True(g.LogContains("Loading complete Loading"));
    }

    [Fact]
    public void EachFinishedVideoPays350()
    {
        using var g = Garage();
        for (int i = 1; i <= 2; i++)
        {
            g.RunSeconds(1f);
            g.Press("GarageVideoButton");
            // Waits for the running total, 350 and then 700, so a second video that paid nothing
            // would time out.
            Assert.True(g.RunUntil(() => g.Coins() == 350 * i, 7f));
            // Both totals are below a thousand, so plain formatting matches the grouped figure
            // used for larger sums.
            Assert.Equal((350 * i).ToString(), g.TextOf("GarageCoinsText"));
        }
    }

    [Fact]
    public void StatisticsShowEachTrucksRealFigures()
    {
        using var g = Garage();
        for (int i = 0; i < 6; i++)
        {
            // The expected figures come from the truck model itself, so retuning a truck needs no
            // change here.
            var stats = Content.TruckModels.Build(i).Stats;
            Assert.Equal(stats.TopSpeedKmh.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " KM/H",
                g.Get(() => g.Context.Objects.FindByName($"Stats {i}")!.transform.Find("Value TOP SPEED")!.gameObject.GetComponent<Smashyard.Engine.UI.Text>()!.text));
            // The name label is shared by the trucks, so it matches only if the carousel has
            // really moved to truck i.
            Assert.Equal(stats.Name.ToUpperInvariant(), g.TextOf("GarageTruckName"));
            // No press after the last truck, where the right arrow is gone.
            if (i < 5) g.Press("GarageRightButton");
        }
    }
}
