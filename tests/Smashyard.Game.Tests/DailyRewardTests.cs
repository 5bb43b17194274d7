/*
 * Checks the daily reward rules and the window that shows them, in a test menu whose date comes
 * from a hand-set clock. Menu seeds the stored last-claim day and streak before the menu starts,
 * and Calendar fetches the component for tests that ask it directly. The window tests press
 * buttons and compare coins, labels and stored counters. Days are whole day numbers of local time,
 * so a claim depends on the calendar date and not on 24 hours having passed.
 */
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class DailyRewardTests
{
    private const string Last = DailyRewardCalendar.LastDayKey, Streak = DailyRewardCalendar.StreakKey;

    /// <summary>
    /// Without lastDaysAgo neither key is written and streak is ignored, which gives a player who
    /// has never claimed. A negative value stores a day ahead of the clock: -1 gives Today + 1.
    /// </summary>
    private static TestGame Menu(DailyRewardTestClock clock, int? lastDaysAgo = null, int streak = 0) =>
        MenuHarness.StartMenu(g =>
        {
            if (lastDaysAgo is { } ago)
            {
                g.SetInt(Last, clock.Today - ago);
                g.SetInt(Streak, streak);
            }
        }, clock: clock);

    private static DailyRewardCalendar Calendar(TestGame g) => g.Do(() => g.Context.Objects.FindByNameIncludingInactive("DailyCalendar")?.GetComponent<DailyRewardCalendar>() ?? throw new InvalidOperationException("no calendar"));

    [Theory]
    [InlineData(null, 0, 1)]   // never claimed
    [InlineData(0, 3, 0)]      // claimed today
    [InlineData(1, 3, 4)]      // the streak goes on
    [InlineData(1, 7, 1)]      // after day 7 it starts again
    [InlineData(2, 5, 1)]      // a missed day resets it
    [InlineData(-1, 2, 0)]     // the clock went back before the last claim
    [InlineData(1, 9, 1)]      // nonsense in the store starts again
    public void StreakRules(int? lastDaysAgo, int streak, int claimable)
    {
        var clock = new DailyRewardTestClock();
        using var g = Menu(clock, lastDaysAgo, streak);
        var cal = Calendar(g);
        Assert.Equal(claimable, g.Do(() => cal.ClaimableDay));
        Assert.Equal(claimable != 0, g.Do(() => cal.Claim()));
        // The second claim fails in each row, either because the first has just used up the day or
        // because nothing was claimable.
        Assert.False(g.Do(() => cal.Claim()));
        if (claimable != 0) Assert.Equal((clock.Today, claimable), (g.GetInt(Last), g.GetInt(Streak)));
    }

    [Fact]
    public void OneClaimPerCalendarDayWithTheNextTimeShown()
    {
        var clock = new DailyRewardTestClock { LocalNow = new DateTime(2026, 3, 10, 23, 59, 0, DateTimeKind.Local) };
        using var g = Menu(clock);
        g.Press("DailyRewardButton");
        g.Press("DailyClaimButton");
        Assert.False(g.Interactable("DailyClaimButton"));
        Assert.Equal("NEXT REWARD IN 00:01:00", g.TextOf("DailyNextClaim"));
        Assert.True(g.Active("Day 1 Claimed"));

        clock.LocalNow = clock.LocalNow.AddMinutes(2);   // past midnight: the window notices within a second
        g.RunSeconds(1.1f);
        Assert.True(g.Interactable("DailyClaimButton"));
        Assert.Equal("CLAIM DAY 2", g.TextOf("DailyClaimCaption"));
        g.Press("DailyClaimButton");
        // Day 1 pays 500 and day 2 adds 1000.
        Assert.Equal(1500, g.Coins());
        Assert.True(g.Active("Day 2 Claimed"));
        Assert.False(g.Active("Day 3 Claimed"));
    }

    [Theory]
    [InlineData(1, 500, "You got 500 Coins!")]
    [InlineData(4, 1700, "You got 1700 Coins!")]
    [InlineData(5, 2000, "You got 2000 Coins!")]
    [InlineData(6, 0, "You got Bronze Trophy!")]
    [InlineData(7, 0, "You got Gold Trophy!")]
    public void ClaimingADayPaysTheCoinsOfThatDay(int day, int coins, string told)
    {
        var clock = new DailyRewardTestClock();
        // Day 1 needs an empty history; day 5, for example, needs a claim yesterday with a streak
        // of 4.
        using var g = Menu(clock, day == 1 ? null : 1, day - 1);
        g.SetInt("Coins", 250);
        g.Press("DailyRewardButton");
        Assert.Equal($"CLAIM DAY {day}", g.TextOf("DailyClaimCaption"));
        // Read before the claim, because the day's reward amount is added to this counter; the
        // check below covers the trophy days too, where the coins stay at 250.
        int total = g.GetInt("MY_REWARD_KEY");
        g.Press("DailyClaimButton");
        Assert.Equal(250 + coins, g.Coins());
        Assert.Equal(told, g.TextOf("DailyRewardText"));
        Assert.Equal(Coins.Grouped(250 + coins), g.TextOf("CoinsLabel"));
        Assert.Equal(total + g.Do(() => Calendar(g).RewardOf(day).reward), g.GetInt("MY_REWARD_KEY"));
        Assert.Equal(day, Enumerable.Range(1, 7).Count(d => g.Active($"Day {d} Claimed")));
    }

    [Fact]
    public void DayFourPaysByTheDayNotByTheCalendarsAmount()
    {
        var clock = new DailyRewardTestClock();
        using var g = Menu(clock, 1, 3);
        // Index 3 is day 4. The payout must stay 1700 although the calendar now says 9999.
        g.Do(() => Calendar(g).rewards[3] = new DailyReward(9999, "Coins"));
        g.Press("DailyRewardButton");
        g.Press("DailyClaimButton");
        Assert.Equal(1700, g.Coins());
    }

    [Fact]
    public void TheWindowOpensByItselfOnlyOnTheFirstRun()
    {
        var clock = new DailyRewardTestClock();
        using var g = MenuHarness.StartMenu(clock: clock, closeDailyReward: false);
        Assert.True(g.RunUntil(() => g.Active("DailyRewardWindow"), 2.5f));
        Assert.Equal(1, g.GetInt("IsfirsttimeReward"));
        g.Press("DailyCloseButton");
        g.LoadScene("MainMenu");
        // Longer than the 2.5 seconds allowed for the first opening, so a second one would have
        // shown by now.
        g.RunSeconds(3f);
        Assert.False(g.Active("DailyRewardWindow"));
    }
}
