using System.Text.Encodings.Web;
using System.Text.Unicode;
using Brisolo.Protocol.Accounts;
using Microsoft.AspNetCore.Http;

namespace Brisolo.Server.Accounts;

/// <summary>
/// The two small pages behind mailed links. A GET only shows a form: mail programs and link scanners fetch links
/// on their own, so nothing changes before the player presses the button.
/// </summary>
internal static class AccountPages
{
    public const string PasswordsDiffer = "Die Passwörter stimmen nicht überein.";
    public const string PasswordTooShort = "Das Passwort muss mindestens 5 Zeichen haben.";
    public const string PasswordTooLong = "Das Passwort darf höchstens 128 Zeichen haben.";
    public const string PasswordChanged = "Dein Passwort wurde geändert. Du kannst dich jetzt in Brisolo anmelden.";
    public const string AccountDeleted = "Dein Konto wurde gelöscht. Dein Spielername ist wieder frei.";
    public const string LinkInvalid = "Dieser Link ist ungültig, abgelaufen oder wurde schon benutzt.";
    public const string Busy = "Der Server ist gerade ausgelastet. Bitte versuche es in einer Minute noch einmal.";

    /// <summary>
    /// Goes into the page unescaped, inside a style element that the Content-Security-Policy in
    /// PageResult has to permit.
    /// </summary>
    private const string Style =
        "body { font-family: sans-serif; max-width: 26rem; margin: 3rem auto; padding: 0 1rem; color: #222; } " +
        "label { display: block; margin: 1rem 0; } " +
        "input[type=password] { width: 100%; padding: .4rem; box-sizing: border-box; } " +
        "button { padding: .5rem 1.2rem; } .error { color: #b00020; }";

    /// <summary>
    /// The form passes both limits to the browser as minlength and maxlength, but a request made
    /// without the form is not bound by them.
    /// </summary>
    public const int MinPasswordLength = 5;
    public const int MaxPasswordLength = 128;

    public static IResult ResetForm(string token, string? error = null, int errorStatus = StatusCodes.Status400BadRequest) => Page("Neues Passwort", $"""
        <h1>Neues Passwort</h1>
        {Error(error)}
        <form method="post" action="{AccountPaths.PasswordResetPage}">
          <input type="hidden" name="token" value="{Html(token)}">
          <label>Neues Passwort<br><input type="password" name="password" minlength="{MinPasswordLength}" maxlength="{MaxPasswordLength}" required autocomplete="new-password"></label>
          <label>Passwort wiederholen<br><input type="password" name="password2" minlength="{MinPasswordLength}" maxlength="{MaxPasswordLength}" required autocomplete="new-password"></label>
          <button type="submit">Speichern</button>
        </form>
        """, error is null ? StatusCodes.Status200OK : errorStatus);

    public static IResult DeleteForm(string token, string username) => Page("Konto löschen", $"""
        <h1>Konto löschen</h1>
        <p>Soll das Brisolo-Konto <b>{Html(username)}</b> mit allem, was dazu gespeichert ist, endgültig gelöscht werden?
        Das lässt sich nicht rückgängig machen.</p>
        <form method="post" action="{AccountPaths.DeleteAccountPage}">
          <input type="hidden" name="token" value="{Html(token)}">
          <button type="submit">Konto endgültig löschen</button>
        </form>
        """);

    /// <summary>
    /// Takes plain text, not markup: title and text are encoded here, and Page encodes the title
    /// again separately for its own title element.
    /// </summary>
    public static IResult Message(string title, string text, int status = StatusCodes.Status200OK) =>
        Page(title, $"<h1>{Html(title)}</h1>\n<p>{Html(text)}</p>", status);

    public static IResult Invalid() => Message("Link ungültig", LinkInvalid, StatusCodes.Status404NotFound);

    private static string Error(string? error) => error is null ? "" : $"<p class=\"error\">{Html(error)}</p>";

    // The page is UTF-8: only markup characters need escaping, umlauts stay readable in the source.
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    /// <summary>
    /// Quotes are escaped too, so the result also fits inside a quoted attribute such as
    /// value="..."; "&lt;b&gt;" becomes "&amp;lt;b&amp;gt;".
    /// </summary>
    private static string Html(string text) => Encoder.Encode(text);

    /// <summary>
    /// The title is plain text, but the body must be finished markup: anything variable in it has
    /// to pass through Html first.
    /// </summary>
    private static IResult Page(string title, string body, int status = StatusCodes.Status200OK) => new PageResult($"""
        <!DOCTYPE html>
        <html lang="de">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>Brisolo – {Html(title)}</title>
        <style>{Style}</style>
        </head>
        <body>
        {body}
        </body>
        </html>
        """, status);

    /// <summary>An HTML answer that no other site may frame, that sends no Referer (the address holds the link) and that no cache keeps.</summary>
    private sealed class PageResult(string html, int status) : IResult
    {
        /// <summary>
        /// Status and headers must be set before WriteAsync, since the first write starts the
        /// response and fixes them.
        /// </summary>
        public Task ExecuteAsync(HttpContext context)
        {
            var response = context.Response;
            response.StatusCode = status;
            // The charset matches WriteAsync's default encoding, UTF-8, and the page's meta tag.
            response.ContentType = "text/html; charset=utf-8";
            response.Headers.CacheControl = "no-store";
            response.Headers["Referrer-Policy"] = "no-referrer";
            response.Headers["X-Frame-Options"] = "DENY";
            response.Headers["X-Content-Type-Options"] = "nosniff";
            // Everything is blocked except the inline style and posting forms to the same origin.
            // A script, image or font added to a page would not load until it gets a directive
            // here.
            response.Headers.ContentSecurityPolicy =
                "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
            return response.WriteAsync(html);
        }
    }
}
