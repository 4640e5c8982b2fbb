using QuillMoor.Progress;

namespace QuillMoor.Ink;

/// <summary>What tapping a centred pen offers: nothing (it can be used), buying it, or a note that stars are short.</summary>
public enum PenOffer
{
    None,
    Purchase,
    NotEnoughStars,
}

/// <summary>
/// The rules of buying pens with stars, per player: a free pen or one the player bought can be
/// used; a priced pen is bought once, when the player's total reaches its price.
/// </summary>
public sealed class PenPurchase(SettingManager settings, PenManager pens)
{
    public const string PURCHASE_QUESTION_KEY = "WANT_TO_PURCHASE_THIS_PEN";
    public const string NOT_ENOUGH_STARS_KEY = "NOT_ENOUGH_STARS";

    public bool IsEnabled(PenTypeEntry pen) => settings.GetIsPenEnabled(pen.Type, pen.Price);

    public bool CanAfford(PenTypeEntry pen) => settings.GetTotalStars() >= pen.Price;

    /// <summary>How many more stars the player must collect before the pen can be bought.</summary>
    public int StarsStillNeeded(PenTypeEntry pen) => Math.Max(0, pen.Price - settings.GetTotalStars());

    /// <summary>The pay icon shows on a pen that is still locked but already affordable.</summary>
    public bool ShowsPayIcon(PenTypeEntry pen) => !IsEnabled(pen) && CanAfford(pen);

    public PenOffer OfferFor(PenTypeEntry pen) =>
        IsEnabled(pen) ? PenOffer.None : CanAfford(pen) ? PenOffer.Purchase : PenOffer.NotEnoughStars;

    /// <summary>
    /// Buys the pen for the active player and makes it the active pen. The balance is checked again
    /// here: a purchase confirmed after the stars went elsewhere, or twice, buys nothing.
    /// </summary>
    public bool TryBuy(PenTypeEntry pen)
    {
        if (IsEnabled(pen) || !CanAfford(pen)) return false;
        settings.SetIsPenEnabled(pen.Type, true);
        settings.PayStars(pen.Price);
        pens.SetActivePenType(pen);
        return true;
    }
}
