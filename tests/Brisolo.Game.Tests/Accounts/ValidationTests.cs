/*
 * Pins the text checks behind the account forms, and the password digest, with tables of inputs
 * and expected results. They are static functions on strings, so no device or server is started.
 */
using Brisolo.Game.Accounts;

namespace Brisolo.Game.Tests.Accounts;

public class ValidationTests
{
    [Theory]
    [InlineData("max.mustermann@gmail.com", true)]
    [InlineData("max.mustermann+watten@gmail.com", true)]
    [InlineData("a@b.online", true)]
    [InlineData("a@b.c.de", true)]
    [InlineData("ä@mail.de", true)]
    [InlineData("x@192.168.0.1", true)]
    [InlineData("kein-at.de", false)]
    [InlineData("a@b", false)]
    [InlineData("a@b.c", false)]
    [InlineData("a b@c.de", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void E_mail_addresses(string? email, bool valid) => Assert.Equal(valid, Validations.stringIsEmail(email));

    [Fact]
    public void A_crafted_address_is_refused_without_taking_long()
    {
        // Twenty dotted labels and a last one of a single digit make 223 characters, on which a
        // pattern that backtracks over the labels would try very many splits before failing.
        string crafted = "a@" + string.Concat(Enumerable.Repeat("aaaaaaaaaa.", 20)) + "1";
        Assert.False(Validations.stringIsEmail(crafted));
        Assert.False(Validations.stringIsEmail(new string('a', 300) + "@mail.de"));
    }

    [Theory]
    [InlineData("Anna7", true, true)]
    [InlineData("", true, true)]
    [InlineData("An na", false, false)]
    [InlineData("Änna", false, true)]
    [InlineData("Anna!", false, true)]
    public void Guest_and_user_names(string name, bool noSpecial, bool noSpace)
    {
        // Both functions return true when the name passes, whatever their names suggest. A blank
        // also fails the first check; an empty name passes both.
        Assert.Equal(noSpecial, Validations.stringHasSpecialChars(name));
        Assert.Equal(noSpace, Validations.stringHasWhitespace(name));
    }

    /// <summary>
    /// "Käse" fixes the encoding, as its "ä" is two bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("geheim", "e8636ea013e682faf61f56ce1cb1ab5c")]
    [InlineData("Käse", "889f9fcced62320cb2bb284aaf7e93f2")]
    public void The_password_digest_is_the_md5_of_the_utf8_bytes(string password, string digest) =>
        Assert.Equal(digest, UtilityGeneral.Md5Sum(password));
}
