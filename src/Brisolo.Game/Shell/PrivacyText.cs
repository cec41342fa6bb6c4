namespace Brisolo.Game.Shell;

/// <summary>What the consent screen tells the player, in plain words.</summary>
public static class PrivacyText
{
    public const string Title = "Deine Daten bei Brisolo";

    public const string Consent =
        "<b>Auf diesem Computer</b> speichert Brisolo in seinem Datenordner: deine Einstellungen und zuletzt gewählten Raumeinstellungen, " +
        "deinen Spielernamen, eine zufällige Gerätekennung, ein Protokoll und welche Bildschirme und Knöpfe du benutzt. " +
        "Bei einem Konto liegt der Passwort-Hash im Schlüsselbund deines Desktops, ohne Schlüsselbund nur für dich lesbar im Datenordner. " +
        "Das alles verlässt diesen Computer nicht.\n\n" +
        "<b>Auf unserem Server</b> liegen bei einem Konto dein Spielername, deine E-Mail-Adresse, Region, Avatar, freigeschaltete Avatare, " +
        "deine Newsletter-Wahl und dein Passwort als gesalzener Hash, bis du das Konto löschst; als Gast nur der reservierte Spielername. " +
        "Solange du online spielst, kennt der Server deinen Namen, deine Räume und deren Chat – nur so lange, wie der Raum besteht. " +
        "Gegen Missbrauch merkt er sich kurz deine IP-Adresse.\n\n" +
        "Wir geben nichts an Dritte weiter; es gibt keine fremde Werbung und kein Tracking. " +
        "Du kannst deine Zustimmung jederzeit unter „Datenschutz“ widerrufen.";

    public const string WithdrawHint = "Wenn du deine Zustimmung widerrufst, wird Brisolo beendet; mit einem Konto kannst du es danach löschen.";
}
