using System.Numerics;
using Brisolo.Desktop.Rendering;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Raylib_cs;

namespace Brisolo.Desktop.Window;

/// <summary>Draws a laid-out text in its rect: runs in their colours, bold from the bold face, italic slanted, sprites as emoji.</summary>
internal sealed class RichTextDrawer(Device device, FontLibrary fonts)
{
    private const float ItalicSlant = 0.2f;

    public void Draw(Text text, Rectangle rect, float pixelScale)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        var block = TextLayout.Layout(text, new Vector2(rect.Width, rect.Height), device.TextMeasurer);
        foreach (var line in block.Lines)
            foreach (var run in line.Runs)
            {
                var color = run.Color.ToRaylib();
                var origin = new Vector2(rect.X + run.Box.X, rect.Y + run.Box.Y);
                if (run.Sprite != null) { DrawEmoji(origin, run.Box.Height); continue; }
                if (run.Italic) DrawSlanted(run.Text, origin, block.FontSize, run.Bold, color, pixelScale);
                else fonts.Draw(run.Text, origin, block.FontSize, run.Bold, color, pixelScale: pixelScale);
            }
    }

    /// <summary>Italic as a slant about the run's baseline, since the system font may have no italic face.</summary>
    private void DrawSlanted(string text, Vector2 origin, float size, bool bold, Color color, float pixelScale)
    {
        var baseline = origin.Y + size;
        var shear = Matrix4x4.Transpose(new Matrix4x4(
            1, 0, 0, 0,
            -ItalicSlant, 1, 0, 0,
            0, 0, 1, 0,
            ItalicSlant * baseline, 0, 0, 1));
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(shear);
        fonts.Draw(text, origin, size, bold, color, pixelScale: pixelScale);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    /// <summary>A smiling face; the chat's emoji sheet replaces it with the picture of that number.</summary>
    private static void DrawEmoji(Vector2 origin, float size)
    {
        var center = origin + new Vector2(size / 2, size / 2);
        Raylib.DrawCircleV(center, size * 0.45f, new Color(255, 200, 40, 255));
        Raylib.DrawCircleV(center + new Vector2(-size * 0.15f, -size * 0.1f), size * 0.06f, Color.Black);
        Raylib.DrawCircleV(center + new Vector2(size * 0.15f, -size * 0.1f), size * 0.06f, Color.Black);
        Raylib.DrawRing(center, size * 0.22f, size * 0.28f, 20, 160, 16, Color.Black);
    }
}
