using System.Net.NetworkInformation;

namespace Brisolo.Game.Lobby;

/// <summary>The one reachability test before the app goes online. It says nothing about whether a server answers.</summary>
public static class InternetConnection
{
    /// <summary>True unless this machine reports no usable network; a server on this machine is always reachable.</summary>
    public static bool IsConnected(string? serverUrl)
    {
        if (Uri.TryCreate(serverUrl, UriKind.Absolute, out var uri) && uri.IsLoopback) return true;
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return true; } // unknown: let the connection attempt tell
    }
}
