namespace Brisolo.Platform.Services;

/// <summary>Shows a short notice on the desktop, outside the app's window, where the desktop offers that.</summary>
public interface IDesktopNotifier
{
    /// <summary>Hands the notice on without waiting for it; a desktop that cannot show it leaves a log line instead.</summary>
    void Notify(string title, string body);
}
