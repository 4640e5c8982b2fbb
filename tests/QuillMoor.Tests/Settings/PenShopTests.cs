/*
 * Plays through the pen shop as a user would: open it from the main panel, bring a pen to the
 * middle, tap it and answer the confirm dialog. Each test creates its own ShellWorld, opens the
 * shop with openShop and, where it needs a certain pen, moves there with centre, because a tap on
 * a locked pen asks about buying only when that pen is already in the middle. Results are read
 * from the buttons, the settings and PenManager.Instance. That singleton is shared, which is why
 * the class sits in the singleton collection.
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Tests.Shell;
using QuillMoor.Ink;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Settings;

/// <summary>The pen shop opened from the main panel's pen button.</summary>
[Collection(SingletonCollection.Name)]
public class PenShopTests
{
    /// <summary>
    /// Single makes the helper fail unless exactly one pen dialog is active. The scene has to
    /// settle first, since the dialog counts as opened only once its opening has finished.
    /// </summary>
    static PenSelectDialog openShop(ShellWorld world)
    {
        world.Click(world.Main.PenShopButton);
        world.Settle();
        var shop = world.Main.activeDialogs.OfType<PenSelectDialog>().Single();
        Assert.True(shop.IsOpened);
        return shop;
    }

    /// <summary>
    /// Moves by the pen's index in the shop's own list, then settles so that FocusedButton names
    /// the pen that arrived. The assertion catches a type that is missing from the list, for which
    /// FindIndex gives -1.
    /// </summary>
    static PenButton centre(ShellWorld world, PenSelectDialog shop, string type)
    {
        shop.MoveButtonToCenter(shop.penTypes.FindIndex(p => p.Type == type));
        world.Settle();
        var focused = shop.FocusedButton!;
        Assert.Equal(type, focused.PenTypeEntry.Type);
        return focused;
    }

    [Fact]
    public void Opening_centres_and_focuses_the_active_pen_and_apply_keeps_it()
    {
        using var world = new ShellWorld();
        // Chosen before the shop opens, because opening is what centres the active pen.
        // GreenCrayon lies two places right of the default pen, so a shop that merely started at
        // the first pen would fail here.
        PenManager.Instance.SetActivePenType(PenManager.Instance.GetPenTypeList().First(p => p.Type == "GreenCrayon"));
        var shop = openShop(world);

        var focused = shop.FocusedButton!;
        Assert.Equal("GreenCrayon", focused.PenTypeEntry.Type);
        Assert.True(focused.FocusImage.ActiveSelf);
        // The pen in the middle is drawn at one and a half times its size; the scale is compared
        // to two decimals.
        Assert.Equal(1.5f, focused.LocalScale.X, 2);
        Assert.All(shop.VisiblePenButtons.Where(b => b != focused), b => Assert.False(b.FocusImage.ActiveSelf));
        Assert.True(world.Settings.HasPenDialogEverUsed());

        world.Click(shop.ApplyButton);
        world.Settle();
        Assert.False(shop.ActiveSelf);
        Assert.Equal("GreenCrayon", PenManager.Instance.GetActivePenType().Type);
    }

    [Fact]
    public void A_wide_window_shows_more_pens_on_a_wider_card_with_the_active_pen_in_its_middle()
    {
        (int Pens, float CardWidth) shopIn(int width, int height)
        {
            using var world = new ShellWorld(width: width, height: height);
            PenManager.Instance.SetActivePenType(PenManager.Instance.GetPenTypeList()[6]);
            var shop = openShop(world);
            var card = (UiRect)shop.FindChild("Card")!;
            var focused = shop.FocusedButton!;
            Assert.Equal(PenManager.Instance.GetPenTypeList()[6].Type, focused.PenTypeEntry.Type);
            // Both centres are screen positions in pixels, and two pixels of difference are
            // allowed.
            Assert.Equal(card.ScreenRect.MidX, focused.ScreenRect.MidX, 2f);
            // Counts only the buttons that lie wholly inside the card; one cut off at its edge
            // does not count.
            var inside = shop.VisiblePenButtons.Count(b => card.ScreenRect.Contains(b.ScreenRect));
            return (inside, card.Size.X);
        }
        var portrait = shopIn(720, 1280);
        var wide = shopIn(1280, 800);
        Assert.True(wide.CardWidth > portrait.CardWidth * 1.5f);
        Assert.True(wide.Pens >= portrait.Pens + 2, $"{wide.Pens} pens on the wide card, {portrait.Pens} on the narrow one");
    }

    [Fact]
    public void Too_few_stars_show_the_price_and_say_so_and_apply_stays_off()
    {
        using var world = new ShellWorld();
        // One star short of the price of 30, so the missing amount in the message is 1.
        world.Settings.AddTotalStars(29);
        var shop = openShop(world);
        var maple = centre(world, shop, "Maple");

        Assert.False(maple.IsEnabled);
        Assert.Equal("30", maple.PriceText.Text);
        Assert.True(maple.StarImage.ActiveSelf);
        Assert.False(maple.PayIconImage.ActiveSelf);
        Assert.False(shop.ApplyButton.IsInteractable());

        // The pen is already in the middle, so this tap opens the dialog instead of scrolling.
        world.Click(maple);
        world.Settle();
        Assert.True(world.Confirm.IsOpened);
        Assert.Equal(ConfirmDialog.Type.OK, world.Confirm.DialogType);
        // Says how many more stars the pen needs: 30 less the 29 collected.
        Assert.Equal(world.Progress.Menu.GetString("NOT_ENOUGH_STARS").Replace("{0}", "1"), world.Confirm.DialogMessage!.Text);
        // Closing the notice must not go on to a purchase: the 29 stars and the default pen stay
        // as they were.
        world.Click(world.Confirm.YesButton);
        world.Settle();
        Assert.Equal(29, world.Settings.GetTotalStars());
        Assert.Equal("DefaultPen", PenManager.Instance.GetActivePenType().Type);
    }

    [Fact]
    public void Enough_stars_buy_the_pen_for_this_player_and_make_it_active()
    {
        using var world = new ShellWorld();
        world.Settings.AddTotalStars(30);
        var shop = openShop(world);
        var maple = centre(world, shop, "Maple");
        Assert.True(maple.PayIconImage.ActiveSelf);

        world.Click(maple);
        world.Settle();
        Assert.Equal(ConfirmDialog.Type.Yes_No, world.Confirm.DialogType);
        // Says what the pen costs.
        Assert.Equal(world.Progress.Menu.GetString("WANT_TO_PURCHASE_THIS_PEN").Replace("{0}", "30"), world.Confirm.DialogMessage!.Text);
        world.Click(world.Confirm.YesButton);
        world.Settle();

        Assert.Equal(0, world.Settings.GetTotalStars());
        // Buying has to refresh the star counters by itself; the test does not ask them to update.
        Assert.All(TotalStarDisplayManager.Instance.Displays, d => Assert.Equal("0", d.Text));
        Assert.Equal("Maple", PenManager.Instance.GetActivePenType().Type);
        Assert.True(maple.IsEnabled);
        Assert.Equal("", maple.PriceText.Text);
        Assert.False(maple.PayIconImage.ActiveSelf);
        Assert.True(shop.ApplyButton.IsInteractable());

        // The purchase belongs to the player who was active when it was made, so P_2 still finds
        // the pen locked.
        world.Settings.SetValue(SettingManager.PLAYER_KEY, "P_2");
        Assert.False(world.Settings.GetIsPenEnabled("Maple", 30));
    }

    [Fact]
    public void The_arrow_keys_walk_the_pens_and_stop_at_the_ends()
    {
        using var world = new ShellWorld();
        var shop = openShop(world);
        // The shop opens on DefaultPen at the left end. Two steps right reach GreenCrayon; of the
        // three steps left that follow, two lead back and the third has nowhere to go.
        world.PressKey(Key.Right);
        world.Settle();
        world.PressKey(Key.Right);
        world.Settle();
        Assert.Equal("GreenCrayon", shop.FocusedButton!.PenTypeEntry.Type);
        for (var i = 0; i < 3; i++)
        {
            world.PressKey(Key.Left);
            world.Settle();
        }
        Assert.Equal("DefaultPen", shop.FocusedButton!.PenTypeEntry.Type);
    }

    [Fact]
    public void A_locked_pen_away_from_the_middle_is_only_brought_there_by_a_tap()
    {
        using var world = new ShellWorld();
        world.Settings.AddTotalStars(100);
        var shop = openShop(world);
        // The writing brush, the first priced pen, sits one place right of the crayons.
        centre(world, shop, "GreenCrayon");
        var brush = shop.VisiblePenButtons.Single(b => b.PenTypeEntry.Type == "WritingBrush");
        // The brush is visible but not focused at this moment, so the tap only moves it to the
        // middle. A second tap would be needed to ask about buying it.
        world.Click(brush);
        world.Settle();
        Assert.False(world.Confirm.ActiveSelf);
        Assert.Equal("WritingBrush", shop.FocusedButton!.PenTypeEntry.Type);
    }
}
