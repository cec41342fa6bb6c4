/*
 * Tests the search for a regular and a bold font file with both outside dependencies replaced by
 * lambdas: one answers a fontconfig pattern with a path or null, the other says whether a path
 * exists. No installed font is needed, so the results are the same on any machine.
 */
using Brisolo.Desktop.Rendering;

namespace Brisolo.Desktop.Tests.Rendering;

public sealed class FontLocatorTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string DejaVuBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    [Fact]
    public void Fontconfig_answer_is_taken_with_its_bold_face()
    {
        var files = FontLocator.Locate(
            pattern => pattern switch { "DejaVu Sans" => "/fc/Sans.ttf", "DejaVu Sans:bold" => "/fc/Sans-Bold.otf", _ => null },
            _ => true);
        Assert.Equal(new FontFiles("/fc/Sans.ttf", "/fc/Sans-Bold.otf"), files);
    }

    [Fact]
    public void Unloadable_or_missing_answers_fall_through_to_the_known_font_folders()
    {
        // fontconfig may answer with a collection or bitmap font the loader cannot read, or a file that is gone.
        var files = FontLocator.Locate(
            pattern => pattern.StartsWith("Noto") ? "/gone/NotoSans.ttf" : "/fc/fonts.ttc",
            path => path is DejaVu or DejaVuBold);
        // The .ttc exists nowhere in this setup either, so only the two known paths can be
        // returned.
        Assert.Equal(new FontFiles(DejaVu, DejaVuBold), files);
    }

    [Fact]
    public void A_family_without_a_bold_face_draws_bold_with_the_regular_one()
    {
        var files = FontLocator.Locate(_ => null, path => path == DejaVu);
        // The regular path fills both slots, so the bold one is never empty.
        Assert.Equal(new FontFiles(DejaVu, DejaVu), files);
    }

    [Fact]
    public void Without_any_font_the_message_names_the_package_to_install()
    {
        Assert.Null(FontLocator.Locate(_ => null, _ => false));
        // A null location makes loading return null with a message instead of throwing.
        Assert.Null(FontLibrary.TryLoad(null, out var error));
        Assert.Contains("fonts-dejavu-core", error);
    }
}
