namespace Smashyard.Game;

/// <summary>
/// In a room the back key asks whether to leave: confirming leaves the room (the others' lists drop the player)
/// and goes back to the main menu; cancelling, or the back key again, plays on.
/// </summary>
public sealed class LeaveRoomPrompt : Behaviour
{
    public GameObject? dialog;

    public bool IsOpen => dialog != null && dialog.activeSelf;

    protected override void Update()
    {
        if (dialog is null) return;
        if (!OnlineService.Current.Client.InRoom)
        {
            if (dialog.activeSelf) dialog.SetActive(false);
            return;
        }
        if (!Input.backPressed || AdOverlay.TookInputThisFrame) return;
        if (dialog.activeSelf) Cancel();
        else dialog.SetActive(true);
    }

    public void Confirm()
    {
        dialog?.SetActive(false);
        ConnectionManager.Instance?.LeaveRoom();
    }

    public void Cancel() => dialog?.SetActive(false);
}
