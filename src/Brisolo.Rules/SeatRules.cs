namespace Brisolo.Rules;

/// <summary>The three seats with a role in a game round: the Schlag announcer leads, the colour announcer sits before
/// him and the cutter before that.</summary>
public readonly record struct Roles(int Schlag, int Color, int Cutter)
{
    /// <summary>The announcers swap roles (the switch of announcers); the cutter stays.</summary>
    public Roles Switched => this with { Schlag = Color, Color = Schlag };
}

/// <summary>Where seats sit, which team they play for and how the roles move on: plain arithmetic over seat numbers 1..n.</summary>
public static class SeatRules
{
    /// <summary>Seats 1 and 3 are team 1, seats 2 and 4 team 2; any other number has no team (0).</summary>
    public static int TeamOf(int seat) => seat switch { 1 or 3 => 1, 2 or 4 => 2, _ => 0 };

    public static int OtherTeam(int team) => team == 1 ? 2 : 1;

    public static int Before(int seat, int playerNr) => seat == 1 ? playerNr : seat - 1;

    public static int After(int seat, int playerNr) => seat % playerNr + 1;

    /// <summary>The roles of a game round whose Schlag announcer is <paramref name="schlag"/>.</summary>
    public static Roles RolesFor(int schlag, int playerNr)
    {
        int color = Before(schlag, playerNr);
        return new Roles(schlag, color, Before(color, playerNr));
    }

    /// <summary>
    /// The roles of the next game round. A switch of announcers moved the Schlag one seat back, so the rotation skips one
    /// more seat to continue as if none had happened; a replayed game round keeps its Schlag announcer.
    /// </summary>
    public static Roles NextRoles(int previousSchlag, int playerNr, bool switched, bool replay)
    {
        int schlag = After(previousSchlag, playerNr);
        if (switched) schlag = After(schlag, playerNr);
        if (replay) schlag = Before(schlag, playerNr);
        return RolesFor(schlag, playerNr);
    }

    /// <summary>The table position of <paramref name="seat"/> on the device of <paramref name="ownSeat"/>: 0 is the own
    /// seat, 1 opposite (the partner), 2 the next seat in turn and 3 the previous one.</summary>
    public static int TablePosition(int seat, int ownSeat, int playerNr)
    {
        if (playerNr == 2) return seat == ownSeat ? 0 : 1;
        int d = ((seat - ownSeat) % 4 + 4) % 4;
        return d switch { 0 => 0, 1 => 2, 2 => 1, _ => 3 };
    }

    /// <summary>How a hand at that position is turned to face the table centre, in degrees clockwise on screen.</summary>
    public static float PositionRotation(int position) => position switch { 1 => 180, 2 => -90, 3 => 90, _ => 0 };
}
