/*
 * Tests two promotion widgets on bare objects, without the game's own scenes. The icon test
 * switches its object on and off and compares each draw with the sprite shown and the address
 * opened. The cross-promotion test lets time pass and counts impressions.
 */
using Smashyard.Engine.UI;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class PromotionTests
{
    private static readonly string[] Sprites = { "icon-free-mode", "icon-race-mode" };
    private static readonly string[] Addresses = { "https://a.example/", "https://b.example/", "https://c.example/" };

    /// <summary>
    /// With three addresses the draws are 0, 1 and 2, but only two sprites exist. Draw 2 gives 2 %
    /// 2 = 0, the first entry again, so the third address is never opened. With one address the
    /// draw stays 0.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void IconShowsAndOpensTheEntryOfItsDrawModuloTwo(int addressCount)
    {
        using var g = new TestGame(install: false);
        var urls = Addresses.Take(addressCount).ToArray();
        var (icon, handler) = g.Do(() =>
        {
            var go = new GameObject("Icon", rectTransform: true);
            // Inactive while it is being set up, so that each activation in the loop makes a fresh
            // draw with sprites and addresses in place.
            go.SetActive(false);
            var h = go.AddComponent<IconAdHandler>(i =>
            {
                i.IconSprites = Sprites;
                i.RateUrl = urls;
            });
            return (go, h);
        });
        var draws = new HashSet<int>();
        // Forty draws make it very likely that all three values turn up, which the last assertion
        // needs.
        for (int i = 0; i < 40; i++)
        {
            g.Do(() => icon.SetActive(true));
            int draw = g.Do(() => IconAdHandler.RandomNo);
            int expected = addressCount < 2 ? 0 : draw % 2;
            draws.Add(draw);
            Assert.Equal(Sprites[expected], handler.ShownSprite);
            g.Do(handler.IconRateClick);
            Assert.Equal(urls[expected], g.Host.OpenedUrls[^1]);
            g.Do(() => icon.SetActive(false));
        }
        Assert.Equal(addressCount < 2 ? new[] { 0 } : new[] { 0, 1, 2 }, draws.Order());
    }

    [Fact]
    public void CrossPromotionRedrawsEverySevenRealSecondsWhileEnabled()
    {
        using var g = new TestGame(install: false);
        var games = Enumerable.Range(0, 3)
            .Select(i => new CrossGame { gameLink = $"https://games.example/{i}", analytics = $"game {i}", sprite = $"cross-{i}" })
            .ToArray();
        var promo = g.Do(() =>
        {
            // Game time stands still, so the redraws can only come from real time.
            Time.timeScale = 0f;
            var go = new GameObject("CrossPromotion", rectTransform: true);
            go.AddComponent<Image>();
            return go.AddComponent<CrossPromotion>(c => c.crossGames = games);
        });
        Assert.Equal(1, promo.Impressions);
        Assert.NotNull(promo.imageComponent);

        // The first impression comes on enabling. The clock then reads 6.9, 7.1 and 14.1 seconds,
        // which gives 1, 2 and 3 impressions.
        g.RunSeconds(6.9f);
        Assert.Equal(1, promo.Impressions);
        g.RunSeconds(0.2f);
        Assert.Equal(2, promo.Impressions);
        g.RunSeconds(7f);
        Assert.Equal(3, promo.Impressions);

        Assert.Equal(games[promo.currentGame].sprite, promo.ShownSprite);
        // Opens the current game's link. It adds nothing to Impressions, which is still 3 below.
        g.Do(promo.GenerateImpression);
        Assert.Equal(games[promo.currentGame].gameLink, g.Host.OpenedUrls[^1]);

        g.Do(() => promo.enabled = false);
        g.RunSeconds(15f);
        Assert.Equal(3, promo.Impressions);
        // Enabling draws at once, without waiting seven seconds.
        g.Do(() => promo.enabled = true);
        Assert.Equal(4, promo.Impressions);
    }
}
