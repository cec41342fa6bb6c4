namespace Brisolo.Game.Match;

/// <summary>The master client's computer-controlled seats when play resumes.</summary>
public sealed partial class GameControll
{
    /// <summary>A computer card that waited for a raise or a pause to end falls due now.</summary>
    partial void OnResumeForComputers() => SC_GameControllOffline?.CheckPlaceCardAfterBieten();
}
