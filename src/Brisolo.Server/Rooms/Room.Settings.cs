using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Server.Rooms;

internal sealed partial class Room
{
    /// <summary>
    /// Null until the first LoadScene; Snapshot hands it to joiners.
    /// </summary>
    private string? _scene;

    public OperationResult SetOpen(RoomSession session, bool isOpen) => SetFlags(session, isOpen, visible: null);

    public OperationResult SetVisible(RoomSession session, bool isVisible) => SetFlags(session, open: null, isVisible);

    /// <summary>Master client only: the other actors load the scene; joiners find it in their snapshot.</summary>
    public OperationResult LoadScene(RoomSession session, string sceneName)
    {
        lock (_gate)
        {
            if (ActorOf(session) is not { } actor)
                return NotInThisRoom;
            if (!IsMaster(actor))
                return OperationResult.Fail(ErrorCode.NotAllowed, "Only the master client loads scenes for the room.");
            // Stored and announced under one lock, so an actor who joins meanwhile gets the scene
            // either in its snapshot or by notice.
            _scene = sceneName;
            ToOthers(actor, Notify(sceneName, static (c, scene) => c.OnLoadScene(scene)));
            return OperationResult.Ok;
        }
    }

    /// <summary>Master client only: it decides when the table starts, which is when the room closes and hides.</summary>
    private OperationResult SetFlags(RoomSession session, bool? open, bool? visible)
    {
        lock (_gate)
        {
            if (ActorOf(session) is not { } actor)
                return NotInThisRoom;
            if (!IsMaster(actor))
                return OperationResult.Fail(ErrorCode.NotAllowed, "Only the master client opens, closes, shows or hides the room.");
            if (open == true && !_isOpen)
                ForgetKeptPlaces();
            _isOpen = open ?? _isOpen;
            _isVisible = visible ?? _isVisible;
            ToAll(Notify(new RoomFlags { IsOpen = _isOpen, IsVisible = _isVisible }, static (c, flags) => c.OnRoomFlagsChanged(flags)), from: actor);
            PublishListing();
            return OperationResult.Ok;
        }
    }
}
