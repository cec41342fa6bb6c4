using System.Numerics;
using Brisolo.Desktop.Rendering;
using Brisolo.Game;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Raylib_cs;
using Image = Brisolo.Platform.UI.Image;

namespace Brisolo.Desktop.Window;

/// <summary>Draws a device's UI tree: each element in its own rect under its world transform, scaled into the letterbox.</summary>
public sealed class UiRenderer(Device device, FontLibrary fonts, PictureRasterizer pictures) : IDisposable
{
    /// <summary>A renderer for the device with the window's font measuring its texts and every registered picture
    /// rasterised ahead, so the first frames are smooth and no list draws unclipped while a picture renders.
    /// The share picture is left out: it is saved to a file, not shown, and costs as much start-up time as the emoji sheet.</summary>
    public static UiRenderer ForWindow(Device device, FontLibrary fonts)
    {
        device.TextMeasurer = new FontTextMeasurer(fonts);
        var pictures = new PictureRasterizer(fonts);
        var saved = device.Resources.LoadAll<Sprite>(GameResources.SharePicture);
        pictures.Preload(device.Resources.AllAssets<Sprite>().Where(s => !saved.Contains(s)));
        return new UiRenderer(device, fonts, pictures);
    }

    private readonly RichTextDrawer texts = new(device, fonts, pictures);

    /// <summary>The pictures as this renderer shows them; also saves a registered picture as a PNG (<see cref="PictureRasterizer.SavePng(ResourceStore, string, string)"/>).</summary>
    public PictureRasterizer Pictures => pictures;

    public void Draw(Letterbox box)
    {
        var toWindow = Matrix3x2.CreateScale(box.Scale) * Matrix3x2.CreateTranslation(box.Offset);
        RectangleF? scissor = null;
        foreach (var obj in UiTree.DrawOrder(device))
        {
            var clip = ClipFor(obj, box);
            if (clip != scissor)
            {
                if (scissor != null) Raylib.EndScissorMode();
                // Whole pixels that hold the rect, so a canvas's edge row is never cut off.
                int left = (int)MathF.Floor(clip.X), top = (int)MathF.Floor(clip.Y);
                Raylib.BeginScissorMode(left, top, (int)MathF.Ceiling(clip.Right) - left, (int)MathF.Ceiling(clip.Bottom) - top);
                scissor = clip;
            }
            var world = obj.Rect.LocalToWorld * toWindow;
            float pixelScale = new Vector2(world.M11, world.M12).Length();
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(ToGl(world));
            try { DrawElement(obj, pixelScale); }
            catch (Exception e) { device.Log.Error($"Drawing '{obj.Name}' failed", e); }
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
        if (scissor != null) Raylib.EndScissorMode();
    }

    private void DrawElement(GameObject obj, float pixelScale)
    {
        var r = obj.Rect.LocalRect;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var tint = obj.GetComponent<Button>() is { targetGraphic: { } target } button && target.gameObject == obj ? button.CurrentTint : Rgba.White;
        foreach (var component in obj.Components)
        {
            if (!component.isActiveAndEnabled) continue;
            switch (component)
            {
                case Image image: DrawImage(image, rect, image.color.Multiply(tint)); break;
                case Text text when EditedBy(text) is { } field: DrawEditedText(field, text, rect, pixelScale); break;
                case Text text: texts.Draw(text, rect, pixelScale); break;
            }
        }
    }

    private static InputField? EditedBy(Text text) =>
        text.gameObject.Parent?.GetComponent<InputField>() is { } field && field.textComponent == text ? field : null;

    /// <summary>An input's text with its selection behind and its blinking caret in front.</summary>
    private void DrawEditedText(InputField field, Text text, Rectangle rect, float pixelScale)
    {
        float height = device.TextMeasurer.LineHeight(text.fontSize), top = rect.Y + (rect.Height - height) / 2;
        if (field.IsFocused && field.HasSelection)
        {
            float from = field.OffsetAt(field.SelectionStart), to = field.OffsetAt(field.SelectionEnd);
            Raylib.DrawRectangleRec(new Rectangle(rect.X + from, top, to - from, height), SelectionColor);
        }
        texts.Draw(text, rect, pixelScale);
        if (field.CaretVisible)
            Raylib.DrawRectangleRec(new Rectangle(rect.X + field.CaretX(), top, Math.Max(2, text.fontSize / 14), height), text.color.ToRaylib());
    }

    private static readonly Color SelectionColor = new(80, 140, 255, 110);

    private void DrawImage(Image image, Rectangle rect, Rgba color)
    {
        if (color.A <= 0.001f) return;
        var tint = color.ToRaylib();
        if (image.sprite == null)
        {
            if (image.cornerRadius > 0)
            {
                float roundness = Math.Clamp(2 * image.cornerRadius / Math.Min(rect.Width, rect.Height), 0, 1);
                Raylib.DrawRectangleRounded(rect, roundness, 12, tint);
            }
            else Raylib.DrawRectangleRec(rect, tint);
            return;
        }
        var texture = pictures.Get(image.sprite);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var dest = image.fit == ImageFit.PreserveAspect ? Fit(rect, texture.Width / (float)texture.Height) : rect;
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);
    }

    /// <summary>The largest rect of that aspect centred in <paramref name="rect"/>.</summary>
    internal static Rectangle Fit(Rectangle rect, float aspect)
    {
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rectangle(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }

    /// <summary>The window rect that the canvas and the clipping ancestors leave visible.</summary>
    private static RectangleF ClipFor(GameObject obj, Letterbox box)
    {
        var clip = ToWindow(obj.Root.Rect.WorldBounds, box);
        for (var o = obj.Parent; o != null; o = o.Parent)
            if (o.GetComponent<RectMask>() is { isActiveAndEnabled: true } mask) clip = clip.Intersect(ToWindow(mask.ClipRect, box));
        return clip;
    }

    private static RectangleF ToWindow(RectangleF r, Letterbox box)
    {
        var min = box.ToWindow(new Vector2(r.X, r.Y));
        return new RectangleF(min.X, min.Y, r.Width * box.Scale, r.Height * box.Scale);
    }

    /// <summary>Raylib multiplies column vectors; System.Numerics composes for row vectors, so the transform goes in transposed.</summary>
    private static Matrix4x4 ToGl(Matrix3x2 m) => Matrix4x4.Transpose(new Matrix4x4(
        m.M11, m.M12, 0, 0,
        m.M21, m.M22, 0, 0,
        0, 0, 1, 0,
        m.M31, m.M32, 0, 1));

    public void Dispose() => pictures.Dispose();
}
