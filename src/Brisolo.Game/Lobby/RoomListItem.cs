/*
 * Draws one room of the list and opens its information on a tap. NetRoomListings binds a row by
 * setting _roomCanvases and then calling SetRoomInfo, and it binds again after each list change,
 * so one row can stand for different rooms in turn. SetRoomInfo therefore rewrites every label,
 * and the tap uses the room bound last.
 */
using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Lobby;

/// <summary>One row of the room list: lock mark, name, variant mark and occupancy; a tap opens the room's information.</summary>
public sealed class RoomListItem : Component
{
    public Text? _text;
    public Text? Txt_Lock;
    public Text? Txt_Variant;
    public Text? Txt_Occupancy;
    public RoomsCanvases? _roomCanvases;
    public bool roomHasPass;

    public RoomInfo? RoomInfo { get; private set; }
    public string RoomName { get; private set; } = "";

    public const string MarkProtected = "<color=#FFB100>Passwort</color>";
    public const string MarkOpen = "<color=#9FD6A8>Offen</color>";
    public const string MarkBlind = "Blindwatten";
    public const string MarkPlain = "Watten";

    public void SetRoomInfo(RoomInfo room)
    {
        RoomInfo = room;
        RoomName = room.Name;
        roomHasPass = room.IsProtected;
        if (_text != null) _text.text = RichText.Escape(room.Name);
        if (Txt_Lock != null) Txt_Lock.text = roomHasPass ? MarkProtected : MarkOpen;
        var props = room.CustomProperties;
        // Three states: true, false, or null when the key is missing or no bool. Null hides the
        // mark instead of passing for plain Watten.
        bool? blind = props.TryGetValue(MatchSettings.IsBlindWattenKey, out var b) && b is bool isBlind ? isBlind : null;
        if (Txt_Variant != null)
        {
            Txt_Variant.gameObject.SetActive(blind != null);
            Txt_Variant.text = blind == true ? MarkBlind : MarkPlain;
        }
        int? seats = props.TryGetValue(MatchSettings.NumberPlayersKey, out var n) && n is int count ? count : null;
        if (Txt_Occupancy != null)
        {
            Txt_Occupancy.gameObject.SetActive(seats != null);
            // Two players in a room with four seats read "2/4"; without a seat count the label is
            // already hidden.
            Txt_Occupancy.text = $"{room.PlayerCount}/{seats}";
        }
    }

    public void OnClick_ShowRoomInfo()
    {
        if (RoomInfo != null) _roomCanvases?.RoomInfocanvas?.Show(RoomInfo);
    }
}
