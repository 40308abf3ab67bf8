/*
 * Drives the upgrade shop through a menu rig: a test seeds a profile, opens the shop window,
 * clicks buy buttons by name and then checks coins, levels, labels, colours, animations and
 * sounds. OpenShop is the shared way in, and it returns both the rig and the controller found in
 * the static ShopController.instance. Sound counts are read before a click and compared with the
 * count after it, so only the difference matters. The price rule is also tested on its own through
 * PriceAfter.
 */
namespace Harrowmeade.Game.Tests.Menus;

/// <summary>The upgrade shop as the player uses it: prices, purchases by its buttons, refusals and the top levels.</summary>
public class ShopTests
{
    /// <summary>
    /// The seed changes the profile as the menu is opened, before the shop window is, so the shop
    /// builds its labels from the seeded coins and levels. The controller is read from the static
    /// instance only after the window is open.
    /// </summary>
    private static (MenuRig Rig, ShopController Shop) OpenShop(Action<SaveInfo>? seed = null)
    {
        var rig = MenuRig.Open(seed);
        rig.OpenWindow("ButtonShop", "WindowShop");
        return (rig, ShopController.instance!);
    }

    /// <summary>
    /// Truncation happens at each level and the truncated price feeds the next one: 225 gives
    /// 337.5, kept as 337, and 337 gives 505.5, kept as 505. Rounding only at the end would give
    /// 506 for four levels. A negative level is priced like level 0.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 150)]
    [InlineData(2, 225)]
    [InlineData(3, 337)]
    [InlineData(4, 505)]
    [InlineData(20, 331129)]
    // No upgrade goes past level 20, so no price is stepped further: a damaged profile's level costs 20 steps, not billions.
    [InlineData(int.MaxValue, 331129)]
    [InlineData(-5, 100)]
    public void Each_level_multiplies_the_price_by_the_factor_and_truncates(int levels, int price) =>
        Assert.Equal(price, ShopController.PriceAfter(100, 1.5f, levels));

    [Fact]
    public void Buying_with_exactly_the_price_succeeds_leaves_no_coins_and_plays_the_purchase()
    {
        // The first level costs 2, so two coins are the smallest amount that can succeed. The next
        // price is 2 * 1.5 = 3.
        var (rig, shop) = OpenShop(p => p.CoinsPlayerNumber = 2);
        int purchases = MenuRig.Plays("Purchase");
        rig.Click("ButtonBuyBallSpeedIncreaseNumber");
        Assert.Equal(0, rig.Profile.CoinsPlayerNumber);
        Assert.Equal(1, rig.Profile.BallSpeedIncreaseNumber);
        Assert.Equal(purchases + 1, MenuRig.Plays("Purchase"));
        Assert.Equal("1", shop.TextLevelBallSpeedIncreaseNumber!.Text);
        Assert.Equal("3", shop.TextPriceBallSpeedIncreaseNumber!.Text);
        Assert.Equal(ShopController.AnimPurchase, shop.AnimPriceBallSpeedIncreaseNumber!.CurrentState);
        // The shop's own labels are checked straight after the click, while the menu's coin label
        // is checked only after two frames have run.
        rig.Host.RunFrames(2);
        Assert.Equal("0", rig.Menu.TextCoins!.Text);
    }

    [Fact]
    public void Too_few_coins_only_play_the_fail_sound()
    {
        // One coin is one short of the first price of 2. The refusal must leave coins, level and
        // price as they were.
        var (rig, shop) = OpenShop(p => p.CoinsPlayerNumber = 1);
        int fails = MenuRig.Plays("Fail");
        rig.Click("ButtonBuyReducedCaptureTime");
        Assert.Equal(1, rig.Profile.CoinsPlayerNumber);
        Assert.Equal(0, rig.Profile.ReducedCaptureTimeNumber);
        Assert.Equal(fails + 1, MenuRig.Plays("Fail"));
        Assert.Equal("2", shop.TextPriceAmountReducedCaptureTime!.Text);
        // Seen as well as heard: the price was red before the click, and the button shakes.
        Assert.Equal(ShopController.AnimRefuse, shop.AnimPriceAmountReducedCaptureTime!.CurrentState);
        Assert.Equal(ShopCardLook.RefusedPrice, shop.TextPriceAmountReducedCaptureTime.Color);
    }

    [Fact]
    public void A_card_at_its_top_level_drops_its_coin_and_an_affordable_one_shows_a_gold_price()
    {
        // One profile shows both states: the capture card is at its top level, and the ball speed
        // card is at level 0 with 1000 coins to spend.
        var (rig, shop) = OpenShop(p => (p.ReducedCaptureTimeNumber, p.CoinsPlayerNumber) = (ShopController.MaxLevelReducedCaptureTime, 1000));
        rig.Host.RunFrames(2);
        Assert.False(rig.Object("ButtonBuyReducedCaptureTimeIcon").ActiveSelf);
        Assert.True(rig.Object("ButtonBuyBallSpeedIncreaseNumberIcon").ActiveSelf);
        Assert.Equal(UiKit.Gold, shop.TextPriceBallSpeedIncreaseNumber!.Color);
    }

    [Fact]
    public void A_shop_in_a_new_menu_prices_the_next_level_from_the_stored_levels()
    {
        // Three purchases cost 2, 3 and 4 coins, so the 9 coins are just enough. The following
        // price is 4 * 1.5 = 6.
        var (rig, shop) = OpenShop(p => p.CoinsPlayerNumber = 2 + 3 + 4);
        for (int i = 0; i < 3; i++) rig.Click("ButtonBuyReducedSpawnBallsTime");
        Assert.Equal(6, shop.PriceAmountReducedSpawnBallsTime);

        // The second menu gets the levels from its seed and no purchase is made in it, so its
        // prices can only come from stored levels: level 3 gives 6, level 1 gives 3 and level 0
        // gives 2.
        var again = MenuRig.Open(p => (p.ReducedSpawnBallsTimeNumber, p.ReducedCaptureTimeNumber) = (3, 1));
        again.Click("ButtonShop");
        // The instance has to be read again, because the variable shop still refers to the
        // controller of the first menu.
        var reopened = ShopController.instance!;
        Assert.Equal(6, reopened.PriceAmountReducedSpawnBallsTime);
        Assert.Equal(3, reopened.PriceAmountReducedCaptureTime);
        Assert.Equal(2, reopened.PriceAmountBallSpeedIncreaseNumber);
        Assert.Equal(("3", "6"), (reopened.TextLevelReducedSpawnBallsTime!.Text, reopened.TextPriceAmountReducedSpawnBallsTime!.Text));
    }

    [Theory]
    [InlineData("ReducedCaptureTime", 10)]
    [InlineData("ReducedSpawnBallsTime", 20)]
    [InlineData("BallSpeedIncreaseNumber", 20)]
    public void An_upgrade_stops_at_its_top_level_shows_the_max_word_and_refuses_more(string upgrade, int top)
    {
        // With this many coins the last click cannot be refused for lack of money, so the fail
        // sound proves that the level limit stopped it.
        var (rig, shop) = OpenShop(p => p.CoinsPlayerNumber = int.MaxValue / 2);
        for (int i = 0; i < top; i++) rig.Click("ButtonBuy" + upgrade);
        // Taken after the last allowed purchase, so the comparison below covers the extra click
        // alone.
        int coins = rig.Profile.CoinsPlayerNumber;
        int fails = MenuRig.Plays("Fail");
        rig.Click("ButtonBuy" + upgrade);

        Assert.Equal(coins, rig.Profile.CoinsPlayerNumber);
        Assert.Equal(fails + 1, MenuRig.Plays("Fail"));
        int level = upgrade switch
        {
            "ReducedCaptureTime" => rig.Profile.ReducedCaptureTimeNumber,
            "ReducedSpawnBallsTime" => rig.Profile.ReducedSpawnBallsTimeNumber,
            _ => rig.Profile.BallSpeedIncreaseNumber,
        };
        Assert.Equal(top, level);
        var (levelLabel, priceLabel) = upgrade switch
        {
            "ReducedCaptureTime" => (shop.TextLevelReducedCaptureTime, shop.TextPriceAmountReducedCaptureTime),
            "ReducedSpawnBallsTime" => (shop.TextLevelReducedSpawnBallsTime, shop.TextPriceAmountReducedSpawnBallsTime),
            _ => (shop.TextLevelBallSpeedIncreaseNumber, shop.TextPriceBallSpeedIncreaseNumber),
        };
        Assert.Equal(("MAX", "MAX"), (levelLabel!.Text, priceLabel!.Text));
        // The other upgrades are untouched.
        int others = rig.Profile.ReducedCaptureTimeNumber + rig.Profile.ReducedSpawnBallsTimeNumber + rig.Profile.BallSpeedIncreaseNumber - level;
        // The sum of the three levels less the bought one is zero only if both of the others
        // stayed at 0, as levels do not go below zero here.
        Assert.Equal(0, others);
    }

    [Fact]
    public void Stored_levels_at_the_largest_integer_open_the_shop_showing_max()
    {
        // Pricing such a level one step at a time would take over two billion steps for each card,
        // so this also shows that opening the shop stays bounded.
        var (_, shop) = OpenShop(p => (p.ReducedCaptureTimeNumber, p.ReducedSpawnBallsTimeNumber, p.BallSpeedIncreaseNumber) = (int.MaxValue, int.MaxValue, int.MaxValue));
        Assert.Equal(["MAX", "MAX", "MAX"], new[] { shop.TextPriceAmountReducedCaptureTime!.Text, shop.TextPriceAmountReducedSpawnBallsTime!.Text, shop.TextPriceBallSpeedIncreaseNumber!.Text });
    }

    [Fact]
    public void A_stored_level_beyond_the_top_shows_max_and_cannot_be_bought()
    {
        // The top level of this upgrade is 10, so 14 lies beyond it. The stored value is not cut
        // back to 10: it must still be 14 after the refused click, and the million coins rule out
        // a refusal over money.
        var (rig, shop) = OpenShop(p => (p.ReducedCaptureTimeNumber, p.CoinsPlayerNumber) = (14, 1_000_000));
        Assert.Equal("MAX", shop.TextLevelReducedCaptureTime!.Text);
        rig.Click("ButtonBuyReducedCaptureTime");
        Assert.Equal(14, rig.Profile.ReducedCaptureTimeNumber);
        Assert.Equal(1_000_000, rig.Profile.CoinsPlayerNumber);
    }
}
