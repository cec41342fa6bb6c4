/*
 * Draws a label with four sprite tags through the real renderer and judges the result by counting
 * pixels. Render plans the frame, draws it into an off-screen texture and reads it back. Laying
 * out the same label then tells where each sprite's run lies, WindowBox maps that box to pixels,
 * and Share gives the fraction of them that pass a colour test. The drawing relies on the window
 * supplied by the collection's fixture.
 */
using System.Numerics;
using Brisolo.Desktop.Tests.Rendering;
using Brisolo.Desktop.Window;
using Brisolo.Game;
using Brisolo.Game.Art;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Raylib_cs;

namespace Brisolo.Desktop.Tests.Window;

[Collection(GlWindowCollection.Name)]
public sealed class RichTextEmojiTests(GlWindowFixture window)
{
    private const int Width = 960, Height = 540;

    [Fact]
    public void Sprite_tags_show_their_sheet_pictures_and_a_number_off_the_sheet_leaves_its_box_empty()
    {
        using var device = new Device();
        device.Resources.RegisterAssets(GameResources.EmojiSheet, EmojiArt.Sprites());
        var canvas = Ui.Canvas(device, "Canvas");
        // EmojiArt.Count tests the edge just past the sheet and 99999 a number far beyond it. Both
        // stand between two real pictures, so the runs at index 1 and 2 are the empty ones.
        var label = Ui.Label(canvas.gameObject, "Chat", $"<sprite={(int)Emoji.Smiling}> <sprite={EmojiArt.Count}> <sprite=99999> <sprite={(int)Emoji.Laub}>", 96,
            alignment: TextAlign.Left);
        using var renderer = UiRenderer.ForWindow(device, window.Fonts);

        var box = Letterbox.Fit(Width, Height, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var pixels = Render(renderer, box);
        // A number off the sheet must also pass without a logged error.
        Assert.Equal(0, device.Log.ErrorCount);

        var rect = label.gameObject.Rect;
        // Uses the label's own size and the device's measurer, so the boxes match the drawn text.
        // Numbers off the sheet still take up a run, hence four.
        var runs = TextLayout.Layout(label, new Vector2(rect.LocalRect.Width, rect.LocalRect.Height), device.TextMeasurer)
            .Lines.SelectMany(l => l.Runs).Where(r => r.Sprite != null).ToList();
        Assert.Equal(4, runs.Count);
        var inked = runs.Select(r => Inked(pixels, WindowBox(rect, r.Box, box))).ToList();
        // A missing picture shows the background only; the others are the pictures of their numbers, told by colour.
        Assert.Equal(0, inked[1]);
        Assert.Equal(0, inked[2]);
        float yellow = Share(pixels, WindowBox(rect, runs[0].Box, box), c => c.R > 200 && c.G > 150 && c.B < 120);
        float green = Share(pixels, WindowBox(rect, runs[3].Box, box), c => c.G > c.R + 40 && c.G > c.B + 40);
        Assert.True(yellow > 0.4f && green > 0.3f, $"the smiling face is {yellow:P0} yellow, the leaf {green:P0} green");
    }

    private static Color[] Render(UiRenderer renderer, Letterbox box)
    {
        var plan = renderer.Plan(box); // makes the pictures, which needs the screen's render target
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            Raylib.BeginTextureMode(target);
            renderer.Draw(plan); // clears to the bars' colour: the canvas has no backdrop of its own
            // Flushes Raylib's batched drawing into the target, so it must come before the pixels
            // are read.
            Raylib.EndTextureMode();
            return Read(target.Texture);
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }

    /// <summary>The run's box in render-target pixels, shrunk by a pixel so neighbours' edges stay out.</summary>
    private static Rectangle WindowBox(RectTransform rect, RectangleF run, Letterbox box)
    {
        // Run boxes count from the rect's corner, so its X and Y are added before the step to
        // reference units; at 960×540 the letterbox then halves them to pixels.
        var local = rect.LocalRect;
        var min = box.ToWindow(Vector2.Transform(new Vector2(local.X + run.X, local.Y + run.Y), rect.LocalToWorld));
        var max = box.ToWindow(Vector2.Transform(new Vector2(local.X + run.Right, local.Y + run.Bottom), rect.LocalToWorld));
        return new Rectangle(min.X + 1, min.Y + 1, max.X - min.X - 2, max.Y - min.Y - 2);
    }

    /// <summary>
    /// The frame was cleared to the bar colour, so a single differing pixel already lifts the share
    /// above zero.
    /// </summary>
    private static float Inked(Color[] pixels, Rectangle r) =>
        Share(pixels, r, c => c.R != UiRenderer.BarColor.R || c.G != UiRenderer.BarColor.G || c.B != UiRenderer.BarColor.B);

    private static float Share(Color[] pixels, Rectangle r, Func<Color, bool> test)
    {
        int hits = 0, all = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                all++;
                if (test(pixels[y * Width + x])) hits++;
            }
        // A box without pixels gives 0 rather than NaN.
        return all == 0 ? 0 : hits / (float)all;
    }

    /// <summary>The texture's pixels top row first (render textures are stored bottom row first).</summary>
    private static unsafe Color[] Read(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            var colors = Raylib.LoadImageColors(image);
            // ToArray copies the colours into managed memory before the finally block frees the
            // native buffer under the span.
            try { return new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray(); }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
