/*
 * Drives ReviewRequestManager through the confirm and rating dialogs of a ShellWorld and checks
 * when it asks, where each answer leads and whether it may ask again. Tests set the stored
 * counters, trigger the check for a start or a cleared course, then click through the dialogs,
 * settling the world between steps so that the next dialog is in place. The no-more-suggestions
 * flag in the settings carries the outcome from one round to the next. Opened addresses are only
 * recorded.
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Tests.Shell;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Settings;

namespace QuillMoor.Tests.Services;

[Collection(SingletonCollection.Name)]
public class ReviewRequestTests : IDisposable
{
    readonly ShellWorld world = new();
    readonly RecordingUrlOpener urls = new();
    readonly ReviewRequestManager reviews;

    public ReviewRequestTests()
    {
        reviews = world.Host.Scene.Add(new ReviewRequestManager(world.Settings, urls, "https://example.test/quillmoor/reviews",
            world.Panels.AddDialog(new MyRateDialog())));
    }

    public void Dispose() => world.Dispose();

    string ConfirmText => world.Confirm.DialogMessage!.Text;

    /// <summary>
    /// The counter asks on multiples of five, and zero counts as one: 0, 5 and 10 ask, 6 and 9 do
    /// not.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(0, true)]
    [InlineData(6, false)]
    [InlineData(9, false)]
    public void The_question_comes_on_every_fifth_start(int starts, bool asks)
    {
        world.Settings.Store.SetInt(SettingManager.APP_START_COUNTER_KEY, starts);
        Assert.Equal(asks, reviews.CheckAndOpenAskSatisfactionLevelOnBoot());
        Assert.Equal(asks, world.Confirm.ActiveSelf);
    }

    [Fact]
    public void Cleared_courses_ask_on_the_third_sixth_and_ninth_clear_only()
    {
        var asked = new List<int>();
        for (var clear = 1; clear <= 9; clear++)
        {
            if (reviews.CheckAndOpenAskSatisfactionLevelOnCourseCleared(null)) asked.Add(clear);
            // Answering No sets the no-more-suggestions flag, so the flag is taken back below;
            // otherwise the first question, at clear 3, would silence clears 6 and 9. The dialog
            // is closed as well, so that each clear starts without an open question.
            world.Confirm.OnNoSelected();
            world.Settle();
            world.Settings.SetNoMoreReviewSuggestFlag(false);
            world.Confirm.Close();
            world.Settle();
        }
        Assert.Equal([3, 6, 9], asked);
    }

    [Fact]
    public void A_build_without_a_review_page_never_asks()
    {
        // An empty address is what marks a build without a review page. Five starts and three
        // clears are the counts at which the manager with an address does ask.
        var nowhere = world.Host.Scene.Add(new ReviewRequestManager(world.Settings, urls, "", world.Panels.AddDialog(new MyRateDialog())));
        world.Settings.Store.SetInt(SettingManager.APP_START_COUNTER_KEY, 5);
        Assert.False(nowhere.CheckAndOpenAskSatisfactionLevelOnBoot());
        for (var clear = 1; clear <= 3; clear++) Assert.False(nowhere.CheckAndOpenAskSatisfactionLevelOnCourseCleared(null));
        world.Settle();
        Assert.False(world.Confirm.ActiveSelf);
    }

    /// <summary>
    /// Stars count from 1, so 3 clicks StarButtons[2]. The rating dialog's Yes button stays
    /// disabled until a star is chosen, which is why the star click has to come first.
    /// </summary>
    void AnswerYesThenRate(int stars)
    {
        world.Settings.Store.SetInt(SettingManager.APP_START_COUNTER_KEY, 5);
        reviews.CheckAndOpenAskSatisfactionLevelOnBoot();
        world.Settle();
        world.Click(world.Confirm.YesButton);
        world.Settle();
        Assert.True(reviews.MyRateDialog.ActiveSelf);
        Assert.False(reviews.MyRateDialog.YesButton.Interactable);
        world.Click(reviews.MyRateDialog.StarButtons[stars - 1]);
        world.Click(reviews.MyRateDialog.YesButton);
        world.Settle();
    }

    [Fact]
    public void Three_stars_are_thanked_and_never_asked_again()
    {
        AnswerYesThenRate(3);
        Assert.True(world.Confirm.ActiveSelf);
        Assert.Equal(MenuStringManager.Instance.GetString("THANK_YOU"), ConfirmText);
        Assert.Empty(urls.Opened);
        Assert.True(world.Settings.GetNoMoreReviewSuggestFlag());
        Assert.False(reviews.CheckAndOpenAskSatisfactionLevelOnCourseCleared(null));
    }

    [Fact]
    public void Four_stars_open_the_review_page_and_the_exchange_ends_after_it()
    {
        // With two clears already counted, the single clear below is the third and brings up the
        // question.
        world.Settings.Store.SetInt(SettingManager.REVIEW_SUGGEST_COUNTER_KEY, 2);
        var finished = 0;
        reviews.CheckAndOpenAskSatisfactionLevelOnCourseCleared(() => finished++);
        world.Settle();
        world.Click(world.Confirm.YesButton);
        world.Settle();
        world.Click(reviews.MyRateDialog.StarButtons[3]);
        world.Click(reviews.MyRateDialog.YesButton);
        world.Settle();

        Assert.Equal(["https://example.test/quillmoor/reviews"], urls.Opened);
        Assert.True(world.Settings.GetNoMoreReviewSuggestFlag());
        // The callback has not run when the page opens; it comes within the next 2.1 seconds, and
        // just once.
        Assert.Equal(0, finished);
        world.Host.StepSeconds(2.1f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void An_unhappy_player_is_shown_where_to_report_and_later_leaves_the_question_open()
    {
        world.Settings.Store.SetInt(SettingManager.APP_START_COUNTER_KEY, 5);
        reviews.CheckAndOpenAskSatisfactionLevelOnBoot();
        world.Settle();
        world.Click(world.Confirm.NoButton);
        world.Settle();
        Assert.Equal(MenuStringManager.Instance.GetString("BUG_REPORT_GUIDE"), ConfirmText);
        Assert.True(world.Settings.GetNoMoreReviewSuggestFlag());

        world.Confirm.Close();
        world.Settle();
        // The No answer set the flag, so it is cleared for a second round. The start counter still
        // holds 5, which makes the same check ask again.
        world.Settings.SetNoMoreReviewSuggestFlag(false);
        reviews.CheckAndOpenAskSatisfactionLevelOnBoot();
        world.Settle();
        world.Click(world.Confirm.YesButton);
        world.Settle();
        world.Click(reviews.MyRateDialog.LaterButton);
        world.Settle();
        Assert.False(reviews.MyRateDialog.ActiveSelf);
        // Later closes the rating dialog without setting the flag, unlike the No answer above.
        Assert.False(world.Settings.GetNoMoreReviewSuggestFlag());
    }
}
