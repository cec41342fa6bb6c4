using System.Numerics;
using System.Runtime.CompilerServices;
using Brisolo.Desktop.Rendering;
using Brisolo.Game;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Raylib_cs;

namespace Brisolo.Desktop.Window;

/// <summary>Draws a laid-out text in its rect: runs in their colours, bold from the bold face, italic slanted, sprites as emoji.</summary>
internal sealed class RichTextDrawer(Device device, FontLibrary fonts, PictureRasterizer pictures)
{
    private const float ItalicSlant = 0.2f;
    private Sprite[] emoji = [];
    private readonly ConditionalWeakTable<Text, LaidOut> layouts = new();

    public void Draw(Text text, Rectangle rect, float pixelScale)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        var block = LayoutOf(text, new Vector2(rect.Width, rect.Height));
        foreach (var line in block.Lines)
            foreach (var run in line.Runs)
            {
                var color = run.Color.ToRaylib();
                var origin = new Vector2(rect.X + run.Box.X, rect.Y + run.Box.Y);
                if (run.Sprite is { } number) { DrawEmoji(number, new Rectangle(origin, run.Box.Width, run.Box.Height), run.Color.A); continue; }
                if (run.Italic) DrawSlanted(run.Text, origin, block.FontSize, run.Bold, color, pixelScale);
                else fonts.Draw(run.Text, origin, block.FontSize, run.Bold, color, pixelScale: pixelScale);
            }
    }

    /// <summary>Makes the emoji pictures the text shows at that size, ahead of the frame that draws it.</summary>
    public void PreparePictures(Text text, Vector2 size)
    {
        if (string.IsNullOrEmpty(text.text) || !text.richText) return;
        var sheet = Sheet();
        foreach (var line in LayoutOf(text, size).Lines)
            foreach (var run in line.Runs)
                if (run.Sprite is { } number && number >= 0 && number < sheet.Length) pictures.Prepare(sheet[number]);
    }

    /// <summary>
    /// The text's layout, made again only when something it depends on changed: most texts stay the same for many
    /// frames, and laying one out (rich-text parsing, line breaking, shrinking to fit) costs more than drawing it.
    /// </summary>
    private TextBlock LayoutOf(Text text, Vector2 size)
    {
        var key = new LayoutKey(text.text, text.fontSize, text.bold, text.italic, text.alignment, text.wrap, text.autoShrink,
            text.richText, text.color, size, device.TextMeasurer);
        if (layouts.TryGetValue(text, out var cached) && cached.Key == key) return cached.Block;
        var block = TextLayout.Layout(text, size, device.TextMeasurer);
        layouts.AddOrUpdate(text, new LaidOut(key, block));
        return block;
    }

    private readonly record struct LayoutKey(string Text, float FontSize, bool Bold, bool Italic, TextAlign Alignment, bool Wrap,
        bool AutoShrink, bool RichText, Rgba Color, Vector2 Size, ITextMeasurer Measurer);

    private sealed record LaidOut(LayoutKey Key, TextBlock Block);

    /// <summary>Italic as a slant about the run's baseline, since the system font may have no italic face.</summary>
    private void DrawSlanted(string text, Vector2 origin, float size, bool bold, Color color, float pixelScale)
    {
        var baseline = origin.Y + size;
        var shear = Matrix4x4.Transpose(new Matrix4x4(
            1, 0, 0, 0,
            -ItalicSlant, 1, 0, 0,
            0, 0, 1, 0,
            ItalicSlant * baseline, 0, 0, 1));
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(shear);
        fonts.Draw(text, origin, size, bold, color, pixelScale: pixelScale);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Picture <paramref name="number"/> of the emoji sheet, fitted into the run's box and faded with its text, never
    /// tinted. A number the sheet does not have leaves the box empty: texts come from other players, and one with a
    /// number from a newer sheet must still show the rest of its line.
    /// </summary>
    private void DrawEmoji(int number, Rectangle box, float alpha)
    {
        var sheet = Sheet();
        if (number < 0 || number >= sheet.Length || alpha <= 0.001f) return;
        var texture = pictures.Get(sheet[number]);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var dest = UiRenderer.Fit(box, texture.Width / (float)texture.Height);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, new Rgba(1, 1, 1, alpha).ToRaylib());
    }

    /// <summary>The sheet, looked up once it is registered (lookups copy the list, and texts are drawn every frame).</summary>
    private Sprite[] Sheet()
    {
        if (emoji.Length == 0) emoji = device.Resources.LoadAll<Sprite>(GameResources.EmojiSheet);
        return emoji;
    }
}
