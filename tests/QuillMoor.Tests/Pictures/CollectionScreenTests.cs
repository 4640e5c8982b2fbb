/*
 * Drives the card collection and its pictures through a ShellWorld, a game scene built for one
 * test and disposed at its end. A typical test writes star counts into the world's settings, has
 * the panel reload or set itself up from them, sends presses or keys, and lets the scene settle
 * before it reads the controls. Reloading must come after the stars are written, because the lists
 * are made at that moment. Grade lists, the tile dialog and the platform services are reached
 * through static members, so the class joins the singleton collection, and a test that replaces a
 * service puts the old one back.
 */
using QuillMoor.Engine;
using QuillMoor.Sound;
using QuillMoor.Tests.Progress;
using QuillMoor.Tests.Shell;
using QuillMoor.Collection;
using QuillMoor.Looks;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Services;
using QuillMoor.Ui;
using QuillMoor.Pictures;

namespace QuillMoor.Tests.Pictures;

/// <summary>The card collection, the reward picture in both modes and the grade picture, on the game scene.</summary>
[Collection(SingletonCollection.Name)]
public class CollectionScreenTests
{
    /// <summary>
    /// Gives the letters in the order of the grade's table, one string per rune, so a character
    /// made of two UTF-16 units would stay whole. The list depends on release mode, so tests call
    /// this after their world has set it.
    /// </summary>
    static List<string> lettersOf(Grade grade) => KanjiGradeManager.Instance.GetAllLettersInGrade(grade).EnumerateRunes().Select(r => r.ToString()).ToList();

    /// <summary>
    /// The star count at which a letter is mastered, read from the world's parameters so that the
    /// tests follow a change of that number.
    /// </summary>
    static int max(ShellWorld world) => world.Progress.Param.NumMaxMasteredStarsPerLetter;

    /// <summary>The game scene with the grades' whole kanji lists (not the short development lists).</summary>
    static ShellWorld newWorld()
    {
        var world = new ShellWorld();
        // Set before a test reads the kanji lists. Tests that need another window size build their
        // world themselves and repeat this line where they use the lists.
        world.Progress.Param.IsReleaseMode = true;
        return world;
    }

    /// <summary>
    /// Seven cards at five to a row make rows of five and two, and three cards make one short row.
    /// With the two headers and the footer that is six entries, and the four grades without cards
    /// add none.
    /// </summary>
    [Fact]
    public void CardsAreListedGradeByGradeInRowsWithFillersAndEmptyGradesAreLeftOut()
    {
        using var world = newWorld();
        var first = lettersOf(Grade.First);
        var second = lettersOf(Grade.Second);
        // Seven of grade 1 (not the first letters only: the order of the table decides), three of grade 2.
        var starred = first.Where((_, i) => i % 2 == 0).Take(7).ToList();
        // One star is enough to collect a card. The second grade gets the full count, so both ends
        // of the star range are listed.
        foreach (var letter in starred) world.Settings.setNumKanjiStars(letter, 1);
        foreach (var letter in second.Take(3)) world.Settings.setNumKanjiStars(letter, max(world));
        var panel = world.Panels.CardViewerPanel;
        panel.reLoadCards();

        // The expected entries are new objects, so this holds only while the scroller data types
        // compare by value.
        Assert.Equal(
        [
            new HeaderScrollerData(Grade.First), new RowScrollerData(Grade.First, string.Concat(starred.Take(5))), new RowScrollerData(Grade.First, string.Concat(starred.Skip(5))),
            new HeaderScrollerData(Grade.Second), new RowScrollerData(Grade.Second, string.Concat(second.Take(3))), new FooterScrollerData(),
        ], panel.scrollerData);
        // A grade without cards still has a count, zero, although it has no header.
        Assert.Equal((7, 3, 0), (panel.numCardsInGrade[Grade.First], panel.numCardsInGrade[Grade.Second], panel.numCardsInGrade[Grade.Third]));
        // The second grade's header follows entry 0, the first header, and entries 1 and 2, its
        // two rows.
        Assert.Equal(3, panel.gradeCaptionIndexTable[Grade.Second]);
        Assert.Equal([true, true, false, false, false, false], panel.gotoGradeButtons.Select(b => b.IsInteractable()));

        world.Main.CollectionButton.OnClickedHandler!();
        world.Settle();
        // Cell 0 is the header and cell 1 the full row, so cell 2 holds the sixth and seventh
        // cards. The three fillers keep their places in the row but are drawn with opacity 0.
        var secondRow = panel.Scroller.VisibleCells[2].Descendants().OfType<CollectedCard>().ToList();
        Assert.Equal([1f, 1f, 0f, 0f, 0f], secondRow.Select(c => c.Opacity));
        Assert.Equal(starred[5], secondRow[0].Letter);
    }

    /// <summary>
    /// The shape of the window decides the row length, not its pixel width alone: a 480 square fits
    /// nine cards where a 720 by 1280 window fits five. Thirty cards then give six full rows at
    /// five, rows of 12, 12 and 6 at twelve, and rows of 9, 9, 9 and 3 at nine.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 5)]
    [InlineData(1280, 800, 12)]
    [InlineData(480, 480, 9)]
    public void AWiderWindowPutsMoreCardsInARowAndEveryCardStaysOnScreen(int width, int height, int perRow)
    {
        using var world = new ShellWorld(width: width, height: height);
        world.Progress.Param.IsReleaseMode = true;
        var second = lettersOf(Grade.Second);
        foreach (var letter in second.Take(30)) world.Settings.setNumKanjiStars(letter, 1);
        var panel = world.Panels.CardViewerPanel;
        panel.reLoadCards();
        world.Main.CollectionButton.OnClickedHandler!();
        world.Settle();

        Assert.Equal(perRow, panel.CardsPerRow);
        var rows = panel.scrollerData.OfType<RowScrollerData>().Select(r => r.kanjiLetters).ToList();
        // Joining the rows must give back the starred letters in table order, with none lost or
        // repeated where one row ends and the next begins.
        Assert.Equal(string.Concat(second.Take(30)), string.Concat(rows));
        // The last row is left out because it may be short.
        Assert.All(rows.SkipLast(1), r => Assert.Equal(perRow, r.EnumerateRunes().Count()));
        // Only the second grade has cards, so its header is cell 0 and its first row is cell 1.
        // That row is full at each tested size, so no fillers appear among the letters.
        var firstRow = panel.Scroller.VisibleCells[1].Descendants().OfType<CollectedCard>().ToList();
        Assert.Equal(second.Take(perRow), firstRow.Select(c => c.Letter));
        Assert.All(firstRow, c => Assert.True(c.ScreenRect.Left >= 0 && c.ScreenRect.Right <= width, $"{c.Letter} at {c.ScreenRect} is off a {width} wide window"));
        // The grade buttons stay apart, each within the window.
        var jumps = panel.gotoGradeButtons.Select(b => b.ScreenRect).ToList();
        // Pairs each button with those after it, so a pair is tested once. Buttons that only touch
        // pass, since their intersection has no width or no height.
        Assert.All(jumps.SelectMany((a, i) => jumps.Skip(i + 1).Select(b => (a, b))), p => Assert.False(SkiaSharp.SKRect.Intersect(p.a, p.b) is { Width: > 0, Height: > 0 }));
        Assert.All(jumps, j => Assert.True(j.Left >= 0 && j.Right <= width));
    }

    /// <summary>
    /// Keyboard use from the list to a sentence. Forty cards are starred and thirty visited, so the
    /// walk ends on a card with more still below it.
    /// </summary>
    [Fact]
    public void TabWalksTheCardsScrollingThemIntoViewAndEnterOpensTheCardAndItsSentences()
    {
        using var world = newWorld();
        var second = lettersOf(Grade.Second);
        foreach (var letter in second.Take(40)) world.Settings.setNumKanjiStars(letter, 1);
        var panel = world.Panels.CardViewerPanel;
        panel.reLoadCards();
        world.Main.CollectionButton.OnClickedHandler!();
        world.Settle();
        // Single also demands that the scene holds exactly one focus tracker.
        var focus = world.Host.Scene.Root.Descendants().OfType<ButtonFocus>().Single();

        // Past the back button and the grade buttons, then 30 cards on: far below the first screen.
        var cardsSeen = new List<string>();
        // The limit of 80 presses ends the loop if the focus gets stuck. The comparison after it
        // then fails on the missing cards, where an open loop would hang.
        for (var i = 0; i < 80 && cardsSeen.Count < 30; i++)
        {
            world.PressKey(Key.Tab);
            // Gives the scroller time to bring the focused card into view before its rectangle is
            // read.
            world.Host.StepSeconds(0.3f);
            if (focus.Focused is CollectedCard card)
            {
                cardsSeen.Add(card.Letter);
                // The whole card must lie inside the scroller, so a card cut off at an edge fails.
                Assert.True(panel.Scroller.ScreenRect.Contains(card.ScreenRect), $"{card.Letter} at {card.ScreenRect} is out of view");
            }
        }
        // Focus must follow table order across the ends of rows, without skipping a card or
        // landing on one twice.
        Assert.Equal(second.Take(30), cardsSeen);

        // The focus is still on the thirtieth card, so that is the card Enter must open.
        world.PressKey(Key.Enter);
        world.Settle();
        Assert.True(panel.KanjiDetailCard.IsOpened);
        Assert.Equal(cardsSeen[^1], panel.KanjiDetailCard.currentKanjiLetter);

        // In the card, Tab reaches a sentence; a locked one says what opens its picture.
        for (var i = 0; i < 5 && focus.Focused is not ExampleSentenceButton; i++) world.PressKey(Key.Tab);
        var sentence = Assert.IsType<ExampleSentenceButton>(focus.Focused);
        // One star leaves the kanji short of mastery, so the sentence is locked. It still has to
        // take the focus and answer Enter, because the press is what shows the explanation.
        Assert.True(sentence.IsDisabled);
        world.PressKey(Key.Enter);
        world.Settle();
        Assert.Equal(world.Progress.Menu.GetString(ExampleSentenceButton.WarningKey), world.Confirm.DialogMessage!.Text);
    }

    /// <summary>
    /// Opens the card once and then refills it for each letter of the six grades. Misfits are
    /// gathered in a list, so one failing run names up to twenty of them and not just the first.
    /// </summary>
    [Fact]
    public void EveryKanjisReadingsStayInsideItsDetailCardAtAReadableSize()
    {
        using var world = newWorld();
        var card = world.Panels.CardViewerPanel.KanjiDetailCard;
        card.Setup("一");
        card.Open();
        world.Settle();
        var problems = new List<string>();
        var smallest = float.MaxValue;
        for (var g = 1; g <= 6; g++)
            foreach (var letter in lettersOf(ParamTable.IntToGrade(g)))
            {
                card.Setup(letter);
                // Runs a frame so that the labels are laid out for the new letter before they are
                // measured.
                world.Host.Step();
                if (card.MeaningText.Text.Length == 0) problems.Add($"{letter}: no English meaning");
                foreach (var label in new[] { card.OnYomiText, card.KunYomiText, card.MeaningText })
                {
                    var room = label.Rect!.Size;
                    var text = label.TextBounds;
                    // Serves the failure message only; the limit of 22 is applied to each label
                    // separately below.
                    smallest = MathF.Min(smallest, label.FontSize);
                    // One unit of overrun is allowed for rounding. The size limit matters because
                    // a label could otherwise pass by shrinking its text until it fits.
                    if (text.Height > room.Y + 1 || text.Width > room.X + 1 || label.FontSize < 22)
                        problems.Add($"{letter}: \"{label.Text}\" {text.Width:F0}x{text.Height:F0} at {label.FontSize:F0} in {room.X:F0}x{room.Y:F0}");
                }
            }
        Assert.True(problems.Count == 0, $"{problems.Count} readings do not fit (smallest {smallest:F0}):\n" + string.Join("\n", problems.Take(20)));

        // The meanings are for English readers only.
        world.Settings.SetValue("LANGUAGE", "JAPANESE");
        // The language is looked up during Setup, so the same card must be set up again before the
        // change shows.
        card.Setup("学");
        Assert.Equal("", card.MeaningText.Text);
    }

    /// <summary>
    /// The note depends on the card count found by reLoadCards. The panel is opened first because
    /// ActiveInHierarchy also needs the note's parents to be active.
    /// </summary>
    [Fact]
    public void AnEmptyCollectionSaysHowToFillItAndTheNoteGoesWithTheFirstCard()
    {
        using var world = newWorld();
        var panel = world.Panels.CardViewerPanel;
        panel.reLoadCards();
        world.Main.CollectionButton.OnClickedHandler!();
        world.Settle();
        Assert.True(panel.EmptyNote.ActiveInHierarchy);
        Assert.Equal(world.Progress.Menu.GetString("COLLECTION_EMPTY"), panel.EmptyNote.Text);

        world.Settings.setNumKanjiStars(lettersOf(Grade.First)[0], 1);
        panel.reLoadCards();
        // Read without a frame in between: reloading hides the note at once.
        Assert.False(panel.EmptyNote.ActiveInHierarchy);
    }

    /// <summary>
    /// Both presses arrive with no frame between them, so the second meets a panel that is already
    /// busy with the first card. Without that guard the detail card could show the second letter
    /// while the first card zooms.
    /// </summary>
    [Fact]
    public void ACardOpensItsDetailAndASecondCardWhileTheFirstZoomsDoesNothing()
    {
        using var world = newWorld();
        var letters = lettersOf(Grade.First).Take(2).ToList();
        foreach (var letter in letters) world.Settings.setNumKanjiStars(letter, 2);
        var panel = world.Panels.CardViewerPanel;
        panel.reLoadCards();
        panel.Show();
        world.Settle();
        var cards = panel.Scroller.VisibleCells[1].Descendants().OfType<CollectedCard>().ToList();
        cards[0].OnPressed();
        cards[1].OnPressed();
        world.Settle();
        Assert.Equal(letters[0], panel.KanjiDetailCard.currentKanjiLetter);
        Assert.True(panel.KanjiDetailCard.IsOpened);
        // Counts the gold stars only, which must match the two stars given to the letter above.
        Assert.Equal(2, panel.KanjiDetailCard.MasteredStars.Count(s => s.Color == ShellLooks.StarGold));
        Assert.NotEmpty(panel.KanjiDetailCard.exampleSentenceButtons);
        Assert.False(panel.IsBusy);

        panel.HideKanjiDetailCard();
        world.Settle();
        Assert.False(panel.KanjiDetailCard.ActiveSelf);
        // Closing has to undo all that opening changed: the dialog list, the scale of the zoomed
        // card and the reference to it. Anything left behind would carry over to the next card
        // opened.
        Assert.Empty(panel.activeDialogs);
        Assert.Equal(cards[0].alignedScale, cards[0].LocalScale);
        Assert.Null(panel.currentCollectedCard);
    }

    /// <summary>
    /// Covers narrow, wide and large windows. The buttons may move to fit, but their captions may
    /// not shrink, which is why the font size is compared with an exact 34.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(480, 800)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1440)]
    public void TheGradeButtonsKeepTheirCaptionsAtFullSizeApartAndAboveTheCards(int width, int height)
    {
        using var world = new ShellWorld(width: width, height: height);
        var panel = world.Panels.CardViewerPanel;
        panel.Show();
        world.Settle();
        var buttons = panel.GradeButtons.ToList();
        var cards = panel.Scroller.ScreenRect;
        for (var i = 0; i < buttons.Count; i++)
        {
            var r = buttons[i].ScreenRect;
            Assert.Equal(34, buttons[i].Caption!.FontSize);
            // The buttons must end where the card area begins, with one pixel allowed for
            // rounding.
            Assert.True(r.Left >= 0 && r.Right <= width && r.Bottom <= cards.Top + 1, $"grade {i + 1} at {r} leaves the window or covers the cards at {cards}");
            foreach (var other in buttons.Skip(i + 1))
                Assert.False(SkiaSharp.SKRect.Intersect(r, other.ScreenRect) is { Width: > 0, Height: > 0 }, $"grade {i + 1} at {r} overlaps {other.ScreenRect}");
        }
    }

    /// <summary>
    /// This kanji has an on reading and no kun reading. The empty kind shows a word in the menu
    /// language, and Setup runs again after the language change to pick up the new one.
    /// </summary>
    [Fact]
    public void AKanjiWithoutAReadingOfAKindSaysNone()
    {
        using var world = newWorld();
        var card = world.Panels.CardViewerPanel.KanjiDetailCard;
        card.Setup("王");
        Assert.Equal(("オウ", "none"), (card.OnYomiText.Text, card.KunYomiText.Text));
        world.Settings.SetValue("LANGUAGE", "JAPANESE");
        card.Setup("王");
        Assert.Equal("なし", card.KunYomiText.Text);
    }

    /// <summary>
    /// The required share depends on the window's shape. A 4:3 picture in a 720 wide window can be
    /// at most 540 high, about 42 percent of 1280, so the tall window asks for 30 percent and the
    /// wide ones for 70.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 0.7f)]
    [InlineData(2560, 1440, 0.7f)]
    [InlineData(720, 1280, 0.3f)]
    public void ASentencesPictureFillsMostOfAWideWindowAndStaysInside(int width, int height, float min_height_share)
    {
        using var world = new ShellWorld(width: width, height: height);
        world.Progress.Param.IsReleaseMode = true;
        var letter = lettersOf(Grade.First)[0];
        // Mastering the whole grade opens each sentence, whichever of the grade's kanji it uses.
        foreach (var l in lettersOf(Grade.First)) world.Settings.setNumKanjiStars(l, max(world));
        var panel = world.Panels.CardViewerPanel;
        panel.reLoadCards();
        panel.Show();
        world.Settle();
        panel.SetupKanjiDetailCard(letter);
        panel.ShowKanjiDetailCard();
        world.Settle();
        world.Click(panel.KanjiDetailCard.exampleSentenceButtons[0]);
        world.Settle();
        world.Host.StepSeconds(0.5f);
        Assert.True(panel.RewardImage.IsOpened());
        var picture = panel.RewardImage.RewardImage.Rect!.ScreenRect;
        Assert.True(picture.Height >= min_height_share * height, $"the picture {picture} is small in a {width} x {height} window");
        Assert.True(picture.Left >= 0 && picture.Top >= 0 && picture.Right <= width && picture.Bottom <= height, $"the picture {picture} leaves the window");
        // Still the picture's own shape.
        Assert.Equal(4f / 3, picture.Width / picture.Height, 1);
    }

    /// <summary>
    /// Follows one sentence from locked to open. One star on its kanji is too few, so the press
    /// brings up the warning; with the grade mastered, the same press opens the picture.
    /// </summary>
    [Fact]
    public void ASentenceOpensItsPictureOnlyOnceItsKanjiAreMastered()
    {
        using var world = newWorld();
        var letter = lettersOf(Grade.First)[0];
        world.Settings.setNumKanjiStars(letter, 1);
        var panel = world.Panels.CardViewerPanel;
        panel.reLoadCards();
        panel.Show();
        world.Settle();
        panel.SetupKanjiDetailCard(letter);
        var locked = panel.KanjiDetailCard.exampleSentenceButtons[0];
        Assert.True(locked.IsDisabled);
        // The colour is kept here, while the sentence is locked, to be compared with the open one
        // further down.
        var lockedFace = ((UiPanel)locked.FindChild("Face")!).Color;
        // The detail card is set up but not yet shown, so the press is called directly and not
        // sent as a click on the screen.
        locked.OnPressed();
        world.Settle();
        Assert.Equal(world.Progress.Menu.GetString(ExampleSentenceButton.WarningKey), world.Confirm.DialogMessage!.Text);
        Assert.False(panel.RewardImage.ActiveSelf);
        world.Confirm.Close();
        world.Settle();

        // Master every grade-1 kanji the sentence uses: now it opens the picture, in card-viewer mode.
        foreach (var l in lettersOf(Grade.First)) world.Settings.setNumKanjiStars(l, max(world));
        // The lock state is worked out during Setup, so the card is set up again after the stars
        // change.
        panel.SetupKanjiDetailCard(letter);
        panel.ShowKanjiDetailCard();
        world.Settle();
        var open = panel.KanjiDetailCard.exampleSentenceButtons[0];
        Assert.False(open.IsDisabled);
        // Locked, the sentence is pale rather than a grey wash; the press tint stays free for the press.
        var openFace = (UiPanel)open.FindChild("Face")!;
        // The spread between the strongest and weakest channel: 0 for a grey, and 50 for a colour
        // such as 250, 240, 200.
        static int colourfulness(SkiaSharp.SKColor c) => Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue));
        // Both halves are needed. The locked face must have less colour than the open one, and
        // each of its channels must be above 200, so a darker grey fails.
        Assert.True(colourfulness(lockedFace) < colourfulness(openFace.Color) && lockedFace.Red > 200 && lockedFace.Green > 200 && lockedFace.Blue > 200, $"{lockedFace} beside {openFace.Color}");
        // White leaves a colour unchanged when multiplied in, so the face shows no tint while it
        // is not pressed.
        Assert.Equal(SkiaSharp.SKColors.White, openFace.StateTint);
        world.Click(open);
        // The panel is busy from the click until the picture has opened, and the early Close below
        // falls in that time.
        Assert.True(panel.IsBusy);
        // A close while it appears is ignored.
        panel.RewardImage.Close();
        world.Settle();
        Assert.True(panel.RewardImage.IsOpened());
        Assert.False(panel.IsBusy);
        Assert.Equal(open.QuestionEntry.ImageFile, panel.RewardImage.ImageName);
        Assert.NotNull(panel.RewardImage.RewardImage.Image);
        // Card-viewer mode records nothing and does not close by itself.
        Assert.Equal(0, world.Settings.GetLastDisplayedTime(open.QuestionEntry.ImageFile));
        world.Host.StepSeconds(7);
        Assert.True(panel.RewardImage.IsOpened());
        panel.HideRewardImage();
        world.Settle();
        Assert.False(panel.RewardImage.ActiveSelf);
    }

    /// <summary>
    /// Question mode differs from the card viewer in three ways checked here: opening stores the
    /// time, the share button appears once the dialog is open, and the dialog closes after its
    /// display time. Closing hides the button again and calls the handler once.
    /// </summary>
    [Fact]
    public void InQuestionModeThePictureRecordsItsTimeShowsTheShareButtonAndClosesByItself()
    {
        using var world = newWorld();
        var share = world.Main.AddChild(new UiRect("ShareButton"));
        share.SetActive(false);
        var dialog = world.Panels.AddDialog(new RewardImageLoader { ShareButton = share });
        var closed = 0;
        dialog.OnDialogClosedHandler = () => closed++;
        var entry = new QuestionEntry { ImageFile = "kw_77f3_1", IsAdditionalPack = true, BgColor = new RgbColor(10, 20, 30) };
        dialog.LoadRewardImage(entry);
        // The additional pack flag picks the folder of the picture; the file name stays as it is.
        Assert.Equal("RewardImagesAdditional/kw_77f3_1", RewardImageLoader.PictureResource(entry));
        Assert.Equal(new SkiaSharp.SKColor(10, 20, 30), dialog.RewardImageBackground.Color);
        Assert.False(dialog.IsOpened());

        // Drawn off the frame thread from the load on, the picture is in place when the dialog opens.
        dialog.Open();
        // No frame has run since Open, so the picture must already be set at this point.
        Assert.NotNull(dialog.RewardImage.Image);
        // The time is stored by Open itself, as whole seconds since the Unix epoch, and is taken
        // from the game's clock.
        Assert.Equal((int)(world.Progress.Clock.Now - DateTime.UnixEpoch).TotalSeconds, world.Settings.GetLastDisplayedTime("kw_77f3_1"));
        world.Settle();
        Assert.True(dialog.IsOpened());
        Assert.True(share.ActiveSelf);
        world.Host.StepSeconds(dialog.rewardDisplayTime);
        world.Settle();
        Assert.False(dialog.ActiveSelf);
        Assert.False(share.ActiveSelf);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Runs the whole share path: the dialog opens, the screen is captured, a PNG is written, and
    /// the file is passed to the share service. The recording service keeps the request so that its
    /// contents can be checked.
    /// </summary>
    [Fact]
    public void TheSharedPictureIsCapturedFromTheScreenAndHandedToTheShareService()
    {
        using var world = newWorld();
        var shares = new RecordingShareService();
        // These services are static and outlive the test, so the old ones are kept here and put
        // back in the finally block, even when an assertion fails.
        var previousShare = PlatformServices.Share;
        var previousCapture = PlatformServices.ScreenCapture;
        PlatformServices.Share = shares;
        PlatformServices.ScreenCapture = world.Host;
        // Sends the written picture to a temporary folder and not to the user's own.
        PlatformFolders.OverrideRoot = Directory.CreateTempSubdirectory("qm-share-").FullName;
        try
        {
            // The capture reads pixels, so the frames have to be drawn and not just stepped.
            world.Host.DrawEveryFrame = true;
            var dialog = world.Panels.AddDialog(new ShareImageLoader());
            Assert.Equal("", dialog.StoreRedirectionLink);
            Assert.Equal("わくわく ふでさき帳!\nhttps://example.org/quillmoorstoreredirection", ShareImageLoader.ShareText("https://example.org/quillmoorstoreredirection"));
            dialog.LoadRewardImage(new QuestionEntry { ImageFile = "g1_5ddd_1", BgColor = new RgbColor(255, 255, 255) });
            // Must exist before the dialog opens, or the lines written during the share would be
            // missed.
            using var log = new LogCapture();
            dialog.Open();
            world.Host.StepSeconds(dialog.shareImageDisplayTime + 0.5f);
            var request = Assert.Single(shares.Shared);
            Assert.Equal(ShareImageLoader.SharedImageFileName, Path.GetFileName(request.FilePath));
            Assert.Equal(ShareImageLoader.ShareSubject, request.Subject);
            Assert.Equal(ShareImageLoader.ShareSubject, request.Text);
            Assert.True(log.Contains("Share result: Shared, selected app: test"));
            Assert.True(log.Contains("Analytics: app_share image=g1_5ddd_1"));
            using var png = SkiaSharp.SKBitmap.Decode(request.FilePath);
            // Works out the same rectangle from the dialog's present layout at the window's 720 by
            // 1280 pixels. Equal sizes show that the picture is cut from the screen without being
            // scaled.
            var expected = ShareImageLoader.CaptureRect(dialog.ScreenRect, dialog.CaptureBase.ScreenRect, 720, 1280);
            Assert.Equal((expected.Width, expected.Height), (png.Width, png.Height));
        }
        finally
        {
            PlatformServices.Share = previousShare;
            PlatformServices.ScreenCapture = previousCapture;
            PlatformFolders.OverrideRoot = null;
        }
    }

    /// <summary>
    /// The notice names the last folder of the path and its parent, so a translated name of the
    /// pictures folder must come through as it is.
    /// </summary>
    [Theory]
    [InlineData(Language.En, "/home/hana/Pictures/QuillMoor", "saved in the folder “QuillMoor” inside your “Pictures” folder")]
    [InlineData(Language.Jp, "/home/hana/ピクチャ/QuillMoor", "「ピクチャ」フォルダの 中の 「QuillMoor」フォルダ")]
    public void TheSavedNoticeNamesThePicturesFolderInWords(Language language, string folder, string expected)
    {
        using var world = newWorld();
        world.Progress.Menu.SetMenuLanguage(language);
        Assert.Contains(expected, ShareImageLoader.SavedMessage(world.Progress.Menu, folder));
        var dialog = world.Panels.AddDialog(new ShareImageLoader());
        dialog.Open();
        world.Settle();
        Assert.True(dialog.CloseButton.ActiveInHierarchy);
        // The picture is cut from the screen, so whatever overlaps the capture area would appear
        // in it.
        Assert.False(dialog.CaptureBase.ScreenRect.IntersectsWith(dialog.CloseButton.ScreenRect), "the close button would be in the shared picture");
    }

    /// <summary>
    /// Four letters cover the cases: mastered earlier, mastered in this course, half mastered in
    /// this course, and both steps in this course. The first string given to Setup names those just
    /// mastered, the second those just half mastered.
    /// </summary>
    [Fact]
    public void TheGradePictureUncoversTilesByWhatWasMasteredBeforeAndAnimatesThisCourse()
    {
        using var world = newWorld();
        var letters = lettersOf(Grade.First);
        var (before, now, half, both) = (letters[0], letters[1], letters[2], letters[3]);
        world.Settings.setNumKanjiStars(before, max(world));
        world.Settings.setNumKanjiStars(now, max(world));
        world.Settings.setNumKanjiStars(half, 1);
        world.Settings.setNumKanjiStars(both, max(world));
        var dialog = TileImageDialog.Instance;
        dialog.Setup(Grade.First, now + both, half + both, false, null);
        var image = dialog.GradeCompletionImage;
        Assert.Equal(GradeTileRules.calcNumTileRows(letters.Count), image.numTileRows);
        Assert.Equal(image.numTileRows * image.numTileRows, image.KanjiTiles.Count);
        // Letters repeat to fill the square, so this finds the first tile of a letter; its later
        // copies are not looked at.
        int at(string l) => image.kanjiPosList.IndexOf(l);
        (bool Base, bool Frame, bool Colour) state(string l) => (image.KanjiTiles[at(l)].HasLetterBase, image.KanjiTiles[at(l)].HasGreyFrame, image.UnmaskTiles[at(l)].IsOn);
        Assert.Equal((false, false, true), state(before));
        Assert.Equal((false, true, false), state(now));
        Assert.Equal((true, true, false), state(half));
        // A letter named in both strings starts like one just mastered: its base is already gone,
        // and only the frame is left to remove.
        Assert.Equal((false, true, false), state(both));
        Assert.False(dialog.CompletionText.ActiveSelf);

        dialog.Open();
        world.Settle();
        // Opening alone changes no tile. The removal begins after its own delay, which the next
        // line steps through with a tenth of a second to spare.
        Assert.Equal((false, true, false), state(now));
        world.Host.StepSeconds(GradeCompletionImage.ShowDelaySeconds + KanjiTile.RemoveSeconds + 0.1f);
        Assert.Equal((false, false, true), state(now));
        // Half mastery takes away the letter base but leaves the grey frame, so the picture stays
        // covered there.
        Assert.Equal((false, true, false), state(half));
        Assert.Equal((false, false, true), state(both));
        Assert.Contains(world.Sounds.Played, p => p.Clip.EndsWith(SoundEffect.Twinkle.ToString(), StringComparison.Ordinal));
    }

    /// <summary>
    /// The fourth argument of Setup tells whether the grade was completed just now. With false the
    /// caption is there straight after Setup; with true it stays hidden until the dialog has
    /// opened.
    /// </summary>
    [Fact]
    public void AGradeCompletedEarlierShowsItsCaptionAtOnceAndOneJustCompletedAnimatesIt()
    {
        using var world = newWorld();
        foreach (var l in lettersOf(Grade.Second)) world.Settings.setNumKanjiStars(l, max(world));
        var dialog = TileImageDialog.Instance;
        dialog.Setup(Grade.Second, "", "", false, null);
        Assert.True(dialog.CompletionText.ActiveSelf);
        Assert.Equal(world.Progress.Menu.GetString("SECOND_GRADE") + world.Progress.Menu.GetString("GRADE_COMPLETE_POSTFIX"), dialog.CompletionText.Text);
        dialog.Setup(Grade.Second, lettersOf(Grade.Second)[0], "", true, null);
        Assert.False(dialog.CompletionText.ActiveSelf);
        dialog.Open();
        world.Settle();
        Assert.True(dialog.IsOpened);
        Assert.True(dialog.CompletionText.ActiveSelf);
    }

    [Theory]
    [InlineData(Language.Jp)]
    [InlineData(Language.En)]
    public void EveryGradesCaptionFitsBetweenTheEndsOfItsRibbon(Language language)
    {
        using var world = new ShellWorld(language);
        var caption = TileImageDialog.Instance.CompletionText;
        // The enum has values outside the six school grades, such as OverSeven, and these are left
        // out.
        foreach (var grade in Enum.GetValues<Grade>().Where(g => g is >= Grade.First and <= Grade.Sixth))
        {
            caption.SetText(grade);
            // The lower limit catches a caption shrunk to less than half of the ribbon. The upper
            // one keeps the text clear of the margin at both ends.
            Assert.InRange(caption.CaptionWidth, caption.SizeDelta.X * 0.5f, caption.SizeDelta.X - 2 * CompletionText.EndMargin);
        }
    }
}
