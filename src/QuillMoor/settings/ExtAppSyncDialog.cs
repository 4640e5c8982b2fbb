/*
 * Lets the player link the game to the study-time service or unlink it, with one toggle button
 * whose meaning follows the stored sync state. A press checks the network, then hands the question
 * to the shared confirmation dialog. The handlers set there carry the answer: yes disables the
 * toggle and picks the action, and the action runs when the confirmation has closed.
 * OnSyncStateChanged then leads back to UpdateAll, which redraws the state and enables the toggle
 * again.
 */
using System.Net.NetworkInformation;
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Services;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>
/// Links the game to the study-time service or unlinks it, after a yes from the shared
/// confirmation: shows the state, and the link mark while linked.
/// </summary>
public sealed class ExtAppSyncDialog : Dialog
{
    public readonly PushButton ToggleSyncButton;
    public readonly PushButton CancelButton;
    readonly UiLabel status;
    readonly TextTranslator toggleCaption;
    readonly UiRect linkMark;

    /// <summary>Whether the machine has a network at all; the desktop's own answer by default.</summary>
    public Func<bool> IsNetworkReachable = NetworkInterface.GetIsNetworkAvailable;
    /// <summary>After a link is begun or an unlink has ended: refreshes this dialog and whatever else shows the state.</summary>
    public Action OnSyncStateChanged;

    public ExtAppSyncDialog() : base(nameof(ExtAppSyncDialog), new Vector2(ShellLooks.DialogCardWidth, 560))
    {
        var title = AddMessage(bottomInset: 330);
        title.AddChild(TextTranslator.For(title, "STUDYCAST"));
        status = Card.AddChild(new UiRect("Status") { SizeDelta = new Vector2(520, 80), AnchoredPosition = new Vector2(0, 10) })
            .AddChild(new UiLabel("StatusText") { FontSize = 40, Color = ShellLooks.Ink });
        linkMark = Card.AddChild(new UiRect("LinkMark") { SizeDelta = new Vector2(56, 56), AnchoredPosition = new Vector2(-150, 12) });
        linkMark.AddChild(new CheckMark("LinkMarkTick", ticked: true) { Color = ShellLooks.Accent });
        ToggleSyncButton = DialogButtons.Add(Card, "ToggleSyncButton", "START_SYNC", ShellLooks.YesFace);
        CancelButton = DialogButtons.Add(Card, "CancelButton", "CLOSE", ShellLooks.NoFace);
        // Wide enough for "れんけいを やめる" at a size a child reads.
        ToggleSyncButton.SizeDelta = new Vector2(300, DialogButtons.Size.Y);
        DialogButtons.LayOut(ToggleSyncButton, CancelButton);
        // UpdateAll changes this translator's key on each refresh, so the button must come with a
        // caption that holds one.
        toggleCaption = ToggleSyncButton.Caption!.FindChildOfType<TextTranslator>()!;
        ToggleSyncButton.OnClickedHandler = OnToggleSyncButtonClicked;
        CancelButton.OnClickedHandler = OnCancelClicked;
        // A handler put here instead must still reach UpdateAll, or the toggle stays disabled
        // after a yes.
        OnSyncStateChanged = UpdateAll;
    }

    public override void Open()
    {
        // The state may have changed while the dialog was closed, so it is read again before the
        // card shows.
        UpdateAll();
        base.Open();
    }

    /// <summary>
    /// Redraws everything from the stored state. While Syncing, for example, the status reads
    /// SYNCING, but the caption stays START_SYNC and the mark stays hidden, because only Synced
    /// counts as linked.
    /// </summary>
    public void UpdateAll()
    {
        var state = SettingManager.Instance.GetStudyCastSyncState();
        ToggleSyncButton.EnableInteraction();
        setKey(toggleCaption, state == ExtAppSyncState.Synced ? "STOP_SYNC" : "START_SYNC");
        var statusKey = state switch
        {
            ExtAppSyncState.NotSynced => "NOT_SYNCED",
            ExtAppSyncState.Syncing => "SYNCING",
            ExtAppSyncState.Synced => "SYNCED",
            _ => "",
        };
        status.Text = statusKey.Length > 0 ? Menu.GetString(statusKey) : "";
        linkMark.SetActive(state == ExtAppSyncState.Synced);
    }

    public string StatusText => status.Text;

    static void setKey(TextTranslator translator, string key)
    {
        // The key is stored along with the text, so the translator does not keep naming the
        // previous caption.
        translator.Key = key;
        translator.SetTextString(MenuStringManager.Instance.GetString(key));
    }

    public void OnToggleSyncButtonClicked()
    {
        var confirm = ConfirmDialogManager.Instance;
        if (!IsNetworkReachable())
        {
            confirm.OpenConfirmDialogWithMessage(Menu.GetString("CHECK_NETWORK_CONNECTION"));
            return;
        }
        if (StudyCastManager.Instance is not { } studyCast) return;
        // Read once per press, so the question asked and the action taken agree even if the state
        // changes while the confirmation is open.
        var linked = SettingManager.Instance.GetStudyCastSyncState() == ExtAppSyncState.Synced;
        confirm.Dialog.ClearHandlers();
        // Stays null unless yes is chosen, so closing the confirmation any other way does nothing.
        Action? afterClosed = null;
        confirm.Dialog.OnYesSelectedHandler = () =>
        {
            ToggleSyncButton.DisableInteraction();
            // Unlinking reports through the callback when it ends, while linking refreshes at once
            // after it is begun.
            afterClosed = linked ? () => studyCast.StopSynchronization(OnSyncStateChanged) : () =>
            {
                studyCast.StartSynchronization();
                OnSyncStateChanged();
            };
        };
        confirm.Dialog.OnDialogClosedHandler = () => afterClosed?.Invoke();
        confirm.Dialog.SetDialogType(ConfirmDialog.Type.Yes_No);
        confirm.Dialog.SetMessageText(Menu.GetString(linked ? "STUDYCAST_UNSYNC_CONFIRM" : "STUDYCAST_SYNC_CONFIRM"));
        confirm.OpenConfirmDialog();
    }

    public void OnCancelClicked() => Close();
}
