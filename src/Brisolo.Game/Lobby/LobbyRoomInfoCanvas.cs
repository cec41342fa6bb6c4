/*
 * Shows one listed room and lets the player ask to join it. Show takes the room and reads from it
 * whether a password is needed; JoinRoom checks the typed password, sends the request and starts a
 * timer. A failed attempt is reported either by OnJoinRoomFailed, when the server refuses, or by
 * the timer, when the client is still outside a room at its end. Both make the join button usable
 * again. The running timer is kept in waiting, and a refusal, a new attempt or Hide stops it.
 */
using Brisolo.Game.Accounts;
using Brisolo.Game.TableUI;
using System.Collections;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;
using Brisolo.Protocol;

namespace Brisolo.Game.Lobby;

/// <summary>A listed room's settings and the way in, with its password when it has one.</summary>
public sealed class LobbyRoomInfoCanvas : NetCallbacks
{
    public Text? Txt_Title;
    public Text? Txt_Message;
    public InputField? Txt_InputPass;
    public Text? Txt_InputErrorPass;
    /// <summary>The join control: its label "Text" and its busy indicator "Busy".</summary>
    public GameObject? GO_ButtonJoinRoom;
    public RoomInfo? roomInfo;
    public RoomsCanvases? _roomCanvases;
    /// <summary>
    /// Set from the room's IsProtected in Show; while false, JoinRoom skips the password check and
    /// sends null.
    /// </summary>
    public bool roomHasPass;
    private Coroutine? waiting;

    public const string TextWrongPassword = "Falsches Passwort!";
    public const string TextEmpty = "Feld darf nicht leer sein!";
    public const string TitleNotPossible = "<color=#FFB100>Beitreten nicht möglich!</color>";
    public const string MessageNotPossible = "Das Spiel existiert möglicherweise nicht mehr oder ist bereits voll besetzt.\n\nBitte wähle ein anderes Spiel oder versuche es erneut.";
    public const float JoinWaitSeconds = 5f;

    public void FirstInitialize(RoomsCanvases hub)
    {
        _roomCanvases = hub;
        Txt_InputErrorPass?.gameObject.SetActive(false);
    }

    public bool IsShown => gameObject.activeSelf;

    public void Show(RoomInfo room)
    {
        roomInfo = room;
        // Hide leaves the button as it is, so a busy look from an earlier attempt is cleared here.
        SetJoining(false);
        roomHasPass = room.IsProtected;
        Txt_InputPass?.gameObject.SetActive(roomHasPass);
        Txt_InputErrorPass?.gameObject.SetActive(false);
        UpdateUI();
        gameObject.SetActive(true);
        if (roomHasPass && Txt_InputPass != null) Device.Input.SetFocus(Txt_InputPass);
    }

    public void UpdateUI()
    {
        if (roomInfo == null) return;
        if (Txt_Title != null) Txt_Title.text = RoomSettingsInfo.Get_RoomInfoName(RichText.Escape(roomInfo.Name));
        if (Txt_Message != null) Txt_Message.text = RoomSettingsInfo.Get_RoomInfoSettings(roomInfo.CustomProperties);
    }

    /// <summary>
    /// Puts the caret behind the last character, so typing continues after the filled-in password.
    /// </summary>
    public void PrefillPass(string password)
    {
        if (Txt_InputPass == null) return;
        Txt_InputPass.text = password;
        Txt_InputPass.CaretPosition = password.Length;
    }

    public void UpdateValidateInputsUI() => ValidateInputsUI();

    /// <summary>The typed password may hold letters and digits only and must not be empty; the server compares it.</summary>
    public bool ValidateInputsUI()
    {
        Txt_InputErrorPass?.gameObject.SetActive(false);
        string typed = Txt_InputPass?.text ?? "";
        bool valid = true;
        // Despite its name, the check returns true for acceptable text, hence the negation.
        if (!Validations.stringHasSpecialChars(typed)) { ShowPassError(TextWrongPassword); valid = false; }
        // Runs last, so an empty input ends up with this text whatever the check above found.
        if (!Validations.stringNotEmpty(typed)) { ShowPassError(TextEmpty); valid = false; }
        return valid;
    }

    public void JoinRoom()
    {
        if (roomInfo == null) return;
        if (roomHasPass && !ValidateInputsUI()) return;
        Device.Network.JoinRoom(roomInfo.Name, roomHasPass ? Txt_InputPass?.text : null);
        SetJoining(true);
        // A timer left from an earlier attempt would otherwise end this one before its full five
        // seconds.
        StopCoroutine(waiting);
        waiting = StartCoroutine(WaitForShowRoomNotexists());
    }

    /// <summary>
    /// Covers a request that gets no answer: it only changes the display after the wait and does
    /// not withdraw the request.
    /// </summary>
    private IEnumerator WaitForShowRoomNotexists()
    {
        yield return new WaitForSeconds(JoinWaitSeconds);
        if (!Device.Network.InRoom) ShowNotPossible();
    }

    /// <summary>The server's answer comes at once: a wrong password says so beside the input, any other refusal says
    /// the room cannot be joined.</summary>
    public override void OnJoinRoomFailed(ErrorCode code, string message)
    {
        // A refusal that arrives after Hide is ignored.
        if (!IsShown) return;
        // Without this, a wrong password reported after one second would be overwritten by the
        // "not possible" text four seconds later.
        StopCoroutine(waiting);
        if (code == ErrorCode.WrongPassword)
        {
            SetJoining(false);
            ShowPassError(TextWrongPassword);
        }
        else ShowNotPossible();
    }

    /// <summary>
    /// Replaces the room's title and settings on screen; roomInfo stays, so the player can press
    /// join again, and the next Show restores the texts.
    /// </summary>
    private void ShowNotPossible()
    {
        if (Txt_Title != null) Txt_Title.text = TitleNotPossible;
        if (Txt_Message != null) Txt_Message.text = MessageNotPossible;
        SetJoining(false);
    }

    private void ShowPassError(string text)
    {
        if (Txt_InputErrorPass == null) return;
        Txt_InputErrorPass.text = text;
        Txt_InputErrorPass.gameObject.SetActive(true);
    }

    private void SetJoining(bool busy)
    {
        if (GO_ButtonJoinRoom == null) return;
        if (GO_ButtonJoinRoom.GetComponent<Button>() is { } button) button.interactable = !busy;
        GO_ButtonJoinRoom.FindChild("Text")?.SetActive(!busy);
        GO_ButtonJoinRoom.FindChild("Busy")?.SetActive(busy);
    }

    public void Hide()
    {
        StopCoroutine(waiting);
        gameObject.SetActive(false);
    }
}
