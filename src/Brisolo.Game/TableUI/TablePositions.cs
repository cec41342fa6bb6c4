using System.Numerics;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.TableUI;

/// <summary>The four places of the table on the object "PlayerPositions": child 0 is this device's own seat, 1 opposite,
/// 2 the next seat in turn and 3 the previous one.</summary>
public sealed class TablePositions : Component
{
    public const string ObjectName = "PlayerPositions";

    /// <summary>The place of a position in the table's reference pixels.</summary>
    public Vector2 PlaceOf(int position)
    {
        if (position >= 0 && position < gameObject.Children.Count) return gameObject.Children[position].Rect.WorldCenter;
        Device.Log.Error($"The table has no seat position {position}");
        return Vector2.Zero;
    }
}
