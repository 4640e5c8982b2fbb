/*
 * Checks the rules for selling a pen for stars: what is offered at a given balance, what a
 * purchase changes and what it leaves alone. Each test builds its own Shop with a chosen number of
 * stars and asks PenPurchase about a pen, then reads the outcome back through the settings and the
 * PenManager, which work on the same settings object. The class belongs to the singleton
 * collection, so xUnit does not run it in parallel with other classes of that collection.
 */
using QuillMoor.Tests.Progress;
using QuillMoor.Ink;

namespace QuillMoor.Tests.Settings;

[Collection(SingletonCollection.Name)]
public class PenPurchaseTests
{
    static readonly PenTypeEntry maple = new() { Type = "Maple", Price = 30 };

    sealed class Shop
    {
        public readonly ProgressTestWorld World = new();
        public readonly PenManager Pens;
        public readonly PenPurchase Purchase;

        public Shop(int stars)
        {
            Pens = new PenManager(World.Settings, ProgressTestWorld.Resources);
            Purchase = new PenPurchase(World.Settings, Pens);
            // The balance starts at zero, so the argument is the exact total that the tests
            // compare with later.
            World.Settings.AddTotalStars(stars);
        }
    }

    /// <summary>
    /// One star below, exactly at and one above the price of 30. Having just the price is enough,
    /// so the comparison has to include equality.
    /// </summary>
    public static TheoryData<int, PenOffer, bool> Balances => new()
    {
        { 29, PenOffer.NotEnoughStars, false },
        { 30, PenOffer.Purchase, true },
        { 31, PenOffer.Purchase, true },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void A_priced_pen_is_offered_by_the_balance(int stars, PenOffer offer, bool payIcon)
    {
        var shop = new Shop(stars);
        Assert.False(shop.Purchase.IsEnabled(maple));
        Assert.Equal(offer, shop.Purchase.OfferFor(maple));
        Assert.Equal(payIcon, shop.Purchase.ShowsPayIcon(maple));
    }

    [Fact]
    public void Buying_with_too_few_stars_changes_nothing()
    {
        var shop = new Shop(29);
        Assert.False(shop.Purchase.TryBuy(maple));
        Assert.Equal(29, shop.World.Settings.GetTotalStars());
        Assert.False(shop.Purchase.IsEnabled(maple));
        Assert.Equal(PenManager.DEFAULT_PEN_TYPE_NAME, shop.Pens.GetActivePenType().Type);
    }

    [Fact]
    public void Buying_with_enough_stars_pays_enables_for_this_player_only_and_applies_the_pen()
    {
        var shop = new Shop(30);
        var settings = shop.World.Settings;
        Assert.True(shop.Purchase.TryBuy(maple));
        Assert.Equal(0, settings.GetTotalStars());
        Assert.True(shop.Purchase.IsEnabled(maple));
        Assert.Equal("Maple", shop.Pens.GetActivePenType().Type);
        Assert.Equal("Maple", settings.GetActivePenType());
        Assert.Equal(PenOffer.None, shop.Purchase.OfferFor(maple));

        // A second confirmation of the same purchase takes no more stars.
        settings.AddTotalStars(40);
        Assert.False(shop.Purchase.TryBuy(maple));
        Assert.Equal(40, settings.GetTotalStars());

        // Pens are enabled per player: after the switch to P_2 the same question is answered no,
        // although P_1 has paid.
        settings.SetValue("PLAYER", "P_2");
        Assert.False(shop.Purchase.IsEnabled(maple));
    }

    [Fact]
    public void A_free_pen_is_usable_at_once_and_never_sold()
    {
        // 100 stars would cover a price such as maple's, so the refusal below comes from the price
        // of 0 and not from the balance.
        var shop = new Shop(100);
        var free = new PenTypeEntry { Type = "BlueCrayon", Price = 0 };
        Assert.True(shop.Purchase.IsEnabled(free));
        Assert.False(shop.Purchase.ShowsPayIcon(free));
        Assert.False(shop.Purchase.TryBuy(free));
        Assert.Equal(100, shop.World.Settings.GetTotalStars());
    }
}
