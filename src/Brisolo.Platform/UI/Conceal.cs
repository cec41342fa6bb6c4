using Brisolo.Platform.Engine;

namespace Brisolo.Platform.UI;

/// <summary>
/// Keeps its object and everything under it off the screen and out of reach of taps while the condition holds, without
/// deactivating anything: routines, countdowns and whatever state is read from the objects go on as before.
/// </summary>
public sealed class Conceal : Component
{
    public Func<bool>? While;

    public bool IsConcealing => isActiveAndEnabled && While?.Invoke() == true;
}
