using System.Collections;
using Brisolo.Game.Lobby;
using Brisolo.Game.Accounts;
using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Chat;

/// <summary>
/// The room chat's panel: the history with each sender in the colour of the seat it took, grey notices of arrivals and
/// departures, the message input with its emoji, the unread counter and a short preview while the panel is closed, and
/// the "writing" mark at the table.
/// </summary>
public sealed class NetChatUI : NetCallbacks
{
    public const string TextEmpty = "Feld darf nicht leer sein!";
    public const int MaxMessageLength = 300;
    public static readonly string TextTooLong = $"Höchstens {MaxMessageLength} Zeichen!";
    public const string TextNotConnected = "Der Chat verbindet sich noch – gleich noch einmal!";
    public const float PreviewSeconds = 3f;
    /// <summary>The history keeps the most recent lines only, however long the room lives.</summary>
    public const int MaxLines = 60;

    public Text? Txt_Chat;
    public InputField? Txt_InputMessage;
    public GameObject? GO_ChatDashboard;
    public GameObject? GO_ChatButton;
    public Text? Txt_NewMessageHint;
    public Text? Txt_NewMessageSymbol;
    public GameControll? SC_GameControll;
    public Text? Txt_ErrorInputMessage;
    public GameObject? GO_EmojiPicker;
    public NetChatManager? SC_NetChatManager;
    public ChatHistory? SC_ChatHistory;
    /// <summary>Where the preview shows: beside the chat control on the start screens; at the table in a corner clear of
    /// the hands, the seat panels and the overlays' controls.</summary>
    public Placement previewOnScreens, previewAtTable;
    /// <summary>
    /// The colour remembered last, whichever player it belongs to; AddMessage colours its lines
    /// from the dictionary instead.
    /// </summary>
    public string colorCode = ChatText.DefaultColor;
    /// <summary>Seat colours by actor number: two players may well share a nickname ("Anonym"), never an actor.</summary>
    public readonly Dictionary<int, string> colorCodes = [];
    public int unopenedMessages;
    /// <summary>
    /// The writing state last sent to the table, kept so that not every keystroke sends it again.
    /// </summary>
    public bool isWritingAlreadyActive;
    private readonly Queue<string> lines = new();
    /// <summary>
    /// The running preview, kept so that a newer message can stop it.
    /// </summary>
    private Coroutine? preview;

    protected override void Start()
    {
        Txt_ErrorInputMessage?.gameObject.SetActive(false);
        GO_ChatButton?.SetActive(false);
        SetChatDashboardActive(false);
        ClearChat();
        SetNewMessageHintActive(false);
        // The room may have been joined before this component started, so the present state is
        // applied here as well as in OnJoinedRoom.
        SetNetChatEnabled(Device.Network.InRoom);
        if (Txt_InputMessage != null)
        {
            Txt_InputMessage.onValueChanged += text => { if (text.Length > 0) SetPlayerInfoIsWritingActive(true); };
            Txt_InputMessage.onSubmit += _ =>
            {
                OnClick_SendMessage();
                Device.Input.SetFocus(Txt_InputMessage); // keep typing the next line
            };
        }
    }

    public void SetNetChatEnabled(bool enabled)
    {
        if (enabled && Device.Network.CurrentRoom is { } room)
        {
            SC_NetChatManager?.ConnectToNetChat(Device.Network.NickName, room.Name);
            SetChatButtonActive(true);
            return;
        }
        // Colours are keyed by actor numbers of the room being left, so they must not carry over
        // into the next one.
        colorCodes.Clear();
        SetChatDashboardActive(false);
        SC_NetChatManager?.DisconnectFromNetChat(reconnect: false);
        SC_GameControll = null;
        // Comes after the panel is closed, because closing it shows the button again while the
        // player still counts as being in the room.
        GO_ChatButton?.SetActive(false);
    }

    /// <summary>Appends a line; an empty sender appends a notice as it is.</summary>
    public void AddMessage(string sender, string text, int senderActor = 0)
    {
        string line = sender.Length == 0 ? text
            : ChatText.MessageLine(colorCodes.GetValueOrDefault(senderActor, ChatText.DefaultColor), ChatText.Escape(sender), ChatText.SafeMessage(text, GameResources.EmojiCount));
        lines.Enqueue(line);
        while (lines.Count > MaxLines) lines.Dequeue();
        // Every line begins with its break; the oldest one's would leave a blank line at the top of the history.
        if (Txt_Chat != null) Txt_Chat.text = string.Concat(lines).TrimStart('\n');
        SC_ChatHistory?.Fit();
        if (GetChatDashboardActive())
        {
            SetNewMessageSymbolActive(false);
            return;
        }
        StopCoroutine(preview);
        preview = StartCoroutine(ShowNewMessageHint(line));
        unopenedMessages++;
        SetNewMessageSymbolActive(true);
    }

    private IEnumerator ShowNewMessageHint(string line)
    {
        if (Txt_NewMessageHint != null)
        {
            Txt_NewMessageHint.text = line.Trim('\n');
            if (Txt_NewMessageHint.gameObject.Parent is { } preview)
                (Device.Scenes.ActiveScene == Scenes.GameScene.Name ? previewAtTable : previewOnScreens).ApplyTo(preview.Rect);
        }
        SetNewMessageHintActive(true);
        yield return new WaitForSeconds(PreviewSeconds);
        SetNewMessageHintActive(false);
    }

    public void OnClick_SendMessage()
    {
        if (!ValidateInputsUI()) return;
        // The text is read before the input is cleared, as its length is still needed for the
        // analytics record.
        string text = Txt_InputMessage!.text;
        SC_NetChatManager?.SendPublicMessage(text);
        ClearInputMessage();
        Device.Analytics.Record("ChatManager", new Dictionary<string, string> { ["SendMessage"] = text.Length.ToString() });
        SetPlayerInfoIsWritingActive(false);
    }

    public bool ValidateInputsUI()
    {
        Txt_ErrorInputMessage?.gameObject.SetActive(false);
        string text = Txt_InputMessage?.text ?? "";
        // The first failing check supplies the text shown: empty, then length, then connection.
        // Exactly 300 characters pass and 301 do not. Without a manager the connection check is
        // skipped.
        string? error = !Validations.stringNotEmpty(text) ? TextEmpty
            : text.Length > MaxMessageLength ? TextTooLong
            : SC_NetChatManager is { IsSubscribed: false } ? TextNotConnected
            : null;
        if (error == null) return true;
        if (Txt_ErrorInputMessage != null)
        {
            Txt_ErrorInputMessage.text = error;
            Txt_ErrorInputMessage.gameObject.SetActive(true);
        }
        return false;
    }

    public void UpdateValidateInputsUI() => ValidateInputsUI();

    /// <summary>
    /// Clears without raising the change event, so the clearing is not handled as typing.
    /// </summary>
    public void ClearInputMessage() => Txt_InputMessage?.SetTextWithoutNotify("");

    public void OnClick_AddEmoji(int number)
    {
        if (Txt_InputMessage == null) return;
        // The tag is part of the message text and counts towards its length: emoji 7 adds "
        // <sprite=7>", which is 11 characters.
        Txt_InputMessage.text += ChatText.EmojiTag(number);
        Txt_InputMessage.CaretPosition = Txt_InputMessage.text.Length;
        GO_EmojiPicker?.SetActive(false);
        Device.Input.SetFocus(Txt_InputMessage);
    }

    public void OnClick_ToggleEmojiPicker() => GO_EmojiPicker?.SetActive(GO_EmojiPicker.activeSelf != true);

    public void SetChatDashboardActive(bool active) => SetChatDashboardActive(active, besideNotice: false);

    /// <summary>Opened by the player, a click beside the chat closes it and the keys go to its input. Opened beside a
    /// notice, the clicks beside it and the keys stay with the notice's buttons.</summary>
    public void SetChatDashboardActive(bool active, bool besideNotice)
    {
        Brisolo.Game.Match.ControllerUI.SetBackdropActive(GO_ChatDashboard, active && !besideNotice);
        GO_ChatDashboard?.SetActive(active);
        if (active)
        {
            SC_ChatHistory?.ScrollToNewest();
            SetNewMessageSymbolActive(false);
            SetNewMessageHintActive(false);
            if (!besideNotice && Txt_InputMessage != null) Device.Input.SetFocus(Txt_InputMessage);
        }
        else GO_EmojiPicker?.SetActive(false);
        GO_ChatButton?.SetActive(!active && Device.Network.InRoom);
    }

    public bool GetChatDashboardActive() => GO_ChatDashboard?.activeSelf == true;

    public void SetChatButtonActive(bool active)
    {
        // A request to show the button is ignored outside a room or while the panel is open;
        // hiding it goes through regardless.
        if (active && (!Device.Network.InRoom || GetChatDashboardActive())) return;
        GO_ChatButton?.SetActive(active);
    }

    public void ClearChat()
    {
        unopenedMessages = 0;
        SetNewMessageSymbolActive(false);
        lines.Clear();
        if (Txt_Chat != null) Txt_Chat.text = "";
    }

    /// <summary>
    /// Switches the text's parent, so the frame around the hint appears and disappears with it.
    /// </summary>
    public void SetNewMessageHintActive(bool active) => Txt_NewMessageHint?.gameObject.Parent?.SetActive(active);

    public void SetNewMessageSymbolActive(bool active)
    {
        // Hiding the symbol means the messages were seen, so the counter restarts from zero, even
        // when no symbol text is assigned.
        if (!active) unopenedMessages = 0;
        if (Txt_NewMessageSymbol == null) return;
        Txt_NewMessageSymbol.text = unopenedMessages.ToString();
        Txt_NewMessageSymbol.gameObject.Parent?.SetActive(active);
    }

    /// <summary>Tells the table whether this player is typing; only the latest state is kept for later arrivals.</summary>
    public void SetPlayerInfoIsWritingActive(bool active)
    {
        if (SC_GameControll == null) return;
        // Typing "abc" sends the start of writing once. The end is sent on each call, and it
        // allows the next start to be sent.
        if (active && isWritingAlreadyActive) return;
        isWritingAlreadyActive = active;
        // A player without a seat is reported as -1.
        int seat = Device.Network.LocalPlayer is { } me ? Player.SeatPropertyOf(me) ?? -1 : -1;
        SC_GameControll.GetComponent<NetworkView>()?.RPCLatest(nameof(GameControll.RPC_SetPlayerInfoIsWritingActive), active, seat);
    }

    public void Set_SC_GameControll(GameControll controller) => SC_GameControll = controller;

    public override void OnJoinedRoom()
    {
        SetNetChatEnabled(true);
        // Colours set before this player joined are read from the player list; later ones arrive
        // through OnPlayerPropertiesUpdate.
        foreach (var player in Device.Network.PlayerList) Remember(player, player.CustomProperties.GetValueOrDefault(NetPlayerListings.ColorCode));
    }

    public override void OnDisconnected(string cause) => SetNetChatEnabled(false);

    public override void OnLeftRoom()
    {
        SetNetChatEnabled(false);
        ClearChat();
    }

    public override void OnPlayerPropertiesUpdate(NetPlayer player, IReadOnlyDictionary<string, object?> changes)
    {
        // The changes may concern other properties; without a colour among them the recorded one
        // stays.
        if (changes.GetValueOrDefault(NetPlayerListings.ColorCode) is { } code) Remember(player, code);
    }

    /// <summary>A sender's colour is its own: only a valid code, recorded under that sender's name.</summary>
    private void Remember(NetPlayer player, object? code)
    {
        // No code leaves an earlier colour in place, whereas an invalid one is replaced by the
        // default.
        if (code == null) return;
        colorCode = ChatText.SafeColor(code);
        colorCodes[player.ActorNumber] = colorCode;
    }

    public override void OnPlayerEnteredRoom(NetPlayer player) => AddMessage("", ChatText.Arrived(player.NickName));

    public override void OnPlayerLeftRoom(NetPlayer player) => AddMessage("", ChatText.Left(player.NickName));
}
