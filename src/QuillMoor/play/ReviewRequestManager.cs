using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Play;

/// <summary>
/// Now and then asks whether the player enjoys the game: on every fifth start and after every
/// third cleared course, until the player has answered once. A happy player rates with stars;
/// four or five open the game's review page, fewer get a thank-you; an unhappy one is shown where
/// to report a problem. "Later" leaves the question for the next time. A build without a review
/// page never asks: a yes would lead nowhere.
/// </summary>
public sealed class ReviewRequestManager : SceneObject
{
    public const int REVIEW_SUGGEST_INTERVAL_ON_BOOT = 5;
    public const int REVIEW_SUGGEST_INTERVAL_ON_COURSE_CLEARED = 3;
    const float FinishAfterReviewSeconds = 2f;

    public static ReviewRequestManager? Instance { get; set; }

    readonly SettingManager settings;
    readonly IUrlOpener urls;
    readonly string reviewPageUrl;
    Action? onFinishedHandler;
    Action? afterConfirmClosed;

    public MyRateDialog MyRateDialog { get; }
    ConfirmDialog confirmDialog => ConfirmDialogManager.Instance.Dialog;

    public ReviewRequestManager(SettingManager settings, IUrlOpener urls, string reviewPageUrl, MyRateDialog rateDialog) : base(nameof(ReviewRequestManager))
    {
        this.settings = settings;
        this.urls = urls;
        this.reviewPageUrl = reviewPageUrl;
        MyRateDialog = rateDialog;
    }

    bool hasReviewPage => reviewPageUrl.Length > 0;

    public bool CheckAndOpenAskSatisfactionLevelOnBoot()
    {
        if (!hasReviewPage || settings.GetNoMoreReviewSuggestFlag() || settings.GetAppStartCounter() % REVIEW_SUGGEST_INTERVAL_ON_BOOT != 0) return false;
        onFinishedHandler = null;
        openAskSatisfactionLevelDialog();
        return true;
    }

    /// <summary>Asks on the 3rd, 6th, 9th ... clear; the handler runs when the exchange is over.</summary>
    public bool CheckAndOpenAskSatisfactionLevelOnCourseCleared(Action? on_finished_handler)
    {
        if (!hasReviewPage || settings.GetNoMoreReviewSuggestFlag()) return false;
        var count = settings.GetReviewSuggestCounter();
        settings.IncrementReviewSuggestCounter();
        if (count % REVIEW_SUGGEST_INTERVAL_ON_COURSE_CLEARED != REVIEW_SUGGEST_INTERVAL_ON_COURSE_CLEARED - 1) return false;
        onFinishedHandler = on_finished_handler;
        openAskSatisfactionLevelDialog();
        return true;
    }

    void openAskSatisfactionLevelDialog()
    {
        confirmDialog.ClearHandlers();
        afterConfirmClosed = null;
        confirmDialog.OnYesSelectedHandler = () => afterConfirmClosed = showDummyRateDialog;
        confirmDialog.OnNoSelectedHandler = () => afterConfirmClosed = openBugReportGuide;
        confirmDialog.OnDialogClosedHandler = onConfirmClosed;
        confirmDialog.SetDialogType(ConfirmDialog.Type.Yes_No);
        confirmDialog.SetMessageText(MenuStringManager.Instance.GetString("ASK_SATISFACTION_LEVEL"));
        ConfirmDialogManager.Instance.OpenConfirmDialog();
    }

    // The next step opens once the confirmation is gone; with none, the exchange is over.
    void onConfirmClosed()
    {
        var next = afterConfirmClosed;
        afterConfirmClosed = null;
        if (next != null) next();
        else onFinishedHandler?.Invoke();
    }

    void showDummyRateDialog()
    {
        var rate = MyRateDialog;
        rate.OnLaterButtonSelectedHandler = null;
        rate.OnDialogOpenedHandler = null;
        Action? afterRateClosed = null;
        rate.OnGoodStarClickedHandler = () => afterRateClosed = openRateWindow;
        rate.OnBadStarClickedHandler = () => afterRateClosed = showThankYou;
        rate.OnDialogClosedHandler = () =>
        {
            var next = afterRateClosed;
            afterRateClosed = null;
            if (next != null) next();
            else onFinishedHandler?.Invoke();
        };
        rate.Open();
    }

    void showThankYou() => showNoticeAndStopAsking("THANK_YOU");

    void openBugReportGuide() => showNoticeAndStopAsking("BUG_REPORT_GUIDE");

    void showNoticeAndStopAsking(string messageKey)
    {
        confirmDialog.ClearHandlers();
        afterConfirmClosed = null;
        confirmDialog.OnDialogClosedHandler = onConfirmClosed;
        confirmDialog.SetDialogType(ConfirmDialog.Type.OK);
        confirmDialog.SetMessageText(MenuStringManager.Instance.GetString(messageKey));
        ConfirmDialogManager.Instance.OpenConfirmDialog();
        refuseRating();
    }

    // The desktop has no in-app review: the game's review page opens in the browser instead.
    void openRateWindow()
    {
        if (onFinishedHandler is { } finished) Schedule(nameof(onFinishedHandler), FinishAfterReviewSeconds, finished);
        refuseRating();
        Log.Info("Starting requreRate...");
        OpenInAppReview();
    }

    public void OpenInAppReview() => OpenStoreUrl();

    public void OpenStoreUrl()
    {
        if (reviewPageUrl.Length == 0)
        {
            Log.Warning("No review page is set for this build");
            return;
        }
        urls.Open(reviewPageUrl);
    }

    public void refuseRating() => settings.SetNoMoreReviewSuggestFlag(true);
}
