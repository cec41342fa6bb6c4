namespace Brisolo.Desktop.Window;

/// <summary>
/// When the window draws: when the screen's signature differs from the one last drawn, and when the frame is wanted
/// anyway (a picture of the window is to be taken, or the window lost its pixels under another one). An unchanged
/// screen otherwise costs no drawing at all; <see cref="RefreshSeconds"/> bounds how long a change that the signature
/// missed could stay unseen.
/// </summary>
public sealed class RedrawRule
{
    public const double RefreshSeconds = 5.0;

    private int? drawn;
    private double drawnAt = double.NegativeInfinity;

    public bool ShouldDraw(int signature, double now, bool wanted) =>
        wanted || signature != drawn || now - drawnAt >= RefreshSeconds;

    public void Drew(int signature, double now)
    {
        drawn = signature;
        drawnAt = now;
    }
}
