/*
 * Gives a test its own device and canvas and steps them by fixed frames of 1/60 second; disposing
 * the scene disposes the device.
 */
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Platform.Tests.UI;

/// <summary>A headless device with one canvas to build widgets on.</summary>
internal sealed class UiScene : IDisposable
{
    public const double Frame = 1 / 60.0;

    /// <summary>
    /// Property initialisers run before the constructor's body, so Device already exists here.
    /// </summary>
    public UiScene() => Root = Ui.Canvas(Device, "Canvas").gameObject;

    public Device Device { get; } = new();
    public GameObject Root { get; }
    public UiInput Input => Device.Input;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Device.Tick(Frame);
    }

    public void Dispose() => Device.Dispose();
}
